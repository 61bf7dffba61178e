using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Gizmo;

/// <summary>
/// Draws the gizmo's handles over the rendered scene with the host's overlay, each in its axis
/// colour, or in the hover or drag colour while it is under the pointer or being dragged.
/// </summary>
public sealed class HandleDrawer : ICopyOnClone
{
    private readonly TransformGizmo _gizmo;

    public HandleDrawer(TransformGizmo gizmo) => _gizmo = gizmo;

    object ICopyOnClone.CopyFor(CopyContext context) => new HandleDrawer(context.Remap(_gizmo)!);

    public void Draw(IOverlayDrawing overlay)
    {
        var g = _gizmo;
        var axisInfo = g.AxisFrame;
        float distance = g.GetDistanceMultiplier();
        float lineWidth = g.handleWidth * distance;
        var toCamera = g.DirectionToCamera(axisInfo.pivot);

        // The free-rotation disc goes first: its rim has the radius of the axis rings, and the ring of
        // the axis that points at the viewer lies on that rim and must stay visible over it.
        if (g.CirclesLines.all.Count > 0)
        {
            var rim = HandleColor(TransformType.Rotate, Axis.Any, g.allColor);
            // A faint fill shows where free rotation can be grabbed without hiding the object.
            var fill = WithAlpha(rim, rim.A * 0.15f);
            var points = g.CirclesLines.all;
            for (int i = 0; i + 1 < points.Count; i += 2) overlay.DrawTriangle(axisInfo.pivot, points[i], points[i + 1], fill);
            DrawLines(overlay, g.CirclesLines.all, lineWidth, rim, toCamera);
        }
        foreach (var axis in HandleGeometry.Axes)
        {
            var axisColor = AxisColor(axis);
            DrawLines(overlay, g.MoveLines[axis], lineWidth, HandleColor(TransformType.Move, axis, axisColor), toCamera);
            DrawTriangles(overlay, g.HandleTriangles[axis], HandleColor(TransformType.Move, axis, axisColor));
            DrawQuads(overlay, g.HandlePlanes[axis], WithAlpha(PlaneColor(axis, axisColor), g.planesOpacity));
            DrawLines(overlay, g.ScaleLines[axis], lineWidth, HandleColor(TransformType.Scale, axis, axisColor), toCamera);
            DrawQuads(overlay, g.HandleSquares[axis], HandleColor(TransformType.Scale, axis, axisColor));
            DrawLines(overlay, g.CirclesLines[axis], lineWidth, HandleColor(TransformType.Rotate, axis, axisColor), toCamera);
        }
        DrawQuads(overlay, g.HandleSquares.all, HandleColor(TransformType.Scale, Axis.Any, g.allColor));
    }

    private Color AxisColor(Axis axis) => axis switch { Axis.X => _gizmo.xColor, Axis.Y => _gizmo.yColor, Axis.Z => _gizmo.zColor, _ => _gizmo.allColor };

    /// <summary>Dragged, under the pointer, or resting: the colour of one handle (lines and heads, not the planes).</summary>
    private Color HandleColor(TransformType kind, Axis axis, Color normal)
    {
        var g = _gizmo;
        if (g.nearAxis != axis || g.translatingType != kind || (kind == TransformType.Move && g.PlaneAxis != Axis.None)) return normal;
        return g.isTransforming ? g.selectedColor : g.hoverColor;
    }

    private Color PlaneColor(Axis axis, Color normal)
    {
        var g = _gizmo;
        if (g.PlaneAxis != axis || g.nearAxis != axis || g.translatingType != TransformType.Move) return normal;
        return g.isTransforming ? g.selectedColor : g.hoverColor;
    }

    private static Color WithAlpha(Color color, float alpha) => color with { A = alpha };

    /// <summary>Segments as thin quads facing the camera.</summary>
    private static void DrawLines(IOverlayDrawing overlay, List<Vector3> points, float width, Color color, Vector3 toCamera)
    {
        for (int i = 0; i + 1 < points.Count; i += 2)
        {
            var a = points[i];
            var b = points[i + 1];
            var side = GizmoMath.SafeNormalize(Vector3.Cross(b - a, toCamera)) * (width * 0.5f);
            overlay.DrawQuad(a - side, b - side, b + side, a + side, color);
        }
    }

    private static void DrawTriangles(IOverlayDrawing overlay, List<Vector3> points, Color color)
    {
        for (int i = 0; i + 2 < points.Count; i += 3) overlay.DrawTriangle(points[i], points[i + 1], points[i + 2], color);
    }

    private static void DrawQuads(IOverlayDrawing overlay, List<Vector3> points, Color color)
    {
        for (int i = 0; i + 3 < points.Count; i += 4) overlay.DrawQuad(points[i], points[i + 1], points[i + 2], points[i + 3], color);
    }
}
