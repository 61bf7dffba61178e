using System.Numerics;

namespace Orvanta.Engine;

public enum OverlayPrimitiveKind { Line, Triangle, Quad }

/// <summary>One overlay shape in world space; a line uses A and B, a triangle A to C, a quad A to D.</summary>
public readonly record struct OverlayPrimitive(OverlayPrimitiveKind Kind, Vector3 A, Vector3 B, Vector3 C, Vector3 D, Color Color);

/// <summary>
/// Shapes drawn over the scene after the cameras have rendered (handles, guides), with the "Custom/Lines"
/// material: no depth test, no lighting. Call it from <c>OnAfterRender</c>; what is drawn lasts one frame.
/// Get it with <c>World.Services.Get&lt;IOverlayDrawing&gt;()</c>.
/// </summary>
public interface IOverlayDrawing
{
    /// <summary>The material the shapes are drawn with (shader "Custom/Lines").</summary>
    Material LineMaterial { get; }
    void DrawLine(Vector3 a, Vector3 b, Color color);
    void DrawTriangle(Vector3 a, Vector3 b, Vector3 c, Color color);
    /// <summary>A quad with corners in order around its edge.</summary>
    void DrawQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color);
    /// <summary>What has been drawn this frame, in order.</summary>
    IReadOnlyList<OverlayPrimitive> Primitives { get; }
}

/// <summary>
/// Marks renderers as highlighted: a highlighted renderer is drawn once more with the outline material
/// (shader "Custom/Outline"). Get it with <c>World.Services.Get&lt;IHighlighter&gt;()</c>.
/// </summary>
public interface IHighlighter
{
    Material OutlineMaterial { get; }
    void Highlight(Renderer renderer);
    void Unhighlight(Renderer renderer);
    bool IsHighlighted(Renderer renderer);
}

/// <summary>
/// Collects the overlay shapes of a frame. Both hosts use it: the window host draws the list after the
/// scene; the headless host only keeps it, so tests can see what would be drawn. Cleared as each frame's drawing begins.
/// </summary>
public sealed class OverlayBuffer : IOverlayDrawing
{
    private readonly List<OverlayPrimitive> _primitives = new(256);

    public Material LineMaterial { get; } = new(BuiltinShaders.LinesName);
    public IReadOnlyList<OverlayPrimitive> Primitives => _primitives;

    public void DrawLine(Vector3 a, Vector3 b, Color color) => _primitives.Add(new(OverlayPrimitiveKind.Line, a, b, b, b, color));
    public void DrawTriangle(Vector3 a, Vector3 b, Vector3 c, Color color) => _primitives.Add(new(OverlayPrimitiveKind.Triangle, a, b, c, c, color));
    public void DrawQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color) => _primitives.Add(new(OverlayPrimitiveKind.Quad, a, b, c, d, color));

    public void Clear() => _primitives.Clear();
}

/// <summary>Highlights by adding the shared outline material as an extra pass on the renderer.</summary>
public sealed class OutlineHighlighter : IHighlighter
{
    public OutlineHighlighter()
    {
        OutlineMaterial = new Material(BuiltinShaders.OutlineName);
        OutlineMaterial.SetColor("_OutlineColor", new Color(1f, 0.6f, 0.1f, 1f));
        OutlineMaterial.SetFloat("_Outline", 0.08f);
        OutlineMaterial.SetFloat("_OutlinePixels", 2f);
    }

    public Material OutlineMaterial { get; }
    public void Highlight(Renderer renderer) => renderer.AddExtraPass(OutlineMaterial);
    public void Unhighlight(Renderer renderer) => renderer.RemoveExtraPass(OutlineMaterial);
    public bool IsHighlighted(Renderer renderer) => renderer.ExtraPasses.Contains(OutlineMaterial);
}

/// <summary>
/// What the host's GPU (or its headless stand-in) does on request: screenshots and drawing a camera into a
/// render texture with read-back. Get it with <c>World.Services.Get&lt;IGraphicsDevice&gt;()</c>.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>False on the headless host, where nothing is drawn.</summary>
    bool CanDraw { get; }
    /// <summary>Writes the window as it is shown at the end of this frame to a PNG file (headless: a picture of the background
    /// colour, at once). The window host encodes and writes it off the frame loop: see <see cref="WaitForScreenshots"/>.</summary>
    void CaptureScreenshot(string path);
    /// <summary>Returns once every screenshot taken so far is in its file.</summary>
    void WaitForScreenshots();
    /// <summary>Draws what the camera sees into the texture now.</summary>
    void Render(Camera camera, RenderTexture target);
    /// <summary>Copies the texture's pixels (RGBA, rows from the top) into <paramref name="rgba"/>.</summary>
    void ReadPixels(RenderTexture source, Span<byte> rgba);
}
