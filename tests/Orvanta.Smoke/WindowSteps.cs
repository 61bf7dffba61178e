using Orvanta.Engine;

namespace Orvanta.Smoke;

/// <summary>Steps the smoke tests share on the real window.</summary>
public static class WindowSteps
{
    /// <summary>Takes a screenshot through the window's graphics device and reads it back.</summary>
    public static Texture2D Shot(WindowHost host, string path)
    {
        var device = host.World.Services.Get<IGraphicsDevice>();
        device.CaptureScreenshot(path);
        host.Step();
        device.WaitForScreenshots();
        return ImageCodec.Load(path);
    }

    /// <summary>
    /// Runs frames until the condition holds or <paramref name="seconds"/> of real time have passed (work
    /// done on workers, such as decoding or a download, takes longer on a busy machine; the limit only
    /// guards against hanging). The caller asserts what it waited for.
    /// </summary>
    public static void StepUntil(WindowHost host, Func<bool> condition, double seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < deadline) host.Step();
    }

    /// <summary>Colours within a tolerance per channel (alpha ignored).</summary>
    public static bool Near(Color a, Color b, float tolerance) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// Counts pixels in a rectangle much brighter than the panels behind them (drawn text); a lower
    /// <paramref name="threshold"/> (sum of the channels) also counts dim text.
    /// </summary>
    public static int BrightPixels(Texture2D shot, RectF r, float threshold = 2.2f)
    {
        int count = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
            {
                var c = shot.GetPixel(x, y);
                if (c.R + c.G + c.B > threshold) count++;
            }
        return count;
    }
}
