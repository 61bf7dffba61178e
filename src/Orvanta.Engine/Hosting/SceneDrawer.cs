using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Orvanta.Engine;

/// <summary>
/// Draws what a camera sees with raylib: its background colour, its background canvas, then the
/// renderers (opaque first, then sprites and texts far to near), and the overlay shapes.
/// The engine's world is left-handed (+Z away from the camera); OpenGL's is right-handed, so every
/// position is mirrored in Z on the way to the GPU, which leaves the picture as the engine's camera math computes it.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    private readonly GpuCache _gpu;
    private readonly List<Renderer> _opaque = new(1024);
    private readonly List<Renderer> _transparent = new(256);
    private readonly Comparison<Renderer> _farToNear;
    private readonly Dictionary<Shader, RlMaterial> _materials = new();
    private readonly InstanceBatches _batches;
    private readonly InstanceBatches _extraBatches;
    private ViewVolume _view;
    private Matrix4x4 _viewProjection;
    private Vector3 _cameraPosition;
    private double _time;
    /// <summary>Pixel size of the camera rectangle being drawn, for shaders that work in screen pixels.</summary>
    private Vector2 _viewportSize;

    public SceneDrawer(GpuCache gpu)
    {
        _gpu = gpu;
        _batches = new InstanceBatches(gpu);
        _extraBatches = new InstanceBatches(gpu);
        _farToNear = (a, b) =>
        {
            float da = Vector3.DistanceSquared(a.Transform.Position, _cameraPosition);
            float db = Vector3.DistanceSquared(b.Transform.Position, _cameraPosition);
            int byDistance = db.CompareTo(da);
            return byDistance != 0 ? byDistance : a.SortingOrder.CompareTo(b.SortingOrder);
        };
    }

    private static Matrix4x4 ToGpu(Matrix4x4 engineRowMatrix) => Matrix4x4.Transpose(Mirror * engineRowMatrix * Mirror);

    /// <summary>OpenGL projection (column-vector form, depth −1..1) matching <see cref="Camera"/>'s ray math.</summary>
    private static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float n = camera.NearClipPlane, f = camera.FarClipPlane;
        if (camera.Orthographic)
        {
            float s = camera.OrthographicSize;
            return new Matrix4x4(
                1 / (s * aspect), 0, 0, 0,
                0, 1 / s, 0, 0,
                0, 0, -2 / (f - n), -(f + n) / (f - n),
                0, 0, 0, 1);
        }
        float t = 1 / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (n - f), 2 * f * n / (n - f),
            0, 0, -1, 0);
    }

    private static Matrix4x4 View(Camera camera)
    {
        var world = Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation) * Matrix4x4.CreateTranslation(camera.Transform.Position);
        Matrix4x4.Invert(Mirror * world * Mirror, out var view);
        return Matrix4x4.Transpose(view);
    }

    public static RlColor ToRl(Color c) => new(
        (byte)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f));

    /// <summary>Draws one camera into the current target (window or render texture) inside <paramref name="rect"/>.</summary>
    public void DrawCamera(World world, Camera camera, RectF rect, int targetHeight, RectF layoutRect)
    {
        _time = world.Time.Time;
        if (rect.Width < 1 || rect.Height < 1) return;
        if (camera.ClearBackground)
        {
            var bg = camera.BackgroundColor;
            Raylib.DrawRectangle((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height), ToRl(new Color(bg.X, bg.Y, bg.Z, 1)));
        }
        DrawBackgroundCanvas(world, camera, rect, layoutRect);

        Begin3D(camera, rect, targetHeight);
        _viewportSize = new Vector2(rect.Width, rect.Height);
        _cameraPosition = camera.Transform.Position;
        _opaque.Clear();
        _transparent.Clear();
        var renderers = world.Renderers.All;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            if (r is MeshRenderer m && (m.SharedMaterial?.RenderQueue ?? 2000) < 3000) _opaque.Add(r);
            else _transparent.Add(r);
        }
        for (int i = 0; i < _opaque.Count; i++) DrawOpaque((MeshRenderer)_opaque[i]);
        _batches.DrawAll(_viewProjection, (float)_time, _viewportSize);
        _extraBatches.DrawAll(_viewProjection, (float)_time, _viewportSize, cullFront: true);
        _transparent.Sort(_farToNear);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++)
        {
            switch (_transparent[i])
            {
                case MeshRenderer m: DrawMesh(m); break;
                case SpriteRenderer s: DrawSprite(s); break;
                case TextMesh t: DrawText(t); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        End3D(rect, targetHeight);
    }

    private int _fbWidth;

    private void Begin3D(Camera camera, RectF rect, int targetHeight)
    {
        Rlgl.DrawRenderBatchActive();
        _fbWidth = Rlgl.GetFramebufferWidth();
        Rlgl.Viewport((int)rect.X, targetHeight - (int)(rect.Y + rect.Height), (int)rect.Width, (int)rect.Height);
        var projection = Projection(camera, rect.Width / rect.Height);
        var view = View(camera);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
        _viewProjection = projection * view;
        _view.Set(_viewProjection * Mirror);
    }

    private static void End3D(RectF rect, int targetHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        Rlgl.DisableDepthTest();
    }

    private unsafe RlMaterial MaterialFor(Shader shader, GpuCache.ShaderEntry entry)
    {
        if (!_materials.TryGetValue(shader, out var material))
        {
            material = Raylib.LoadMaterialDefault();
            material.Shader = entry.Gpu;
            _materials[shader] = material;
        }
        return material;
    }

    private unsafe void SetProperties(Material material, GpuCache.ShaderEntry entry, ref RlMaterial rl)
    {
        foreach (var kv in material.ColorTable)
        {
            int loc = entry.Location(kv.Key);
            if (loc < 0) continue;
            var v = kv.Value.ToVector4();
            Raylib.SetShaderValue(entry.Gpu, loc, &v, ShaderUniformDataType.Vec4);
        }
        foreach (var kv in material.FloatTable)
        {
            int loc = entry.Location(kv.Key);
            if (loc < 0) continue;
            float v = kv.Value;
            Raylib.SetShaderValue(entry.Gpu, loc, &v, ShaderUniformDataType.Float);
        }
        int viewportLoc = entry.Location("_ViewportSize");
        if (viewportLoc >= 0)
        {
            var size = _viewportSize;
            Raylib.SetShaderValue(entry.Gpu, viewportLoc, &size, ShaderUniformDataType.Vec2);
        }
        int timeLoc = entry.Location("_Time");
        if (timeLoc >= 0)
        {
            float t = (float)_time;
            Raylib.SetShaderValue(entry.Gpu, timeLoc, &t, ShaderUniformDataType.Float);
        }
        rl.Maps[0].Texture = _gpu.Texture(material.mainTexture);
        rl.Maps[0].Color = new RlColor(255, 255, 255, 255);
    }

    private static readonly Material DefaultMaterial = new("Standard");

    /// <summary>An opaque mesh: skipped when wholly out of view; its own pass and each extra pass queued for
    /// an instanced draw when the shader allows, else drawn at once. Depth alone decides what shows of the
    /// object and its outline hull, so the passes need not follow each other.</summary>
    private void DrawOpaque(MeshRenderer renderer)
    {
        var world = renderer.Transform.LocalToWorldMatrix;
        var mesh = _gpu.MeshData(renderer.Mesh);
        if (!_view.MaySee(world, mesh.Center, mesh.Radius)) return;
        var material = renderer.SharedMaterial ?? DefaultMaterial;
        if (!_batches.TryAdd(renderer.Mesh, material, world)) DrawWith(material, mesh.Gpu, ToGpu(world));
        var extra = renderer.ExtraPasses;
        for (int i = 0; i < extra.Count; i++)
            if (!_extraBatches.TryAdd(renderer.Mesh, extra[i], world)) DrawExtra(extra[i], mesh.Gpu, ToGpu(world));
    }

    private void DrawMesh(MeshRenderer renderer)
    {
        var material = renderer.SharedMaterial ?? DefaultMaterial;
        var mesh = _gpu.Mesh(renderer.Mesh);
        var model = ToGpu(renderer.Transform.LocalToWorldMatrix);
        DrawWith(material, mesh, model);
        var extra = renderer.ExtraPasses;
        for (int i = 0; i < extra.Count; i++) DrawExtra(extra[i], mesh, model);
    }

    /// <summary>An extra pass (the outline hull) drawn with its front faces culled.</summary>
    private void DrawExtra(Material material, Raylib_cs.Mesh mesh, Matrix4x4 model)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
        DrawWith(material, mesh, model);
        Rlgl.SetCullFace(1);
    }

    private unsafe void DrawWith(Material material, Raylib_cs.Mesh mesh, Matrix4x4 model)
    {
        var entry = _gpu.Shader(material.Shader);
        var rl = MaterialFor(material.Shader, entry);
        SetProperties(material, entry, ref rl);
        Raylib.DrawMesh(mesh, rl, model);
    }

    private void DrawSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite;
        if (sprite is null) return;
        var tex = _gpu.Texture(sprite.Texture);
        var size = sprite.Size;
        float x0 = -sprite.Pivot.X * size.X, x1 = x0 + size.X;
        float y0 = -sprite.Pivot.Y * size.Y, y1 = y0 + size.Y;
        float u0 = sprite.Rect.X / sprite.Texture.Width, u1 = sprite.Rect.XMax / sprite.Texture.Width;
        float v0 = sprite.Rect.Y / sprite.Texture.Height, v1 = sprite.Rect.YMax / sprite.Texture.Height;
        if (renderer.FlipX) (u0, u1) = (u1, u0);
        if (renderer.FlipY) (v0, v1) = (v1, v0);
        var color = renderer.Color;
        var material = renderer.SharedMaterial;
        // A material with a program of its own (a picture bar's colour blend) draws the quad with it; the
        // plain tint shaders come to the texture times "_Color", folded into the vertex colour here.
        bool ownProgram = material is not null && !BuiltinShaders.IsPlainTint(material.Shader);
        if (ownProgram)
        {
            Rlgl.DrawRenderBatchActive();
            var entry = _gpu.Shader(material!.Shader);
            var rl = MaterialFor(material.Shader, entry);
            SetProperties(material, entry, ref rl);
            Raylib.BeginShaderMode(entry.Gpu);
        }
        else if (material is not null && material.Colors.ContainsKey(Material.ColorProperty)) color = Multiply(color, material.color);
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(ToGpu(renderer.Transform.LocalToWorldMatrix));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex.Id);
        var c = ToRl(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(x0, y0, 0);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(x1, y0, 0);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(x1, y1, 0);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(x0, y1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (ownProgram) Raylib.EndShaderMode();
        if (renderer.ExtraPasses.Count > 0) OutlineRect(x0, y0, x1, y1, renderer.ExtraPasses[0]);
        Rlgl.PopMatrix();
        Rlgl.EnableBackfaceCulling();
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static void OutlineRect(float x0, float y0, float x1, float y1, Material outline)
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

    private unsafe void DrawText(TextMesh text)
    {
        if (text.Text.Length == 0) return;
        var font = text.EffectiveFont;
        var atlas = _gpu.Font(font.FilePath, Math.Max(8, (int)text.PixelSize));
        float scale = text.PixelSize / atlas.BaseSize;
        float upp = text.UnitsPerPixel;
        var metrics = font.Metrics;
        var origin = text.BlockOrigin;
        var block = text.BlockSize;
        var c = ToRl(text.Color);
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(ToGpu(text.Transform.LocalToWorldMatrix));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(atlas.Texture.Id);
        var span = text.Text.AsSpan();
        int lineStart = 0, line = 0;
        float texW = atlas.Texture.Width, texH = atlas.Texture.Height;
        for (int i = 0; i <= span.Length; i++)
        {
            if (i < span.Length && span[i] != '\n') continue;
            var lineSpan = span[lineStart..i];
            float width = text.MeasureLine(lineSpan);
            float x = text.Alignment switch
            {
                TextAlignment.Left => origin.X,
                TextAlignment.Center => origin.X + (block.X - width) / 2,
                _ => origin.X + block.X - width,
            };
            float top = origin.Y - line * text.LineHeight;
            foreach (var ch in lineSpan)
            {
                int g = Raylib.GetGlyphIndex(atlas, ch);
                var rec = atlas.Recs[g];
                var glyph = atlas.Glyphs[g];
                float pad = atlas.GlyphPadding;
                float gx0 = x + (glyph.OffsetX - pad) * scale * upp;
                float gy0 = top - (glyph.OffsetY - pad) * scale * upp;
                float gx1 = gx0 + (rec.Width + 2 * pad) * scale * upp;
                float gy1 = gy0 - (rec.Height + 2 * pad) * scale * upp;
                float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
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
                x += metrics.Advance(ch, text.PixelSize) * upp;
            }
            line++;
            lineStart = i + 1;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (text.ExtraPasses.Count > 0) OutlineRect(origin.X, origin.Y - block.Y, origin.X + block.X, origin.Y, text.ExtraPasses[0]);
        Rlgl.PopMatrix();
        Rlgl.EnableBackfaceCulling();
    }

    // ---- the background canvas of a camera ----

    private void DrawBackgroundCanvas(World world, Camera camera, RectF rect, RectF layoutRect)
    {
        var items = world.UI.Items;
        float sx = layoutRect.Width > 0 ? rect.Width / layoutRect.Width : 1, sy = layoutRect.Height > 0 ? rect.Height / layoutRect.Height : 1;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Canvas is not { } canvas || !ReferenceEquals(canvas.BackgroundOf, camera)) continue;
            var r = new RectF(rect.X + (item.Rect.X - layoutRect.X) * sx, rect.Y + (item.Rect.Y - layoutRect.Y) * sy, item.Rect.Width * sx, item.Rect.Height * sy);
            // A background control grows and shrinks about its centre with its own scale (a pulsing background).
            var scale = item.Element.Transform.LocalScale;
            if (scale.X != 1 || scale.Y != 1)
                r = new RectF(r.Center.X - r.Width * scale.X * 0.5f, r.Center.Y - r.Height * scale.Y * 0.5f, r.Width * scale.X, r.Height * scale.Y);
            switch (item.Element)
            {
                case Image image: DrawFlat(image, image.Sprite?.Texture, image.Sprite is { } s ? s.Rect : default, r); break;
                case RawImage raw: DrawFlat(raw, raw.Texture, raw.Texture is null ? default : new RectF(raw.UVRect.X * raw.Texture.Width, raw.UVRect.Y * raw.Texture.Height, raw.UVRect.Width * raw.Texture.Width, raw.UVRect.Height * raw.Texture.Height), r); break;
            }
        }
    }

    private readonly BlurCache _blur = new();

    private unsafe void DrawFlat(Graphic graphic, Texture? texture, RectF source, RectF r)
    {
        if (graphic.Color.A <= 0) return;
        var effect = graphic.SceneObject.GetComponent<UIEffect>();
        if (effect is { Enabled: true } && texture is Texture2D t2) texture = _blur.Blurred(t2, effect.BlurFactor);
        var tex = _gpu.Texture(texture);
        var gradient = graphic.SceneObject.GetComponent<UIGradient>();
        bool shaded = graphic.Material is not null && graphic.Material.Shader.FragmentSource is not null;
        if (shaded)
        {
            var entry = _gpu.Shader(graphic.Material!.Shader);
            var rl = MaterialFor(graphic.Material.Shader, entry);
            SetProperties(graphic.Material, entry, ref rl);
            Raylib.BeginShaderMode(entry.Gpu);
        }
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (texture is not null && texture.Width > 0 && source.Width > 0)
        {
            u0 = source.X / texture.Width; u1 = source.XMax / texture.Width;
            v0 = source.Y / texture.Height; v1 = source.YMax / texture.Height;
            if (texture is RenderTexture) (v0, v1) = (1 - v0, 1 - v1);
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

    // ---- overlay ----

    public void DrawOverlay(Camera camera, RectF rect, int targetHeight, OverlayBuffer overlay, GpuCache.ShaderEntry lines)
    {
        var prims = overlay.Primitives;
        if (prims.Count == 0) return;
        Begin3D(camera, rect, targetHeight);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(lines.Gpu);
        for (int i = 0; i < prims.Count; i++)
        {
            var p = prims[i];
            var c = ToRl(p.Color);
            if (p.Kind == OverlayPrimitiveKind.Line)
            {
                Rlgl.Begin(DrawMode.Lines);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                V(p.A); V(p.B);
                Rlgl.End();
                continue;
            }
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            V(p.A); V(p.B); V(p.C);
            if (p.Kind == OverlayPrimitiveKind.Quad) { V(p.A); V(p.C); V(p.D); }
            Rlgl.End();
        }
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        End3D(rect, targetHeight);
    }

    private static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, -p.Z);

    public void Dispose()
    {
        _batches.Dispose();
        _extraBatches.Dispose();
    }
}

/// <summary>Blurred copies of pictures, made on the CPU once per picture version by shrinking them; drawn stretched with bilinear filtering.</summary>
internal sealed class BlurCache
{
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, Entry> _entries = new();

    private sealed class Entry { public Texture2D? Blurred; public int Version = -1; public float Factor = -1; }

    public Texture2D Blurred(Texture2D source, float factor)
    {
        if (!_entries.TryGetValue(source, out var entry)) _entries.Add(source, entry = new Entry());
        if (entry.Blurred is not null && entry.Version == source.Version && entry.Factor == factor) return entry.Blurred;
        int divisor = Math.Max(2, (int)(4 + 20 * Math.Clamp(factor, 0, 1)));
        int w = Math.Max(1, source.Width / divisor), h = Math.Max(1, source.Height / divisor);
        entry.Blurred = new Texture2D(w, h, ImageCodec.Resize(source.Pixels, source.Width, source.Height, w, h));
        entry.Version = source.Version;
        entry.Factor = factor;
        return entry.Blurred;
    }
}
