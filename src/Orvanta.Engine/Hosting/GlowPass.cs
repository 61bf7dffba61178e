using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orvanta.Engine;

/// <summary>
/// The soft light around glowing renderers, made the way the software GPU draws fast: the glowing renderers
/// are drawn again into a picture a quarter of the camera's size, that picture is shrunk once more with a few
/// offset taps, and both are laid stretched (bilinear) over the camera's rectangle with additive blending.
/// Shrinking and stretching is the blur, as for the background picture; no pass touches every pixel of the
/// full frame more than a handful of times.
/// </summary>
internal sealed partial class GlowPass : IDisposable
{
    private const int GL_FRAMEBUFFER_BINDING = 0x8CA6, GL_COLOR_BUFFER_BIT = 0x4000, GL_DEPTH_BUFFER_BIT = 0x100;
    private const int FirstShrink = 4, SecondShrink = 2;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static unsafe partial void GetIntegerv(int name, int* value);

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void Clear(int mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glClearColor")]
    private static partial void ClearColor(float r, float g, float b, float a);

    private RenderTexture2D _small, _smaller;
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

    /// <summary>Ends the small picture, blurs it into the smaller one and goes back to the target it was drawn over.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableFramebuffer(_smaller.Id);
        Rlgl.Viewport(0, 0, _smaller.Texture.Width, _smaller.Texture.Height);
        ClearColor(0, 0, 0, 0);
        Clear(GL_COLOR_BUFFER_BIT);
        BeginFlat(_smaller.Texture.Width, _smaller.Texture.Height);
        Raylib.BeginBlendMode(BlendMode.Additive);
        // Four taps half a small pixel apart, each a quarter as bright: a box blur for free.
        var quarter = new Raylib_cs.Color(255, 255, 255, 64);
        float w = _smaller.Texture.Width, h = _smaller.Texture.Height;
        for (int i = 0; i < 4; i++)
        {
            float dx = (i & 1) == 0 ? -0.75f : 0.75f, dy = (i & 2) == 0 ? -0.75f : 0.75f;
            Stretch(_small.Texture, dx, dy, w, h, quarter);
        }
        Raylib.EndBlendMode();
        EndFlat();
        Rlgl.DrawRenderBatchActive();
        if (_outer == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer((uint)_outer);
    }

    /// <summary>Lays both pictures over <paramref name="rect"/> of the target (2D drawing, target pixels).</summary>
    public void Composite(RectF rect, float strength)
    {
        byte a = (byte)(Math.Clamp(strength, 0f, 1f) * 255 + 0.5f);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.Additive);
        var tint = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, a);
        Draw(_smaller.Texture, rect, tint);
        Draw(_small.Texture, rect, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(a / 2)));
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

    private static void BeginFlat(int w, int h)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private static void EndFlat()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
    }

    private void Ensure(int w, int h)
    {
        if (_loaded && _small.Texture.Width == w && _small.Texture.Height == h) return;
        Dispose();
        _small = Raylib.LoadRenderTexture(w, h);
        _smaller = Raylib.LoadRenderTexture(Math.Max(1, w / SecondShrink), Math.Max(1, h / SecondShrink));
        Raylib.SetTextureFilter(_small.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_smaller.Texture, TextureFilter.Bilinear);
        _loaded = true;
    }

    public void Dispose()
    {
        if (!_loaded) return;
        Raylib.UnloadRenderTexture(_small);
        Raylib.UnloadRenderTexture(_smaller);
        _loaded = false;
    }
}
