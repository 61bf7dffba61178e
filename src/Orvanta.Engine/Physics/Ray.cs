/*
 * Gives the value types for picking: a ray, an axis-aligned box and the record of a hit. The box
 * stores only centre and size, and its corners are computed from them on each read. IntersectRay
 * passes those corners and the ray to Slab, which narrows an interval of ray distance axis by
 * axis.
 */
using System.Numerics;

namespace Orvanta.Engine;

public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        // Unit length makes GetPoint's distance a world length; a zero vector would give NaN
        // components.
        Direction = Vector3.Normalize(direction);
    }

    public Vector3 Origin { get; }
    /// <summary>Unit length.</summary>
    public Vector3 Direction { get; }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Ray({Origin} → {Direction})";
}

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
    }

    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; }
    public readonly Vector3 Extents => Size * 0.5f;
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;

    /// <summary>
    /// Grows from the current box, so a default one keeps the world origin inside.
    /// </summary>
    public void Encapsulate(Vector3 point) => this = FromMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.Min);
        Encapsulate(other.Max);
    }

    /// <summary>Distance along the ray to where it enters the box (0 when it starts inside), or none.</summary>
    public readonly float? IntersectRay(Ray ray) => Slab(ray.Origin, ray.Direction, Min, Max);

    /// <summary>Ray against an axis-aligned box by the slab method; the direction need not be unit length.</summary>
    internal static float? Slab(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max)
    {
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], lo = min[axis], hi = max[axis];
            // A ray parallel to this slab never crosses its planes, and dividing could give 0/0,
            // so only the origin's position decides.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return null;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            // A negative direction meets hi first: from 10 along -1, planes 2 and 5 give 8 and 5,
            // swapped to 5 and 8.
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) return null;
        }
        // The whole box lies behind the origin.
        if (far < 0) return null;
        return MathF.Max(near, 0);
    }

    public override readonly string ToString() => $"Bounds(center {Center}, size {Size})";
}

public struct RaycastHit
{
    public Vector3 Point;
    public float Distance;
    public BoxCollider Collider;
    public readonly SceneObject SceneObject => Collider.SceneObject;
    public readonly Transform Transform => Collider.Transform;
}
