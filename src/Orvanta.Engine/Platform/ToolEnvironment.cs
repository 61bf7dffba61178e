using System.Globalization;

namespace Orvanta.Engine;

/// <summary>
/// Whose environment variables point the engine at its outside programs where no world is at hand.
/// A clip decodes with ffmpeg on whichever thread loads it, with no world to ask for the app's identity,
/// so the app names it here once at start, before anything loads. It is fixed from then on: naming a
/// different identity later is refused, so nothing can change it under a running decode. Tools and
/// tests that never name one read the neutral identity's variables.
/// </summary>
public static class ToolEnvironment
{
    /// <summary>How long a decoding ffmpeg may go without delivering a byte when no variable says otherwise.</summary>
    public static readonly TimeSpan DefaultStallLimit = TimeSpan.FromSeconds(20);

    private static AppIdentity? _identity;

    /// <summary>The identity the app named at start, else the neutral one.</summary>
    public static AppIdentity Identity => Volatile.Read(ref _identity) ?? AppIdentity.Unnamed;

    /// <summary>Names the app the tools run for; naming the same one again is harmless, a different one is refused.</summary>
    public static void Use(AppIdentity app)
    {
        var before = Interlocked.CompareExchange(ref _identity, app, null);
        if (before is not null && before != app)
            throw new InvalidOperationException($"The outside programs already run for {before.Name}; they cannot switch to {app.Name}.");
    }

    /// <summary>The stall limit: <paramref name="app"/>'s stall variable in seconds when it is a positive number, else the default.</summary>
    public static TimeSpan DecoderStallLimit(AppIdentity app, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        return double.TryParse(environment(app.FfmpegStallSecondsVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0
            ? TimeSpan.FromSeconds(s) : DefaultStallLimit;
    }
}
