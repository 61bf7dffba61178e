using Raylib_cs;
using static Orvanta.Engine.RlDrawing;

namespace Orvanta.Engine;

/// <summary>
/// Draws a camera's background canvas behind its scene: each picture or colour control laid out on a
/// canvas whose <see cref="Canvas.BackgroundOf"/> is that camera, stretched to the camera's rectangle,
/// with its gradient, its material's program (shake, glitch) and, with a blur effect, a blurred copy of its picture.
/// </summary>
internal sealed class BackgroundCanvasDrawer(GpuCache gpu, GpuMaterials materials)
{
    private readonly BlurCache _blur = new();
    private readonly OpaquePictures _opaque = new();

    /// <summary>
    /// Whether an opaque picture or colour of the camera's background canvas covers all of
    /// <paramref name="rect"/>, so that whatever lies under it (the camera's background colour) never shows.
    /// </summary>
    public bool Covers(World world, Camera camera, RectF rect, RectF layoutRect)
    {
        var items = world.UI.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Canvas is not { } canvas || !canvas.IsBackgroundOf(camera)) continue;
            if (item.Element is not (Image or RawImage) || !Opaque((Graphic)item.Element, Picture((Graphic)item.Element).Texture)) continue;
            var r = Canvas.PlaceOnCamera(item.Rect, layoutRect, rect, item.Element.Transform.LocalScale);
            // Half a pixel of slack: the edges are rasterised at pixel centres.
            if (r.X <= rect.X + 0.5f && r.Y <= rect.Y + 0.5f && r.XMax >= rect.XMax - 0.5f && r.YMax >= rect.YMax - 0.5f) return true;
        }
        return false;
    }

    /// <summary>The picture a background control shows and the part of it, in pixels; no texture for a plain colour.</summary>
    private static (Texture? Texture, RectF Source) Picture(Graphic graphic) => graphic switch
    {
        Image image => (image.Sprite?.Texture, image.Sprite is { } s ? s.Rect : default),
        RawImage { Texture: { } t } raw => (t, new RectF(raw.UVRect.X * t.Width, raw.UVRect.Y * t.Height, raw.UVRect.Width * t.Width, raw.UVRect.Height * t.Height)),
        _ => (null, default),
    };

    private bool Opaque(Graphic graphic, Texture? texture)
    {
        if (graphic.Color.A < 1) return false;
        if (graphic.SceneObject.GetComponent<UIGradient>() is { Enabled: true } g
            && (g.At(0, 0).A < 1 || g.At(0, 1).A < 1 || g.At(1, 0).A < 1 || g.At(1, 1).A < 1)) return false;
        // A glitch or other program is opaque on an opaque picture: it only moves and tints its texels.
        return texture switch
        {
            null => true,
            Texture2D t => _opaque.IsOpaque(t),
            _ => false,
        };
    }

    public void Draw(World world, Camera camera, RectF rect, RectF layoutRect, int targetHeight)
    {
        // A background scaled up by its shake stays inside the camera's rectangle (the video's frame).
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)rect.X, targetHeight - (int)(rect.Y + rect.Height), (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
        DrawItems(world, camera, rect, layoutRect);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    private void DrawItems(World world, Camera camera, RectF rect, RectF layoutRect)
    {
        var items = world.UI.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Canvas is not { } canvas || !canvas.IsBackgroundOf(camera)) continue;
            if (item.Element is not (Image or RawImage)) continue;
            var graphic = (Graphic)item.Element;
            var r = Canvas.PlaceOnCamera(item.Rect, layoutRect, rect, item.Element.Transform.LocalScale);
            var (texture, source) = Picture(graphic);
            // An opaque picture replaces what is under it: drawn without blending, which spares the software
            // GPU reading and mixing every pixel of the largest quad of the frame, with the same result.
            bool opaque = Opaque(graphic, texture);
            if (opaque)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
            }
            DrawFlat(graphic, texture, source, r);
            if (opaque)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
        }
    }

    private void DrawFlat(Graphic graphic, Texture? texture, RectF source, RectF r)
    {
        if (graphic.Color.A <= 0) return;
        // The texture coordinates come from the picture itself; a blurred copy is smaller but covers the same area.
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (texture is not null && texture.Width > 0 && source.Width > 0)
        {
            u0 = source.X / texture.Width; u1 = source.XMax / texture.Width;
            v0 = source.Y / texture.Height; v1 = source.YMax / texture.Height;
            if (texture is RenderTexture) (v0, v1) = (1 - v0, 1 - v1);
        }
        var effect = graphic.SceneObject.GetComponent<UIEffect>();
        if (effect is { Enabled: true } && texture is Texture2D t2) texture = _blur.Blurred(t2, effect.BlurFactor);
        var tex = gpu.Texture(texture);
        var gradient = graphic.SceneObject.GetComponent<UIGradient>();
        bool shaded = graphic.Material is not null && graphic.Material.Shader.FragmentSource is not null;
        if (shaded)
        {
            materials.Bind(graphic.Material!, out var entry);
            Raylib.BeginShaderMode(entry.Gpu);
        }
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex.Id);
        Corner(graphic.Color, gradient, 0, 1); Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(r.X, r.Y);
        Corner(graphic.Color, gradient, 0, 0); Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(r.X, r.YMax);
        Corner(graphic.Color, gradient, 1, 0); Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(r.XMax, r.YMax);
        Corner(graphic.Color, gradient, 1, 1); Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(r.XMax, r.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (shaded) Raylib.EndShaderMode();
    }

    private static void Corner(Color color, UIGradient? gradient, float x, float y)
    {
        if (gradient is { Enabled: true }) color = Multiply(color, gradient.At(x, y));
        var c = ToRl(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
    }
}
