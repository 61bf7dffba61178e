using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orvanta.Engine;

/// <summary>
/// The soft light around glowing renderers, made the way the software GPU draws fast: before the camera's
/// own target is drawn, the glowing renderers are drawn again into a picture a quarter of the camera's
/// size (a sixteenth of its pixels), which one pass blurs into a second picture of that size. Once the
/// camera's target is drawn, the blurred picture is laid over it, stretched and added, one texture read a
/// pixel. Shrinking and stretching is the blur, as for the background picture; the blur's many reads are
/// made at the small size, the software GPU waits for the small picture once, and the camera's target is
/// drawn in one go.
/// </summary>
internal sealed partial class GlowPass : IDisposable
{
    private const int GL_FRAMEBUFFER_BINDING = 0x8CA6, GL_COLOR_BUFFER_BIT = 0x4000, GL_DEPTH_BUFFER_BIT = 0x100;
    private const int Shrink = 4;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static unsafe partial void GetIntegerv(int name, int* value);

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void Clear(int mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glClearColor")]
    private static partial void ClearColor(float r, float g, float b, float a);

    // A soft disc of taps around each pixel of the small picture: the pixel itself and three rings, the
    // wider rings weighing more in all, so the light reaches past the shapes' edges before it fades.
    private const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0; uniform vec2 texel;
        out vec4 finalColor;
        vec3 ring(float radius, int taps) {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < taps; i++) {
                float a = 6.2831853 * (float(i) + 0.5 * radius) / float(taps);
                sum += texture(texture0, fragTexCoord + texel * radius * vec2(cos(a), sin(a))).rgb;
            }
            return sum / float(taps);
        }
        void main() {
            vec3 light = texture(texture0, fragTexCoord).rgb * 0.6 + ring(1.5, 8) * 0.8 + ring(3.5, 12) * 0.8 + ring(6.0, 16) * 0.7;
            finalColor = vec4(light, 1.0);
        }
        """;

    private RenderTexture2D _picture, _blurred;
    private Raylib_cs.Shader _blur;
    private int _texelLocation;
    private bool _loaded;
    private int _outer;

    /// <summary>Starts drawing into the picture; the camera's matrices stay as they are (same proportions).</summary>
    public unsafe void Begin(RectF rect)
    {
        Rlgl.DrawRenderBatchActive();
        int outer;
        GetIntegerv(GL_FRAMEBUFFER_BINDING, &outer);
        _outer = outer;
        Ensure(Math.Max(1, (int)rect.Width / Shrink), Math.Max(1, (int)rect.Height / Shrink));
        Rlgl.EnableFramebuffer(_picture.Id);
        Rlgl.Viewport(0, 0, _picture.Texture.Width, _picture.Texture.Height);
        ClearColor(0, 0, 0, 0);
        Clear(GL_COLOR_BUFFER_BIT | GL_DEPTH_BUFFER_BIT);
        Rlgl.DisableDepthTest();
    }

    /// <summary>Ends the picture (outside the camera's 3D pass), blurs it into the second picture and goes back
    /// to the target it was drawn over.</summary>
    public unsafe void End()
    {
        Rlgl.DrawRenderBatchActive();
        int w = _blurred.Texture.Width, h = _blurred.Texture.Height;
        Rlgl.EnableFramebuffer(_blurred.Id);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.DisableColorBlend();
        var texel = new System.Numerics.Vector2(1f / _picture.Texture.Width, 1f / _picture.Texture.Height);
        Raylib.BeginShaderMode(_blur);
        Raylib.SetShaderValue(_blur, _texelLocation, &texel, ShaderUniformDataType.Vec2);
        Stretch(_picture.Texture, new Rectangle(0, 0, w, h), Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.EnableDepthTest();
        if (_outer == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer((uint)_outer);
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
    }

    /// <summary>Lays the light over <paramref name="rect"/> of the target (2D drawing, target pixels).</summary>
    public void Composite(RectF rect, float strength)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.Additive);
        var tint = new Raylib_cs.Color(255, 255, 255, (int)(Math.Clamp(strength, 0f, 1f) * 255 + 0.5f));
        Stretch(_blurred.Texture, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), tint);
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
    }

    // Render textures are stored bottom-up, hence the negative source height.
    private static void Stretch(Raylib_cs.Texture2D texture, Rectangle to, Raylib_cs.Color tint) =>
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), to, System.Numerics.Vector2.Zero, 0, tint);

    private void Ensure(int w, int h)
    {
        if (_loaded && _picture.Texture.Width == w && _picture.Texture.Height == h) return;
        ReleasePicture();
        _picture = Raylib.LoadRenderTexture(w, h);
        _blurred = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_picture.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_blurred.Texture, TextureFilter.Bilinear);
        if (_blur.Id == 0)
        {
            _blur = GpuCache.LoadShader(null, BlurFragment);
            _texelLocation = Raylib.GetShaderLocation(_blur, "texel");
        }
        _loaded = true;
    }

    private void ReleasePicture()
    {
        if (!_loaded) return;
        Raylib.UnloadRenderTexture(_picture);
        Raylib.UnloadRenderTexture(_blurred);
        _loaded = false;
    }

    public void Dispose()
    {
        ReleasePicture();
        if (_blur.Id != 0) Raylib.UnloadShader(_blur);
        _blur = default;
    }
}
