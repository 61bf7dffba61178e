namespace Orvanta.Engine;

/// <summary>
/// Draws cameras into an off-screen picture of a fixed size and reads it back as 8-bit NV12
/// (the Y plane, then one plane of U and V samples in turn, each the mean of a 2×2 block; rows from the top). Reading back lags drawing: a picture drawn now is
/// read after the next one has been drawn, so the read never waits for the drawing in flight.
/// </summary>
public interface ICameraCapture : IDisposable
{
    int Width { get; }
    int Height { get; }
    /// <summary>Pictures drawn and not read back yet.</summary>
    int Pending { get; }
    /// <summary>Draws the cameras (the first clears the picture) into the next free slot.</summary>
    void Draw(IReadOnlyList<Camera> cameras);
    /// <summary>Copies the oldest pending picture into <paramref name="nv12"/> (Width × Height × 3 ÷ 2 bytes).</summary>
    void ReadOldest(Span<byte> nv12);
}

/// <summary>Where a capture turns its pictures into NV12.</summary>
public enum CaptureConversion
{
    /// <summary>Whichever is cheaper on this machine's GPU: on the CPU for a software GPU, else on the GPU.</summary>
    Automatic,
    /// <summary>In a fragment shader, so only 1.5 bytes a pixel are read back.</summary>
    Gpu,
    /// <summary>Read back as RGBA and converted on the CPU.</summary>
    Cpu,
}

/// <summary>Makes camera captures; the host's graphics backend provides it.</summary>
public interface ICameraCaptureDevice
{
    ICameraCapture CreateCapture(int width, int height, CaptureConversion conversion = CaptureConversion.Automatic);
}

/// <summary>
/// Capture without a GPU: every picture is the first camera's background colour, so recordings made
/// on the headless host have the right size, rate and length.
/// </summary>
public sealed class HeadlessCameraCapture : ICameraCapture, ICameraCaptureDevice
{
    private readonly Queue<Color> _pending = new();

    public HeadlessCameraCapture() { }

    private HeadlessCameraCapture(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
    public int Pending => _pending.Count;

    public ICameraCapture CreateCapture(int width, int height, CaptureConversion conversion = CaptureConversion.Automatic) => new HeadlessCameraCapture(width, height);

    public void Draw(IReadOnlyList<Camera> cameras)
    {
        var bg = cameras.Count > 0 ? cameras[0].BackgroundColor : System.Numerics.Vector4.Zero;
        _pending.Enqueue(new Color(bg.X, bg.Y, bg.Z, 1));
    }

    public void ReadOldest(Span<byte> nv12)
    {
        var c = _pending.Dequeue();
        var (y, u, v) = Yuv.FromRgb(c.R, c.G, c.B);
        int luma = Width * Height;
        nv12[..luma].Fill(y);
        var chroma = nv12.Slice(luma, luma / 2);
        for (int i = 0; i < chroma.Length; i += 2)
        {
            chroma[i] = u;
            chroma[i + 1] = v;
        }
    }

    public void Dispose() => _pending.Clear();
}

/// <summary>
/// The colour conversion of every recording: BT.709 in limited ("TV") range, the usual one for
/// HD video, which the recorder also writes into the file so players convert it back the same way.
/// </summary>
public static class Yuv
{
    public const float Kr = 0.2126f, Kb = 0.0722f, Kg = 1 - Kr - Kb;

    /// <summary>Y, U, V bytes of a colour with channels from 0 to 1.</summary>
    public static (byte Y, byte U, byte V) FromRgb(float r, float g, float b)
    {
        float y = Kr * r + Kg * g + Kb * b;
        float u = (b - y) / (2 * (1 - Kb));
        float v = (r - y) / (2 * (1 - Kr));
        return (ToByte(16 + 219 * y), ToByte(128 + 224 * u), ToByte(128 + 224 * v));
    }

    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value), 0, 255);
}
