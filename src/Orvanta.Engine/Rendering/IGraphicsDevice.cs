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
    /// <summary>Writes the window as it was last shown to a PNG file (headless: a picture of the background colour).</summary>
    void CaptureScreenshot(string path);
    /// <summary>Draws what the camera sees into the texture now.</summary>
    void Render(Camera camera, RenderTexture target);
    /// <summary>Copies the texture's pixels (RGBA, rows from the top) into <paramref name="rgba"/>.</summary>
    void ReadPixels(RenderTexture source, Span<byte> rgba);
}
