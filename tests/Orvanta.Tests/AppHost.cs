using System.Numerics;
using Orvanta.Engine;
using Orvanta.Music;

namespace Orvanta.Tests;

/// <summary>
/// The app on the headless host: its screens registered and one of them loaded, as the app starts it.
/// The set-up every test of a screen begins with.
/// </summary>
internal static class AppHost
{
    /// <summary>A headless host with the app's screens, <paramref name="screen"/> loaded and <paramref name="steps"/> frames run.</summary>
    /// <param name="demoTrack">False: the editor loads no start music, so no decode runs that the test does not need.</param>
    /// <param name="screenSize">The window size the screen is built for; the host's own when not given.</param>
    public static HeadlessHost Start(string screen, PlatformProfile profile = PlatformProfile.Desktop, int steps = 1, bool demoTrack = true, Vector2? screenSize = null)
    {
        var host = new HeadlessHost(profile);
        try
        {
            if (screenSize is { } size) host.World.ScreenSize = size;
            AppScreens.Register(host.World);
            host.World.Screens.Load(screen);
            host.Step(steps);
            if (!demoTrack)
            {
                foreach (var music in host.World.FindObjectsOfType<SelectMusic>()) music.StartMusicPath = null;
                host.Step();
            }
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }
}
