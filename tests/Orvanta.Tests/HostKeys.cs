using Orvanta.Engine;

namespace Orvanta.Tests;

/// <summary>Keys pressed on the headless host as a user presses them.</summary>
internal static class HostKeys
{
    /// <summary>Holds <paramref name="keys"/> down together for one frame, then lets them go for one.</summary>
    public static void Chord(this HeadlessHost host, params KeyCode[] keys)
    {
        foreach (var key in keys) host.Input.ReportKey(key, true);
        host.Step();
        foreach (var key in keys) host.Input.ReportKey(key, false);
        host.Step();
    }
}
