using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Orvanta.Engine;

/// <summary>Small conversions and shapes the scene's drawers share.</summary>
internal static class RlDrawing
{
    public static RlColor ToRl(Color c) => new(
        (byte)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f));

    public static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The selection outline of a flat object (sprite, text block) in its own plane.</summary>
    public static void OutlineRect(float x0, float y0, float x1, float y1, Material outline)
    {
        var c = ToRl(outline.GetColor("_OutlineColor"));
        Rlgl.Begin(DrawMode.Lines);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(x0, y0, 0); Rlgl.Vertex3f(x1, y0, 0);
        Rlgl.Vertex3f(x1, y0, 0); Rlgl.Vertex3f(x1, y1, 0);
        Rlgl.Vertex3f(x1, y1, 0); Rlgl.Vertex3f(x0, y1, 0);
        Rlgl.Vertex3f(x0, y1, 0); Rlgl.Vertex3f(x0, y0, 0);
        Rlgl.End();
    }
}
