using System.Numerics;
using Raylib_cs;

namespace Orvanta.Engine;

/// <summary>
/// Draws each frame in the window: the cameras by depth (each with its background canvas and objects),
/// the overlay shapes with the main camera, then the controls through ImGui. Also the window's
/// <see cref="IGraphicsDevice"/>: screenshots of the shown frame and cameras drawn into render textures.
/// </summary>
internal sealed class RaylibPresenter : IFramePresenter, IGraphicsDevice, ICameraCaptureDevice, IDisposable
{
    private readonly World _world;
    private readonly GpuCache _gpu;
    private readonly ImGuiBridge _imgui;
    private readonly SceneDrawer _scene;
    private readonly UIPainter _painter;
    private readonly OverlayBuffer _overlay = new();
    private readonly List<Camera> _cameras = new();
    private readonly Comparison<Camera> _byDepth = static (a, b) => a.Depth.CompareTo(b.Depth);
    private readonly List<string> _pendingScreenshots = new();
    private readonly List<Task> _writingScreenshots = new();

    public RaylibPresenter(World world, InterfaceFonts fonts)
    {
        _world = world;
        _gpu = new GpuCache(world.Log);
        _imgui = new ImGuiBridge(fonts);
        _scene = new SceneDrawer(_gpu);
        _painter = new UIPainter(_imgui, _gpu);
        world.Services.Set<IOverlayDrawing>(_overlay);
        world.Services.Set<IHighlighter>(new OutlineHighlighter());
        world.Services.Set<IGraphicsDevice>(this);
    }

    public bool CanDraw => true;

    /// <summary>The window's colour where no camera draws.</summary>
    public static readonly Raylib_cs.Color ClearColor = new(11, 10, 30, 255);

    public void DrawScene(World world)
    {
        _overlay.Clear();
        // An offline render draws the window only now and then; the controls still take the input.
        if (SkipsWindow(world))
        {
            world.UI.Process();
            return;
        }
        Draw(world);
    }

    /// <summary>
    /// A whole frame of the world as it stands, with nothing updated: the controls take the input, the
    /// cameras, the last overlay shapes and the controls are drawn and the frame is shown (modal panels).
    /// </summary>
    internal void PresentFrozenFrame(World world)
    {
        Draw(world);
        FinishFrame(world);
    }

    private void Draw(World world)
    {
        world.UI.Process();
        Raylib.BeginDrawing();
        WindowFramebuffer.Reset();
        RaylibCameraCapture.ClearAll(ClearColor);
        int height = WindowFramebuffer.Height;
        _cameras.Clear();
        var cameras = world.Renderers.Cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled && cameras[i].TargetTexture is null) _cameras.Add(cameras[i]);
        _cameras.Sort(_byDepth);
        for (int i = 0; i < _cameras.Count; i++)
        {
            var rect = PixelRect(_cameras[i]);
            _scene.DrawCamera(world, _cameras[i], rect, height, rect);
        }
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled && cameras[i].TargetTexture is { } target) Render(cameras[i], target);
    }

    private static RectF PixelRect(Camera camera)
    {
        var r = camera.PixelRect;
        return new RectF(r.X, r.Y, r.Z, r.W);
    }

    // A screenshot asked for is taken on the next frame even while a render draws the window only now
    // and then, so a scenario's last step gets its picture before the app stops.
    private bool SkipsWindow(World world) => world.Offline is { WindowDue: false } && _pendingScreenshots.Count == 0;

    public void FinishFrame(World world)
    {
        if (SkipsWindow(world)) return;
        int height = WindowFramebuffer.Height;
        var main = Camera.Main(world);
        if (main is not null && main.TargetTexture is null)
            _scene.DrawOverlay(main, PixelRect(main), height, _overlay, _gpu.Shader(_overlay.LineMaterial.Shader));
        var dl = _imgui.BeginFrame(world.ScreenSize, (float)world.Time.UnscaledDeltaTime);
        _painter.Paint(dl, world.UI, world.Time.UnscaledTime, world.Input.PointerPosition);
        _imgui.EndFrame(height);
        if (_pendingScreenshots.Count > 0)
        {
            foreach (var path in _pendingScreenshots) WriteScreen(path);
            _pendingScreenshots.Clear();
        }
        Raylib.EndDrawing();
    }

    /// <summary>Taken at the end of the frame being drawn, just before it is shown.</summary>
    public void CaptureScreenshot(string path) => _pendingScreenshots.Add(path);

    // The pixels are read back here, where the GL context is; encoding and writing the PNG (the slow part)
    // happen on a worker so the frame goes on.
    private unsafe void WriteScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        int w = WindowFramebuffer.Width, h = WindowFramebuffer.Height;
        var pixels = Rlgl.ReadScreenPixels(w, h);
        byte[] copy;
        try
        {
            copy = new byte[w * h * 4];
            new ReadOnlySpan<byte>(pixels, copy.Length).CopyTo(copy);
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
        _writingScreenshots.RemoveAll(static t => t.IsCompleted);
        _writingScreenshots.Add(Task.Run(() => Encode(path, w, h, copy)));
    }

    private void Encode(string path, int w, int h, byte[] rgba)
    {
        try
        {
            for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, ImageCodec.EncodePng(w, h, rgba));
            _world.Log.Info($"Screenshot written to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Error($"The screenshot {path} could not be written: {e.Message}");
        }
    }

    public void WaitForScreenshots()
    {
        Task.WaitAll(_writingScreenshots.ToArray());
        _writingScreenshots.Clear();
    }

    public ICameraCapture CreateCapture(int width, int height, CaptureConversion conversion = CaptureConversion.Automatic) =>
        new RaylibCameraCapture(_world, _scene, width, height, conversion);

    public void Render(Camera camera, RenderTexture target)
    {
        var rt = _gpu.RenderTarget(target);
        var layout = camera.TargetTexture is null ? PixelRect(camera) : new RectF(0, 0, target.Width, target.Height);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(rt);
        RaylibCameraCapture.ClearDepth();
        _scene.DrawCamera(_world, camera, new RectF(0, 0, target.Width, target.Height), target.Height, layout);
        RaylibCameraCapture.EndTexture();
        target.Touch();
    }

    public unsafe void ReadPixels(RenderTexture source, Span<byte> rgba)
    {
        int n = source.Width * source.Height * 4;
        if (rgba.Length < n) throw new ArgumentException("The buffer is smaller than the texture.", nameof(rgba));
        var rt = _gpu.RenderTarget(source);
        var data = (byte*)Rlgl.ReadTexturePixels(rt.Texture.Id, source.Width, source.Height, PixelFormat.UncompressedR8G8B8A8);
        try
        {
            // GPU rows run bottom-up; callers get them from the top.
            int stride = source.Width * 4;
            for (int y = 0; y < source.Height; y++)
                new ReadOnlySpan<byte>(data + (source.Height - 1 - y) * stride, stride).CopyTo(rgba.Slice(y * stride, stride));
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    public void Dispose()
    {
        WaitForScreenshots();
        _imgui.Dispose();
        _scene.Dispose();
        _gpu.Dispose();
    }
}
