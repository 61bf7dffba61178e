using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Gizmo;

/// <summary>The handle a pick found: the kind of drag, its axis, and the plane axis for a move plane.</summary>
public readonly record struct HandlePick(TransformType Type, Axis Axis, Axis Plane = Axis.None);

/// <summary>What a pick looks at: which handle kinds are shown, their reach in world units, and the free-rotation disc.</summary>
public readonly record struct HandlePickSettings(
    bool Move, bool Rotate, bool Scale,
    float BoxReach, float PlaneReach, float HeadReach, float LineReach,
    Vector3 Pivot, Vector3 ToCamera, float RotateRadius);

/// <summary>
/// Finds the handle under a pointer ray, in a fixed order so overlapping handles resolve the same way
/// each time: the centre scale box, the scale boxes, the move planes, the arrow heads, the move lines, the
/// scale lines, the rings, then the disc inside the rim (free rotation). Among X, Y and Z the nearest wins.
/// </summary>
public static class HandlePicker
{
    private enum Shape { Segments, Triangles, Quads }

    /// <summary>The handle the ray passes within reach of, or null when it misses them all.</summary>
    public static HandlePick? Pick(Ray ray, HandleGeometry handles, in HandlePickSettings s)
    {
        if (s.Scale)
        {
            if (QuadsDistance(ray, handles.handleSquares.all) <= s.BoxReach) return new HandlePick(TransformType.Scale, Axis.Any);
            if (Nearest(ray, handles.handleSquares, Shape.Quads, s.BoxReach) is { } box) return new HandlePick(TransformType.Scale, box);
        }
        if (s.Move)
        {
            if (Nearest(ray, handles.handlePlanes, Shape.Quads, s.PlaneReach) is { } plane) return new HandlePick(TransformType.Move, plane, plane);
            if (Nearest(ray, handles.handleTriangles, Shape.Triangles, s.HeadReach) is { } head) return new HandlePick(TransformType.Move, head);
            if (Nearest(ray, handles.moveLines, Shape.Segments, s.LineReach) is { } line) return new HandlePick(TransformType.Move, line);
        }
        if (s.Scale && Nearest(ray, handles.scaleLines, Shape.Segments, s.LineReach) is { } scaleLine) return new HandlePick(TransformType.Scale, scaleLine);
        if (s.Rotate)
        {
            if (Nearest(ray, handles.circlesLines, Shape.Segments, s.LineReach) is { } ring) return new HandlePick(TransformType.Rotate, ring);
            // Free rotation: anywhere inside the rim, on the plane facing the camera.
            var hit = GizmoMath.LinePlaneIntersect(ray, s.Pivot, s.ToCamera);
            if (hit != Vector3.Zero && Vector3.Distance(hit, s.Pivot) <= s.RotateRadius) return new HandlePick(TransformType.Rotate, Axis.Any);
        }
        return null;
    }

    /// <summary>The nearest of X, Y, Z within reach; ties go to X, then Y.</summary>
    private static Axis? Nearest(Ray ray, AxisVectors vectors, Shape shape, float reach)
    {
        float x = Distance(ray, vectors.x, shape);
        float y = Distance(ray, vectors.y, shape);
        float z = Distance(ray, vectors.z, shape);
        Axis best = Axis.X;
        float bestDistance = x;
        if (y < bestDistance) { best = Axis.Y; bestDistance = y; }
        if (z < bestDistance) { best = Axis.Z; bestDistance = z; }
        return bestDistance <= reach ? best : null;
    }

    private static float Distance(Ray ray, List<Vector3> points, Shape shape) => shape switch
    {
        Shape.Segments => SegmentsDistance(ray, points),
        Shape.Triangles => TrianglesDistance(ray, points),
        _ => QuadsDistance(ray, points),
    };

    private static float SegmentsDistance(Ray ray, List<Vector3> points)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i + 1 < points.Count; i += 2)
            best = MathF.Min(best, GizmoMath.RaySegmentDistance(ray, points[i], points[i + 1]));
        return best;
    }

    private static float TrianglesDistance(Ray ray, List<Vector3> points)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i + 2 < points.Count; i += 3)
        {
            best = MathF.Min(best, GizmoMath.RaySegmentDistance(ray, points[i], points[i + 1]));
            best = MathF.Min(best, GizmoMath.RaySegmentDistance(ray, points[i + 1], points[i + 2]));
            best = MathF.Min(best, GizmoMath.RaySegmentDistance(ray, points[i + 2], points[i]));
        }
        return best;
    }

    private static float QuadsDistance(Ray ray, List<Vector3> points)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i + 3 < points.Count; i += 4)
            best = MathF.Min(best, GizmoMath.RayQuadDistance(ray, points[i], points[i + 1], points[i + 2], points[i + 3]));
        return best;
    }
}
