namespace Orvanta.Engine;

/// <summary>
/// Caps on a request whose answer comes from outside: the most bytes it may hand back and the most time
/// the whole request (connection, headers and body) may take. A larger answer or a slower one is a failure.
/// </summary>
public sealed record WebRequestLimits(long MaxBytes, TimeSpan? Timeout = null)
{
    /// <summary>Pictures shown from the network: at most 16 MiB of data and 8,192 pixels on a side.</summary>
    public static readonly WebRequestLimits Picture = new(16L * 1024 * 1024);

    /// <summary>The longest side a downloaded picture may declare.</summary>
    public const int MaxPictureSide = 8192;
}
