using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orvanta.Engine;

/// <summary>
/// The soft light around glowing renderers, made the way the software GPU draws fast: the glowing renderers
/// are drawn again into a picture a quarter of the camera's size, that picture is shrunk twice more with a few
/// offset taps each time, and the three are laid stretched (bilinear) over the camera's rectangle with
/// additive blending, the smallest (softest and widest) brightest.
/// Shrinking and stretching is the blur, as for the background picture; no pass touches every pixel of the
/// full frame more than a handful of times.
/// </summary>
internal sealed partial class GlowPass : IDisposable
{
    private const int GL_FRAMEBUFFER_BINDING = 0x8CA6, GL_COLOR_BUFFER_BIT = 0x4000, GL_DEPTH_BUFFER_BIT = 0x100;
    private const int FirstShrink = 4;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static unsafe partial void GetIntegerv(int name, int* value);

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void Clear(int mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glClearColor")]
    private static partial void ClearColor(float r, float g, float b, float a);

    // The three pictures added up in one pass over the camera's rectangle, the wider ones brighter, so the
    // light reaches past the shapes' edges before it fades.
    private const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0; uniform sampler2D glowMid; uniform sampler2D glowWide; uniform float strength;
        out vec4 finalColor;
        void main() {
            vec3 light = texture(texture0, fragTexCoord).rgb * 0.5 + texture(glowMid, fragTexCoord).rgb * 1.4
                + texture(glowWide, fragTexCoord).rgb * 3.0;
            finalColor = vec4(light * strength, 1.0);
        }
        """;

    private RenderTexture2D _small, _smaller, _smallest;
    private Raylib_cs.Shader _composite;
    private int _midLocation, _wideLocation, _strengthLocation;
    private bool _loaded;
    private int _outer;

    /// <summary>Starts drawing into the small picture; the camera's matrices stay as they are (same proportions).</summary>
    public unsafe void Begin(RectF rect)
    {
        Rlgl.DrawRenderBatchActive();
        int outer;
        GetIntegerv(GL_FRAMEBUFFER_BINDING, &outer);
        _outer = outer;
        int w = Math.Max(1, (int)rect.Width / FirstShrink), h = Math.Max(1, (int)rect.Height / FirstShrink);
        Ensure(w, h);
        Rlgl.EnableFramebuffer(_small.Id);
        Rlgl.Viewport(0, 0, w, h);
        ClearColor(0, 0, 0, 0);
        Clear(GL_COLOR_BUFFER_BIT | GL_DEPTH_BUFFER_BIT);
        Rlgl.DisableDepthTest();
    }

    /// <summary>Ends the small picture and goes back to the target it was drawn over.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        BackToOuter();
    }

    /// <summary>Blurs the small picture into the two smaller ones. Runs outside the camera's 3D pass, so the
    /// flat drawing is not moved by the camera's view.</summary>
    public void Blur()
    {
        Shrink(_small, _smaller);
        Shrink(_smaller, _smallest);
        BackToOuter();
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
    }

    private void BackToOuter()
    {
        if (_outer == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer((uint)_outer);
    }

    // Draws `from` into `to` (half its size) four times, a pixel of `to` apart each way and a quarter as bright
    // each time: with bilinear filtering that is a box blur for free.
    private static void Shrink(RenderTexture2D from, RenderTexture2D to)
    {
        Rlgl.EnableFramebuffer(to.Id);
        int w = to.Texture.Width, h = to.Texture.Height;
        Rlgl.Viewport(0, 0, w, h);
        ClearColor(0, 0, 0, 0);
        Clear(GL_COLOR_BUFFER_BIT);
        BeginFlat(w, h);
        Raylib.BeginBlendMode(BlendMode.Additive);
        var quarter = new Raylib_cs.Color(255, 255, 255, 64);
        for (int i = 0; i < 4; i++)
        {
            float dx = (i & 1) == 0 ? -1f : 1f, dy = (i & 2) == 0 ? -1f : 1f;
            Stretch(from.Texture, dx, dy, w, h, quarter);
        }
        Raylib.EndBlendMode();
        EndFlat();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Lays both pictures over <paramref name="rect"/> of the target (2D drawing, target pixels).</summary>
    public unsafe void Composite(RectF rect, float strength)
    {
        float s = Math.Clamp(strength, 0f, 1f);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.BeginShaderMode(_composite);
        Raylib.SetShaderValueTexture(_composite, _midLocation, _smaller.Texture);
        Raylib.SetShaderValueTexture(_composite, _wideLocation, _smallest.Texture);
        Raylib.SetShaderValue(_composite, _strengthLocation, &s, ShaderUniformDataType.Float);
        Draw(_small.Texture, rect, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
    }

    // Render textures are stored bottom-up, hence the negative source height.
    private static void Draw(Raylib_cs.Texture2D texture, RectF rect, Raylib_cs.Color tint) =>
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), System.Numerics.Vector2.Zero, 0, tint);

    private static void Stretch(Raylib_cs.Texture2D texture, float dx, float dy, float w, float h, Raylib_cs.Color tint) =>
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(dx, dy, w, h), System.Numerics.Vector2.Zero, 0, tint);

    // The model-view is the identity outside the 3D pass; only the projection is swapped for the picture's own.
    private static void BeginFlat(int w, int h)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.DisableDepthTest();
    }

    private static void EndFlat()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    private void Ensure(int w, int h)
    {
        if (_loaded && _small.Texture.Width == w && _small.Texture.Height == h) return;
        Dispose();
        _small = Raylib.LoadRenderTexture(w, h);
        _smaller = Raylib.LoadRenderTexture(Math.Max(1, w / 2), Math.Max(1, h / 2));
        _smallest = Raylib.LoadRenderTexture(Math.Max(1, w / 4), Math.Max(1, h / 4));
        Raylib.SetTextureFilter(_small.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_smaller.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_smallest.Texture, TextureFilter.Bilinear);
        if (_composite.Id == 0)
        {
            _composite = GpuCache.LoadShader(null, CompositeFragment);
            _midLocation = Raylib.GetShaderLocation(_composite, "glowMid");
            _wideLocation = Raylib.GetShaderLocation(_composite, "glowWide");
            _strengthLocation = Raylib.GetShaderLocation(_composite, "strength");
        }
        _loaded = true;
    }

    public void Dispose()
    {
        if (_composite.Id != 0) Raylib.UnloadShader(_composite);
        _composite = default;
        if (!_loaded) return;
        Raylib.UnloadRenderTexture(_small);
        Raylib.UnloadRenderTexture(_smaller);
        Raylib.UnloadRenderTexture(_smallest);
        _loaded = false;
    }
}
