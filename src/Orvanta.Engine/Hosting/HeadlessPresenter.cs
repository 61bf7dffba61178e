namespace Orvanta.Engine;

/// <summary>
/// The frame's drawing without a GPU: the interface still lays out and takes input, the overlay shapes
/// are kept for inspection, nothing is drawn.
/// </summary>
public sealed class HeadlessPresenter : IFramePresenter
{
    public HeadlessPresenter(World world)
    {
        Overlay = new OverlayBuffer();
        world.Services.Set<IOverlayDrawing>(Overlay);
        world.Services.Set<IHighlighter>(new OutlineHighlighter());
        world.Services.Set<IGraphicsDevice>(new HeadlessGraphicsDevice(world));
        UI = world.UI;
    }

    public OverlayBuffer Overlay { get; }
    public UISystem UI { get; }

    public void DrawScene(World world)
    {
        Overlay.Clear();
        UI.Process();
    }

    public void FinishFrame(World world) { }
}

/// <summary>Stands in for the GPU: screenshots and read-backs give the main camera's background colour.</summary>
public sealed class HeadlessGraphicsDevice(World world) : IGraphicsDevice
{
    public bool CanDraw => false;

    public void CaptureScreenshot(string path)
    {
        var size = world.ScreenSize;
        var picture = new Texture2D(Math.Max(1, (int)size.X), Math.Max(1, (int)size.Y));
        var camera = Camera.Main(world);
        var bg = camera?.BackgroundColor ?? System.Numerics.Vector4.Zero;
        picture.Fill(new Color(bg.X, bg.Y, bg.Z, 1));
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, picture.EncodeToPNG());
    }

    public void WaitForScreenshots() { }

    public void Render(Camera camera, RenderTexture target) => target.Touch();

    public void ReadPixels(RenderTexture source, Span<byte> rgba)
    {
        int n = source.Width * source.Height * 4;
        if (rgba.Length < n) throw new ArgumentException("The buffer is smaller than the texture.", nameof(rgba));
        rgba[..n].Clear();
    }
}
