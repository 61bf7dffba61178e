/*
 * Turns one text into textured quads in the text's own space, with the model matrix carrying them
 * into the world. Draw gets an atlas from the shared GpuCache, walks the shown text line by line,
 * and for each character joins the atlas's glyph data with the font's own advance. It changes
 * Rlgl's culling, matrix and texture state and puts these back before it returns.
 */
using Raylib_cs;
using static Orvanta.Engine.RlDrawing;

namespace Orvanta.Engine;

/// <summary>
/// Draws world texts inside a camera's 3D pass: one textured quad per glyph from the font's atlas at the
/// text's pixel size, lines placed by <see cref="TextMesh.LineOrigin"/>, advances from the metrics of the face that
/// draws each character (the same ones that measure the block, so the outline fits the glyphs).
/// </summary>
internal sealed class TextDrawer(GpuCache gpu)
{
    public unsafe void Draw(TextMesh text)
    {
        if (text.ShownText.Length == 0) return;
        var font = text.EffectiveFont;
        var textAtlas = gpu.Font(font.FilePath, Math.Max(8, (int)text.PixelSize));
        var atlas = textAtlas.Font;
        // Atlas pixels to text pixels: a text of size 5 asks for an atlas of 8, and one made at 8
        // is scaled by 0.625.
        float scale = text.PixelSize / atlas.BaseSize;
        float upp = text.UnitsPerPixel;
        var origin = text.BlockOrigin;
        var block = text.BlockSize;
        var c = ToRl(text.Color);
        // Lets the text be seen from behind as well.
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(CameraMatrices.Model(text.Transform.LocalToWorldMatrix));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(atlas.Texture.Id);
        var span = text.ShownText;
        int lineStart = 0, line = 0;
        float texW = atlas.Texture.Width, texH = atlas.Texture.Height;
        // Runs one step past the end so the last line is drawn without a closing newline: "ab\ncd"
        // draws at i = 2 and i = 5.
        for (int i = 0; i <= span.Length; i++)
        {
            if (i < span.Length && span[i] != '\n') continue;
            var lineSpan = span[lineStart..i];
            var start = text.LineOrigin(line, text.MeasureLine(lineSpan), origin, block);
            float x = start.X, top = start.Y;
            foreach (var ch in lineSpan)
            {
                int g = textAtlas.GlyphIndex(ch);
                var rec = atlas.Recs[g];
                var glyph = atlas.Glyphs[g];
                float pad = atlas.GlyphPadding;
                // Quad and texture coordinates both grow by the padding, so the glyph keeps its
                // size. Y points up here, hence the subtracted vertical offset.
                float gx0 = x + (glyph.OffsetX - pad) * scale * upp;
                float gy0 = top - (glyph.OffsetY - pad) * scale * upp;
                float gx1 = gx0 + (rec.Width + 2 * pad) * scale * upp;
                float gy1 = gy0 - (rec.Height + 2 * pad) * scale * upp;
                float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                // A full batch is drawn out before this quad, so the mode and texture are set
                // again.
                if (Rlgl.CheckRenderBatchLimit(4))
                {
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.SetTexture(atlas.Texture.Id);
                }
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(gx0, gy1, 0);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(gx1, gy1, 0);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(gx1, gy0, 0);
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(gx0, gy0, 0);
                x += font.Advance(ch, text.PixelSize) * upp;
            }
            line++;
            lineStart = i + 1;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Drawn before the matrix is popped, so the outline moves with the text.
        if (text.ExtraPasses.Count > 0) OutlineRect(origin.X, origin.Y - block.Y, origin.X + block.X, origin.Y, text.ExtraPasses[0]);
        Rlgl.PopMatrix();
        Rlgl.EnableBackfaceCulling();
    }
}
