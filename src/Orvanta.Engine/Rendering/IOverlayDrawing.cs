using System.Numerics;

namespace Orvanta.Engine;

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
