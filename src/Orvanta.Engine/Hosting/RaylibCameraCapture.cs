using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orvanta.Engine;

/// <summary>
/// Cameras drawn on the GPU into two off-screen pictures taken in turn, each read back one picture late:
/// reading the previous picture while the latest is still being drawn keeps the frame from waiting on
/// the GPU. On a hardware GPU each is packed to NV12 by <see cref="YuvPackShader"/>, so 1.5 bytes a
/// pixel come back. On the software GPU the same pack costs about 10 ms of CPU a 1920×1080 frame (its
/// texel fetches are gathered lane by lane), while reading back RGBA and converting it with
/// <see cref="Nv12Conversion"/> costs about 1 ms; sizes that do not pack into whole texels are converted so too.
/// </summary>
internal sealed unsafe partial class RaylibCameraCapture : ICameraCapture
{
    private const int GL_RGBA = 0x1908, GL_UNSIGNED_BYTE = 0x1401, GL_RENDERER = 0x1F01;
    private const int GL_DEPTH_BUFFER_BIT = 0x100, GL_STENCIL_BUFFER_BIT = 0x400, GL_COLOR_BUFFER_BIT = 0x4000;

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static partial void ReadPixels(int x, int y, int width, int height, int format, int type, void* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial byte* GetString(int name);

    /// <summary>Whether the GL context draws in software (Mesa's llvmpipe, softpipe or swrast).</summary>
    private static bool IsSoftwareGpu()
    {
        var renderer = Marshal.PtrToStringUTF8((IntPtr)GetString(GL_RENDERER)) ?? "";
        return renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void Clear(int mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glClearColor")]
    private static partial void ClearColor(float r, float g, float b, float a);

    /// <summary>
    /// Ends drawing into a render texture and gives the window's current size back to the framebuffer,
    /// which drawing into a texture leaves at the texture's size (and raylib at the window's first size).
    /// </summary>
    internal static void EndTexture()
    {
        Raylib.EndTextureMode();
        WindowFramebuffer.Reset();
    }

    /// <summary>Clears the depth of the bound target: a new render texture's depth is not cleared, and nothing would pass the depth test.</summary>
    internal static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Clear(GL_DEPTH_BUFFER_BIT | GL_STENCIL_BUFFER_BIT);
    }

    /// <summary>
    /// Clears colour, depth and stencil of the bound target in one call. The software GPU clears a
    /// depth-stencil buffer in one fast pass only when both are cleared; depth alone keeps the stencil
    /// bits and goes through a slow masked loop over every pixel.
    /// </summary>
    internal static void ClearAll(Raylib_cs.Color color)
    {
        Rlgl.DrawRenderBatchActive();
        ClearColor(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        Clear(GL_COLOR_BUFFER_BIT | GL_DEPTH_BUFFER_BIT | GL_STENCIL_BUFFER_BIT);
    }

    private readonly World _world;
    private readonly SceneDrawer _scene;
    private readonly RenderTexture2D[] _pictures = new RenderTexture2D[2];
    private readonly RenderTexture2D[] _packed = new RenderTexture2D[2];
    private readonly bool _packs;
    private readonly Raylib_cs.Shader _pack;
    private readonly int _sizeLocation;
    private readonly byte[]? _rgba;
    private int _oldest;

    public RaylibCameraCapture(World world, SceneDrawer scene, int width, int height, CaptureConversion conversion)
    {
        _world = world;
        _scene = scene;
        Width = width;
        Height = height;
        _packs = YuvPackShader.Fits(width, height) && conversion switch
        {
            CaptureConversion.Gpu => true,
            CaptureConversion.Cpu => false,
            _ => !IsSoftwareGpu(),
        };
        for (int i = 0; i < 2; i++)
        {
            _pictures[i] = Raylib.LoadRenderTexture(width, height);
            if (_packs) _packed[i] = Raylib.LoadRenderTexture(width / 4, height * 3 / 2);
        }
        if (_packs)
        {
            _pack = GpuCache.LoadShader(null, YuvPackShader.Fragment);
            _sizeLocation = Raylib.GetShaderLocation(_pack, "pictureSize");
        }
        else _rgba = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public int Pending { get; private set; }

    public void Draw(IReadOnlyList<Camera> cameras)
    {
        if (Pending >= 2) throw new InvalidOperationException("Both pictures wait to be read back.");
        int slot = (_oldest + Pending) % 2;
        var full = new RectF(0, 0, Width, Height);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_pictures[slot]);
        ClearAll(RaylibPresenter.ClearColor);
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.IsActiveAndEnabled) continue;
            // The camera's background canvas is laid out as in its window rectangle, then scaled to the picture.
            var r = camera.TargetTexture is null ? camera.PixelRect : new System.Numerics.Vector4(0, 0, Width, Height);
            _scene.DrawCamera(_world, camera, full, Height, new RectF(r.X, r.Y, r.Z, r.W));
        }
        EndTexture();
        if (_packs) Pack(slot);
        Pending++;
    }

    private void Pack(int slot)
    {
        var target = _packed[slot];
        Raylib.BeginTextureMode(target);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_pack);
        var size = stackalloc int[2] { Width, Height };
        Raylib.SetShaderValue(_pack, _sizeLocation, size, ShaderUniformDataType.IVec2);
        var picture = _pictures[slot].Texture;
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, picture.Height),
            new Rectangle(0, 0, target.Texture.Width, target.Texture.Height), System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        EndTexture();
    }

    public void ReadOldest(Span<byte> nv12)
    {
        if (Pending == 0) throw new InvalidOperationException("No picture waits to be read back.");
        int bytes = Width * Height * 3 / 2;
        if (nv12.Length < bytes) throw new ArgumentException($"The buffer needs {bytes} bytes.", nameof(nv12));
        Rlgl.DrawRenderBatchActive();
        if (_packs)
        {
            var target = _packed[_oldest];
            Rlgl.EnableFramebuffer(target.Id);
            fixed (byte* p = nv12) ReadPixels(0, 0, target.Texture.Width, target.Texture.Height, GL_RGBA, GL_UNSIGNED_BYTE, p);
        }
        else
        {
            Rlgl.EnableFramebuffer(_pictures[_oldest].Id);
            fixed (byte* p = _rgba) ReadPixels(0, 0, Width, Height, GL_RGBA, GL_UNSIGNED_BYTE, p);
            Nv12Conversion.FromRgba(_rgba, Width, Height, nv12, bottomUp: true);
        }
        Rlgl.DisableFramebuffer();
        _oldest = (_oldest + 1) % 2;
        Pending--;
    }

    public void Dispose()
    {
        for (int i = 0; i < 2; i++)
        {
            Raylib.UnloadRenderTexture(_pictures[i]);
            if (_packs) Raylib.UnloadRenderTexture(_packed[i]);
        }
        if (_packs) Raylib.UnloadShader(_pack);
        Pending = 0;
    }
}
