using Orvanta.Engine;

namespace Orvanta;

/// <summary>
/// Runs the app's frame loop without a window until the frame limit or the scenario's end. With a
/// scenario the clock is stepped a frame at a time (fast and repeatable) and the file panels are the
/// in-app chooser, answered by the scenario's steps; otherwise it runs in real time.
/// </summary>
public static class HeadlessRun
{
    private const double FrameSeconds = 1.0 / 60.0;

    /// <param name="paths">The folders to use; the current user's by default.</param>
    public static int Run(AppOptions options, AppPaths? paths = null)
    {
        paths ??= AppPaths.ForCurrentUser(OrvantaIdentity.Value);
        paths.EnsureCreated();
        var manual = new ManualClock();
        bool scripted = options.ScriptPath is not null;
        using var world = new World(new WorldOptions { Clock = scripted ? manual : new StopwatchClock(), Paths = paths, Platform = options.Platform, Identity = OrvantaIdentity.Value });
        var scenario = new ScenarioRun(world.Log);
        // The scenario's next step, then the clock's next frame: what the world's frames and the chooser's frames both wait on.
        bool NextFrame()
        {
            if (!scenario.Advance()) return false;
            manual.Advance(FrameSeconds);
            return true;
        }
        HostWiring.Wire(world, new HostSetup { Kind = HostKind.Headless, Scripted = scripted, ModalHost = new HeadlessModalHost(world, NextFrame) });
        AppScreens.Register(world);
        world.Screens.Load(AppScreens.First);
        world.Log.Info($"Orvanta started headless in the {options.Platform.Profile} profile.");
        if (scripted) scenario.Play(ScriptPlayer.FromFile(world, options.ScriptPath!).Run());
        int limit = options.Frames ?? (scripted ? int.MaxValue : 600);
        int frames = 0;
        for (; frames < limit; frames++)
        {
            if (scripted && !NextFrame()) break;
            if (options.ScreenshotPath is not null && frames == limit - 1)
                world.Services.Get<IGraphicsDevice>().CaptureScreenshot(Path.GetFullPath(options.ScreenshotPath));
            world.RunFrame();
            // A scenario can end inside a modal panel, in the middle of a frame.
            if (scenario.IsOver || AppLifetime.For(world).QuitRequested) break;
            if (!scripted) Thread.Sleep(16);
        }
        world.NotifyQuit();
        world.Log.Info($"Stopped after {frames} frames on the screen \"{world.Screens.ActiveScreenName}\".");
        return scenario.ExitCode;
    }
}
