using System.Collections;
using Orvanta.Engine;

namespace Orvanta;

/// <summary>
/// Runs the app's frame loop without a window until the frame limit or the scenario's end. With a
/// scenario the clock is stepped a frame at a time (fast and repeatable); otherwise it runs in real time.
/// </summary>
public static class HeadlessRun
{
    public static int Run(AppOptions options)
    {
        var paths = AppPaths.ForCurrentUser();
        paths.EnsureCreated();
        var manual = new ManualClock();
        bool scripted = options.ScriptPath is not null;
        using var world = new World(new WorldOptions { Clock = scripted ? manual : new StopwatchClock(), Paths = paths, Platform = options.Platform });
        world.Presenter = new HeadlessPresenter(world);
        AppScreens.Register(world);
        world.Screens.Load(AppScreens.First);
        world.Log.Info($"Orvanta started headless in the {options.Platform.Profile} profile.");
        IEnumerator? script = scripted ? ScriptPlayer.FromFile(world, options.ScriptPath!).Run() : null;
        int limit = options.Frames ?? (scripted ? int.MaxValue : 600);
        int frames = 0, exitCode = 0;
        for (; frames < limit; frames++)
        {
            if (script is not null)
            {
                try
                {
                    if (!script.MoveNext()) break;
                }
                catch (ScriptException e)
                {
                    world.Log.Error(e.Message);
                    Console.Error.WriteLine(e.Message);
                    exitCode = 1;
                    break;
                }
                manual.Advance(1.0 / 60.0);
            }
            if (options.ScreenshotPath is not null && frames == limit - 1)
                world.Services.Get<IGraphicsDevice>().CaptureScreenshot(Path.GetFullPath(options.ScreenshotPath));
            world.RunFrame();
            if (AppLifetime.For(world).QuitRequested) break;
            if (script is null) Thread.Sleep(16);
        }
        world.NotifyQuit();
        world.Log.Info($"Stopped after {frames} frames on the screen \"{world.Screens.ActiveScreenName}\".");
        return exitCode;
    }
}
