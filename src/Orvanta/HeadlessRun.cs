using Orvanta.Engine;

namespace Orvanta;

/// <summary>Runs the app's frame loop without a window, in real time, until the frame limit.</summary>
public static class HeadlessRun
{
    public static int Run(AppOptions options)
    {
        var paths = AppPaths.ForCurrentUser();
        paths.EnsureCreated();
        using var world = new World(new WorldOptions { Clock = new StopwatchClock(), Paths = paths, Platform = options.Platform });
        world.Presenter = new HeadlessPresenter(world);
        AppScreens.Register(world);
        world.Screens.Load(AppScreens.First);
        world.Log.Info($"Orvanta started headless in the {options.Platform.Profile} profile.");
        int frames = options.Frames ?? 600;
        for (int i = 0; i < frames; i++)
        {
            world.RunFrame();
            Thread.Sleep(16);
        }
        world.NotifyQuit();
        world.Log.Info($"Stopped after {frames} frames on the screen \"{world.Screens.ActiveScreenName}\".");
        return 0;
    }
}
