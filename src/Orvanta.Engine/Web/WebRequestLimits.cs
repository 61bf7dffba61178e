namespace Orvanta.Engine;

/// <summary>
/// Caps on a request whose answer comes from outside: the most bytes it may hand back and the most time
/// the whole request (connection, headers and body) may take. A larger answer or a slower one is a failure.
/// </summary>
public sealed record WebRequestLimits(long MaxBytes, TimeSpan? Timeout = null)
{
    /// <summary>Pictures shown from the network: at most 16 MiB of data (the decoder limits their size in pixels).</summary>
    public static readonly WebRequestLimits Picture = new(16L * 1024 * 1024);

    /// <summary>A picture fetched on its own in the background: the picture's size, and the whole download within <paramref name="timeout"/>.</summary>
    public static WebRequestLimits PictureWithin(TimeSpan timeout) => Picture with { Timeout = timeout };
}
