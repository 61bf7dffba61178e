using System.Numerics;

namespace Orvanta.Engine;

public enum OverlayPrimitiveKind { Line, Triangle, Quad }

/// <summary>One overlay shape in world space; a line uses A and B, a triangle A to C, a quad A to D.</summary>
public readonly record struct OverlayPrimitive(OverlayPrimitiveKind Kind, Vector3 A, Vector3 B, Vector3 C, Vector3 D, Color Color);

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
