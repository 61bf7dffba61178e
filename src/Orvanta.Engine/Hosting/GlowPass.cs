using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orvanta.Engine;

/// <summary>
/// The soft light around glowing renderers, made the way the software GPU draws fast: the glowing renderers
/// are drawn again into a picture a quarter of the camera's size before the camera's own target is drawn,
/// and once that target is drawn the picture's smaller copies (its mipmaps: each a quarter of the one
/// before, box-filtered) are laid over it, stretched and added, in one pass, the smallest (softest and
/// widest) brightest. Shrinking and stretching is the blur, as for the background picture. The picture is
/// made first and read last, so the software GPU has long finished it when it is read, and the camera's
/// target is drawn in one go.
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

    // Three sizes of the light added up: the picture itself, and two smaller copies read four times each,
    // a few of their own pixels apart, which smooths their blocks into a soft, wide halo.
    private const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0; uniform float strength; uniform vec2 texel;
        out vec4 finalColor;
        vec3 around(float lod, float reach) {
            vec2 d = texel * reach;
            return (textureLod(texture0, fragTexCoord + vec2(d.x, d.y), lod).rgb + textureLod(texture0, fragTexCoord + vec2(-d.x, d.y), lod).rgb
                + textureLod(texture0, fragTexCoord + vec2(d.x, -d.y), lod).rgb + textureLod(texture0, fragTexCoord - d, lod).rgb) * 0.25;
        }
        void main() {
            vec3 light = textureLod(texture0, fragTexCoord, 0.0).rgb * 0.5 + around(1.0, 1.5) * 0.9 + around(2.5, 4.0) * 1.4;
            finalColor = vec4(light * strength, 1.0);
        }
        """;

    private RenderTexture2D _picture;
    private Raylib_cs.Shader _composite;
    private int _strengthLocation, _texelLocation;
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

    /// <summary>Ends the picture and goes back to the target it was drawn over.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        if (_outer == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer((uint)_outer);
    }

    /// <summary>Lays the light over <paramref name="rect"/> of the target (2D drawing, target pixels).</summary>
    public unsafe void Composite(RectF rect, float strength)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.GenTextureMipmaps(ref _picture.Texture);
        float s = Math.Clamp(strength, 0f, 1f);
        var texel = new System.Numerics.Vector2(1f / _picture.Texture.Width, 1f / _picture.Texture.Height);
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.BeginShaderMode(_composite);
        Raylib.SetShaderValue(_composite, _strengthLocation, &s, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_composite, _texelLocation, &texel, ShaderUniformDataType.Vec2);
        // Render textures are stored bottom-up, hence the negative source height.
        var texture = _picture.Texture;
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
    }

    private void Ensure(int w, int h)
    {
        if (_loaded && _picture.Texture.Width == w && _picture.Texture.Height == h) return;
        ReleasePicture();
        _picture = Raylib.LoadRenderTexture(w, h);
        // Trilinear once the mipmaps exist: the smaller copies are read between their sizes.
        Raylib.GenTextureMipmaps(ref _picture.Texture);
        Raylib.SetTextureFilter(_picture.Texture, TextureFilter.Trilinear);
        if (_composite.Id == 0)
        {
            _composite = GpuCache.LoadShader(null, CompositeFragment);
            _strengthLocation = Raylib.GetShaderLocation(_composite, "strength");
            _texelLocation = Raylib.GetShaderLocation(_composite, "texel");
        }
        _loaded = true;
    }

    private void ReleasePicture()
    {
        if (!_loaded) return;
        Raylib.UnloadRenderTexture(_picture);
        _loaded = false;
    }

    public void Dispose()
    {
        ReleasePicture();
        if (_composite.Id != 0) Raylib.UnloadShader(_composite);
        _composite = default;
    }
}
