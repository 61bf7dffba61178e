using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Gizmo;

/// <summary>Geometry the handles pick and drag with.</summary>
public static class GizmoMath
{
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// Where the ray meets the plane through <paramref name="planePoint"/>, or the zero vector when it
    /// runs parallel to the plane or meets it behind its origin (a zero vector is read as "no point").
    /// </summary>
    public static Vector3 LinePlaneIntersect(Ray ray, Vector3 planePoint, Vector3 planeNormal)
    {
        float denominator = Vector3.Dot(ray.Direction, planeNormal);
        if (MathF.Abs(denominator) < Epsilon) return Vector3.Zero;
        float distance = Vector3.Dot(planePoint - ray.Origin, planeNormal) / denominator;
        if (distance < 0) return Vector3.Zero;
        return ray.Origin + ray.Direction * distance;
    }

    /// <summary>The length of <paramref name="vector"/> along the unit <paramref name="direction"/>, signed.</summary>
    public static float MagnitudeInDirection(Vector3 vector, Vector3 direction) => Vector3.Dot(vector, direction);

    /// <summary>The vector with its part along <paramref name="normal"/> removed.</summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 normal)
    {
        float lengthSquared = normal.LengthSquared();
        if (lengthSquared < Epsilon * Epsilon) return vector;
        return vector - normal * (Vector3.Dot(vector, normal) / lengthSquared);
    }

    /// <summary>A unit vector, or zero for a vector too short to have a direction.</summary>
    public static Vector3 SafeNormalize(Vector3 vector)
    {
        float length = vector.Length();
        return length < Epsilon ? Vector3.Zero : vector / length;
    }

    /// <summary>The angle in degrees that turns <paramref name="from"/> onto <paramref name="to"/>, positive counter-clockwise about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var a = SafeNormalize(from);
        var b = SafeNormalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero) return 0;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;
        return Vector3.Dot(axis, Vector3.Cross(a, b)) < 0 ? -angle : angle;
    }

    /// <summary>Turn angle in degrees and unit axis of a rotation (angle in 0..180).</summary>
    public static void ToAngleAxis(Quaternion rotation, out float degrees, out Vector3 axis)
    {
        rotation = Quaternion.Normalize(rotation);
        if (rotation.W < 0) rotation = new Quaternion(-rotation.X, -rotation.Y, -rotation.Z, -rotation.W);
        float sinHalf = MathF.Sqrt(MathF.Max(0, 1 - rotation.W * rotation.W));
        degrees = 2 * MathF.Acos(Math.Clamp(rotation.W, -1f, 1f)) * 180f / MathF.PI;
        axis = sinHalf < Epsilon ? Vector3.UnitX : new Vector3(rotation.X, rotation.Y, rotation.Z) / sinHalf;
    }

    /// <summary>Shortest distance between a ray (from its origin on) and the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float RaySegmentDistance(Ray ray, Vector3 a, Vector3 b)
    {
        var d1 = ray.Direction;
        var d2 = b - a;
        var r = ray.Origin - a;
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (e < Epsilon)
        {
            // The segment is a point.
            s = MathF.Max(0, -Vector3.Dot(d1, r));
            return Vector3.Distance(ray.Origin + d1 * s, a);
        }
        float b12 = Vector3.Dot(d1, d2);
        float c = Vector3.Dot(d1, r);
        float denominator = e - b12 * b12; // |d1| is 1
        s = denominator > Epsilon ? MathF.Max(0, (b12 * f - c * e) / denominator) : 0;
        t = (b12 * s + f) / e;
        if (t < 0 || t > 1)
        {
            t = Math.Clamp(t, 0f, 1f);
            s = MathF.Max(0, Vector3.Dot(a + d2 * t - ray.Origin, d1));
        }
        return Vector3.Distance(ray.Origin + d1 * s, a + d2 * t);
    }

    /// <summary>
    /// Distance from a ray to a flat four-cornered quad: zero when the ray passes through it, else the
    /// distance to its nearest edge.
    /// </summary>
    public static float RayQuadDistance(Ray ray, Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3)
    {
        var normal = Vector3.Cross(c1 - c0, c3 - c0);
        var hit = LinePlaneIntersect(ray, c0, SafeNormalize(normal));
        if (hit != Vector3.Zero && InsideTriangle(hit, c0, c1, c2) || hit != Vector3.Zero && InsideTriangle(hit, c0, c2, c3)) return 0;
        float best = RaySegmentDistance(ray, c0, c1);
        best = MathF.Min(best, RaySegmentDistance(ray, c1, c2));
        best = MathF.Min(best, RaySegmentDistance(ray, c2, c3));
        return MathF.Min(best, RaySegmentDistance(ray, c3, c0));
    }

    private static bool InsideTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        return Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= 0
            && Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= 0
            && Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= 0;
    }

    /// <summary>
    /// Snapping: adds <paramref name="amount"/> to the accumulator and returns the whole steps it now
    /// holds (signed), keeping the rest for later frames. Nothing is returned until the accumulated
    /// amount exceeds one step.
    /// </summary>
    public static float Snap(float amount, float step, ref float accumulator)
    {
        accumulator += amount;
        float magnitude = MathF.Abs(accumulator);
        if (magnitude <= step) return 0;
        float applied = MathF.Sign(accumulator) * MathF.Floor(magnitude / step) * step;
        // The remainder keeps the accumulator's sign, so dragging one way and back snaps symmetrically.
        accumulator -= applied;
        return applied;
    }
}
