/*
 * Hands the app's identity to the engine, then sends the command line down one of three paths: the
 * render command, a headless run or a window. What the chosen path returns becomes the process's
 * exit code; decided here, 2 means refused arguments and 1 that no window could be shown.
 */
using Orvanta.Engine;

namespace Orvanta;

public static class Program
{
    public static int Main(string[] args)
    {
        OrvantaIdentity.HandToEngine();
        // Tested before AppOptions reads anything, so what follows "render" is judged by
        // RenderOptions alone; the word itself is cut off.
        if (args.Length > 0 && args[0] == "render") return RenderCommand.Run(args[1..], Console.Out, Console.Error);
        var options = AppOptions.Parse(args);
        if (options.Error is not null)
        {
            Console.Error.WriteLine(options.Error);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        if (options.Headless) return HeadlessRun.Run(options);
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(DisplayCheck.Message(OrvantaIdentity.Value, problem));
            return 1;
        }
        try
        {
            return RunWindow(options);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    private static int RunWindow(AppOptions options)
    {
        // Placement is remembered only in a plain run: a script, a screenshot path or a frame
        // limit turns it off.
        using var host = new WindowHost(new WindowHostOptions
        {
            Identity = OrvantaIdentity.Value,
            Platform = options.Platform,
            MaxFrames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            ScriptPath = options.ScriptPath,
            RememberPlacement = options.ScriptPath is null && options.ScreenshotPath is null && options.Frames is null,
        });
        // The screens are registered first, then the first one is loaded by its name.
        AppScreens.Register(host.World);
        host.World.Screens.Load(AppScreens.First);
        host.World.Log.Info($"Orvanta started in the {options.Platform.Profile} profile.");
        return host.Run();
    }
}
