using System.Numerics;

namespace Orvanta.Gizmo;

/// <summary>
/// The shapes of the gizmo's handles in world space, built in an axis frame: move arrows (a line, a
/// pyramid head and a plane square per axis), scale handles (a line and a box per axis, a box at the
/// pivot) and rotation rings (the front half of a ring per axis, a whole rim facing the camera).
/// The same points are drawn and picked, so what is seen is what is hit.
/// </summary>
public sealed class HandleGeometry
{
    public readonly AxisVectors moveLines = new();      // pairs of points
    public readonly AxisVectors scaleLines = new();     // pairs of points
    public readonly AxisVectors handleTriangles = new(); // arrow heads, triples of points
    public readonly AxisVectors handlePlanes = new();   // move planes, four corners each
    public readonly AxisVectors handleSquares = new();  // scale box faces, four corners each; "all" is the centre box
    public readonly AxisVectors circlesLines = new();   // ring segments, pairs of points; "all" is the free-rotation rim

    public static ReadOnlySpan<Axis> Axes => [Axis.X, Axis.Y, Axis.Z];

    public void Clear()
    {
        moveLines.Clear();
        scaleLines.Clear();
        handleTriangles.Clear();
        handlePlanes.Clear();
        handleSquares.Clear();
        circlesLines.Clear();
    }

    /// <summary>Arrows of <paramref name="length"/> along each axis with heads of <paramref name="headSize"/>, and the plane squares on the camera's side.</summary>
    public void AddMoveHandles(in AxisInfo frame, float length, float headSize, float planeSize, Vector3 toCamera)
    {
        foreach (var axis in Axes)
        {
            var direction = frame.Direction(axis);
            var end = frame.pivot + direction * length;
            moveLines[axis].Add(frame.pivot);
            moveLines[axis].Add(end);
            AddArrowHead(handleTriangles[axis], end, direction, headSize);
            AddMovePlane(handlePlanes[axis], frame, axis, planeSize, toCamera);
        }
    }

    /// <summary>A line and a box per axis (each its own length: a scale drag grows the dragged one) and a box at the pivot.</summary>
    public void AddScaleHandles(in AxisInfo frame, Vector3 lengths, float boxSize)
    {
        foreach (var axis in Axes)
        {
            var end = frame.pivot + frame.Direction(axis) * LengthOn(lengths, axis);
            scaleLines[axis].Add(frame.pivot);
            scaleLines[axis].Add(end);
            AddBox(handleSquares[axis], frame, end, boxSize);
        }
        AddBox(handleSquares.all, frame, frame.pivot, boxSize);
    }

    /// <summary>A ring around each axis (the half facing the camera) and the whole rim facing it, of <paramref name="radius"/>.</summary>
    public void AddRotateHandles(in AxisInfo frame, float radius, Vector3 toCamera, int detail)
    {
        foreach (var axis in Axes) AddRing(circlesLines[axis], frame.pivot, frame.Direction(axis), radius, toCamera, detail, frontHalfOnly: true);
        AddRing(circlesLines.all, frame.pivot, toCamera, radius, toCamera, detail, frontHalfOnly: false);
    }

    private static float LengthOn(Vector3 lengths, Axis axis) => axis switch { Axis.X => lengths.X, Axis.Y => lengths.Y, _ => lengths.Z };

    /// <summary>The two unit directions across the axis, from the frame.</summary>
    public static void CrossAxes(in AxisInfo frame, Axis axis, out Vector3 first, out Vector3 second)
    {
        switch (axis)
        {
            case Axis.X: first = frame.yDirection; second = frame.zDirection; break;
            case Axis.Y: first = frame.xDirection; second = frame.zDirection; break;
            default: first = frame.xDirection; second = frame.yDirection; break;
        }
    }

    /// <summary>A four-sided pyramid pointing along the axis, as triangles.</summary>
    private static void AddArrowHead(List<Vector3> triangles, Vector3 baseCenter, Vector3 direction, float size)
    {
        var side1 = GizmoMath.SafeNormalize(Vector3.Cross(direction, MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var side2 = Vector3.Cross(direction, side1);
        var tip = baseCenter + direction * size * 2f;
        float half = size * 0.5f;
        Span<Vector3> corners = stackalloc Vector3[4];
        corners[0] = baseCenter + (side1 + side2) * half;
        corners[1] = baseCenter + (side1 - side2) * half;
        corners[2] = baseCenter + (-side1 - side2) * half;
        corners[3] = baseCenter + (-side1 + side2) * half;
        for (int i = 0; i < 4; i++)
        {
            triangles.Add(corners[i]);
            triangles.Add(corners[(i + 1) & 3]);
            triangles.Add(tip);
        }
    }

    /// <summary>The small square for moving in the plane across the axis, on the camera's side of the other two axes.</summary>
    private static void AddMovePlane(List<Vector3> quads, in AxisInfo frame, Axis axis, float size, Vector3 toCamera)
    {
        CrossAxes(frame, axis, out var first, out var second);
        if (Vector3.Dot(first, toCamera) < 0) first = -first;
        if (Vector3.Dot(second, toCamera) < 0) second = -second;
        var origin = frame.pivot + (first + second) * size;
        quads.Add(origin);
        quads.Add(origin + first * size);
        quads.Add(origin + (first + second) * size);
        quads.Add(origin + second * size);
    }

    /// <summary>A cube in the axis frame, as six faces of four corners.</summary>
    private static void AddBox(List<Vector3> quads, in AxisInfo frame, Vector3 center, float size)
    {
        var x = frame.xDirection * (size * 0.5f);
        var y = frame.yDirection * (size * 0.5f);
        var z = frame.zDirection * (size * 0.5f);
        AddFace(quads, center + x, y, z);
        AddFace(quads, center - x, y, z);
        AddFace(quads, center + y, x, z);
        AddFace(quads, center - y, x, z);
        AddFace(quads, center + z, x, y);
        AddFace(quads, center - z, x, y);
    }

    private static void AddFace(List<Vector3> quads, Vector3 center, Vector3 u, Vector3 v)
    {
        quads.Add(center - u - v);
        quads.Add(center + u - v);
        quads.Add(center + u + v);
        quads.Add(center - u + v);
    }

    /// <summary>A ring around the axis as segments; only the half facing the camera when asked.</summary>
    private static void AddRing(List<Vector3> segments, Vector3 center, Vector3 axis, float radius, Vector3 toCamera, int detail, bool frontHalfOnly)
    {
        detail = Math.Max(3, detail);
        var u = GizmoMath.SafeNormalize(Vector3.Cross(axis, MathF.Abs(Vector3.Dot(axis, Vector3.UnitY)) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(axis, u);
        float step = 2f * MathF.PI / detail;
        // A ring seen face-on has every segment square to the view; rounding must not drop half of them.
        float edgeOn = -1e-3f * radius;
        var previous = center + u * radius;
        for (int i = 1; i <= detail; i++)
        {
            float angle = step * i;
            var point = center + (u * MathF.Cos(angle) + v * MathF.Sin(angle)) * radius;
            var middle = (previous + point) * 0.5f - center;
            if (!frontHalfOnly || Vector3.Dot(middle, toCamera) >= edgeOn)
            {
                segments.Add(previous);
                segments.Add(point);
            }
            previous = point;
        }
    }
}
