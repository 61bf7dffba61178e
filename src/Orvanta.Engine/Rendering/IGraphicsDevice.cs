using System.Numerics;

namespace Orvanta.Engine;

/// <summary>
/// What the host's GPU (or its headless stand-in) does on request: screenshots and drawing a camera into a
/// render texture with read-back. Get it with <c>World.Services.Get&lt;IGraphicsDevice&gt;()</c>.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>False on the headless host, where nothing is drawn.</summary>
    bool CanDraw { get; }
    /// <summary>Writes the window as it is shown at the end of this frame to a PNG file (headless: a picture of the background
    /// colour, at once). The window host encodes and writes it off the frame loop: see <see cref="WaitForScreenshots"/>.</summary>
    void CaptureScreenshot(string path);
    /// <summary>Returns once every screenshot taken so far is in its file.</summary>
    void WaitForScreenshots();
    /// <summary>Draws what the camera sees into the texture now.</summary>
    void Render(Camera camera, RenderTexture target);
    /// <summary>Copies the texture's pixels (RGBA, rows from the top) into <paramref name="rgba"/>.</summary>
    void ReadPixels(RenderTexture source, Span<byte> rgba);
}
