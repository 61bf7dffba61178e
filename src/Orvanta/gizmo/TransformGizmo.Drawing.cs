using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Gizmo;

// The outline of selected objects, the centres the pivot is built from, and the drawing of the
// handles over the rendered scene.
public sealed partial class TransformGizmo
{
    public const string LinesShaderName = "Custom/Lines";
    public const string OutlineShaderName = "Custom/Outline";

    /// <summary>Shapes are drawn with the host's overlay (its material uses "Custom/Lines"); none when the host draws nothing.</summary>
    private IOverlayDrawing? overlay;
    private IHighlighter? highlighter;
    public Material? lineMaterial { get; private set; }
    public Material? outlineMaterial { get; private set; }

    private readonly HashSet<Renderer> highlightedRenderers = new();
    private readonly List<Renderer> renderersBuffer = new();

    /// <summary>The renderers drawn with the selection outline.</summary>
    public IReadOnlyCollection<Renderer> HighlightedRenderers => highlightedRenderers;

    /// <summary>The overlay and the outline belong to the world, so every gizmo in it shares one material of each.</summary>
    private void CreateMaterials()
    {
        overlay = World.Services.TryGet<IOverlayDrawing>();
        highlighter = World.Services.TryGet<IHighlighter>();
        lineMaterial = overlay?.LineMaterial ?? new Material(LinesShaderName);
        outlineMaterial = highlighter?.OutlineMaterial ?? new Material(OutlineShaderName);
    }

    // ---- highlight ----

    private void AddTargetHighlightedRenderers(Transform target)
    {
        renderersBuffer.Clear();
        target.SceneObject.GetComponentsInChildren(renderersBuffer, includeInactive: true);
        foreach (var renderer in renderersBuffer)
        {
            if (!highlightedRenderers.Add(renderer)) continue;
            if (highlighter is not null) highlighter.Highlight(renderer);
            else renderer.AddExtraPass(outlineMaterial!);
        }
    }

    private void RemoveTargetHighlightedRenderers(Transform target)
    {
        renderersBuffer.Clear();
        target.SceneObject.GetComponentsInChildren(renderersBuffer, includeInactive: true);
        foreach (var renderer in renderersBuffer)
            if (highlightedRenderers.Remove(renderer)) Unhighlight(renderer);
    }

    private void ClearAllHighlightedRenderers()
    {
        foreach (var renderer in highlightedRenderers) Unhighlight(renderer);
        highlightedRenderers.Clear();
    }

    private void PruneHighlightedRenderers() => highlightedRenderers.RemoveWhere(static r => !r.IsAlive());

    private void Unhighlight(Renderer renderer)
    {
        if (highlighter is not null) highlighter.Unhighlight(renderer);
        else renderer.RemoveExtraPass(outlineMaterial!);
    }

    // ---- centres ----

    /// <summary>
    /// The centre of an object: of the bounds of all its renderers and its children's (<c>All</c>), or of
    /// its own renderer (<c>Solo</c>); its position when there is no renderer to measure.
    /// </summary>
    public Vector3 GetCenter(Transform target, CenterType type)
    {
        if (type == CenterType.Solo)
        {
            var own = target.SceneObject.GetComponent<Renderer>();
            return own is not null ? own.Bounds.Center : target.Position;
        }
        renderersBuffer.Clear();
        target.SceneObject.GetComponentsInChildren(renderersBuffer);
        if (renderersBuffer.Count == 0) return target.Position;
        var bounds = renderersBuffer[0].Bounds;
        for (int i = 1; i < renderersBuffer.Count; i++) bounds.Encapsulate(renderersBuffer[i].Bounds);
        return bounds.Center;
    }

    // ---- drawing ----

    protected override void OnAfterRender()
    {
        if (overlay is null || mainTargetRoot is null || !myCamera.IsAlive()) return;
        float distance = GetDistanceMultiplier();
        float lineWidth = handleWidth * distance;
        var toCamera = DirectionToCamera(axisInfo.pivot);

        // The free-rotation disc goes first: its rim has the radius of the axis rings, and the ring of
        // the axis that points at the viewer lies on that rim and must stay visible over it.
        if (circlesLines.all.Count > 0)
        {
            var rim = HandleColor(TransformType.Rotate, Axis.Any, allColor);
            // A faint fill shows where free rotation can be grabbed without hiding the object.
            var fill = WithAlpha(rim, rim.A * 0.15f);
            var points = circlesLines.all;
            for (int i = 0; i + 1 < points.Count; i += 2) overlay.DrawTriangle(axisInfo.pivot, points[i], points[i + 1], fill);
            DrawLines(circlesLines.all, lineWidth, rim, toCamera);
        }
        foreach (var axis in Axes)
        {
            var axisColor = AxisColor(axis);
            DrawLines(moveLines[axis], lineWidth, HandleColor(TransformType.Move, axis, axisColor), toCamera);
            DrawTriangles(handleTriangles[axis], HandleColor(TransformType.Move, axis, axisColor));
            DrawQuads(handlePlanes[axis], WithAlpha(PlaneColor(axis, axisColor), planesOpacity));
            DrawLines(scaleLines[axis], lineWidth, HandleColor(TransformType.Scale, axis, axisColor), toCamera);
            DrawQuads(handleSquares[axis], HandleColor(TransformType.Scale, axis, axisColor));
            DrawLines(circlesLines[axis], lineWidth, HandleColor(TransformType.Rotate, axis, axisColor), toCamera);
        }
        DrawQuads(handleSquares.all, HandleColor(TransformType.Scale, Axis.Any, allColor));
    }

    private Color AxisColor(Axis axis) => axis switch { Axis.X => xColor, Axis.Y => yColor, Axis.Z => zColor, _ => allColor };

    /// <summary>Dragged, under the pointer, or resting: the colour of one handle (lines and heads, not the planes).</summary>
    private Color HandleColor(TransformType kind, Axis axis, Color normal)
    {
        if (nearAxis != axis || translatingType != kind || (kind == TransformType.Move && planeAxis != Axis.None)) return normal;
        return isTransforming ? selectedColor : hoverColor;
    }

    private Color PlaneColor(Axis axis, Color normal)
    {
        if (planeAxis != axis || nearAxis != axis || translatingType != TransformType.Move) return normal;
        return isTransforming ? selectedColor : hoverColor;
    }

    private static Color WithAlpha(Color color, float alpha) => color with { A = alpha };

    /// <summary>Segments as thin quads facing the camera.</summary>
    private void DrawLines(List<Vector3> points, float width, Color color, Vector3 toCamera)
    {
        for (int i = 0; i + 1 < points.Count; i += 2)
        {
            var a = points[i];
            var b = points[i + 1];
            var side = GizmoMath.SafeNormalize(Vector3.Cross(b - a, toCamera)) * (width * 0.5f);
            overlay!.DrawQuad(a - side, b - side, b + side, a + side, color);
        }
    }

    private void DrawTriangles(List<Vector3> points, Color color)
    {
        for (int i = 0; i + 2 < points.Count; i += 3) overlay!.DrawTriangle(points[i], points[i + 1], points[i + 2], color);
    }

    private void DrawQuads(List<Vector3> points, Color color)
    {
        for (int i = 0; i + 3 < points.Count; i += 4) overlay!.DrawQuad(points[i], points[i + 1], points[i + 2], points[i + 3], color);
    }
}
