using System.Diagnostics;
using Orvanta.Engine;
using Orvanta.Export;
using Orvanta.Music;
using Orvanta.Project;

namespace Orvanta;

/// <summary>
/// "render": makes a video of a project (or the demo composition) without the editor, in a hidden
/// window (under xvfb-run where there is no display; no sound card is needed). One progress line is
/// rewritten in place; errors are one plain sentence on standard error with a non-zero exit code,
/// and nothing is left at the output path.
/// </summary>
public static class RenderCommand
{
    /// <summary>
    /// Exit codes: 0 is success, and 2 matches what Main returns for bad arguments of the app
    /// itself.
    /// </summary>
    public const int Failed = 1, BadArguments = 2;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        var o = RenderOptions.Parse(args);
        if (o.ShowHelp)
        {
            output.WriteLine(RenderOptions.Usage);
            return 0;
        }
        if (o.Error is not null)
        {
            errors.WriteLine(o.Error);
            errors.WriteLine(RenderOptions.Usage);
            return BadArguments;
        }
        if (o.Join) return SegmentJoin.Run(o.Parts, o.Output, output, errors, o.Sound);
        // A video written over the project's own key file or media would destroy the project.
        if (!o.Demo && ProjectOutputGuard.Problem(o.Output, o.Project!) is { } overProject)
        {
            errors.WriteLine(overProject);
            return BadArguments;
        }
        if (Check(o) is { } problem)
        {
            errors.WriteLine(problem);
            return Failed;
        }
        int segments = o.Segment is not null || o.Tracks == RenderTracks.SoundOnly ? 1
            : o.Segments is { } asked ? ParallelRender.Fit(asked, o.Duration, ParallelRender.ShortestAskedPart)
            : ParallelRender.Choose(o);
        if (o.Segment is null && o.Segments is { } wanted && segments < wanted)
            output.WriteLine($"Rendering in {segments} {(segments == 1 ? "part" : "parts")}, not {wanted}: each part needs at least {ParallelRender.ShortestAskedPart:0.#} s of the video.");
        if (segments > 1) return new ParallelRender(o, segments, Path.GetFullPath(o.Output), output, errors).Run();
        NativeEnvironment.PrepareSoftwareRendering(o.Threads);
        WindowHost host;
        try
        {
            host = new WindowHost(new WindowHostOptions { Identity = OrvantaIdentity.Value, Hidden = true, OpensSoundCard = false, TargetFps = 0, LogToConsole = false, Platform = new PlatformInfo(PlatformProfile.Desktop) });
        }
        catch (InvalidOperationException e)
        {
            errors.WriteLine($"{e.Message} Run it under xvfb-run on a machine without a display.");
            return Failed;
        }
        using (host)
        {
            try { return Render(host, o, Path.GetFullPath(o.Output), output, errors); }
            finally { host.World.NotifyQuit(); }
        }
    }

    /// <summary>What can be told before a window opens: the project is there, the output can be written, ffmpeg is installed.</summary>
    private static string? Check(RenderOptions o)
    {
        if (!o.Demo && !File.Exists(o.Project)) return $"The project \"{o.Project}\" does not exist.";
        var target = Path.GetFullPath(o.Output);
        if (Directory.Exists(target)) return $"The output \"{o.Output}\" is a folder; give a file name such as video.mp4.";
        var folder = Path.GetDirectoryName(target)!;
        if (!Directory.Exists(folder)) return $"The folder \"{folder}\" does not exist.";
        var probe = Path.Combine(folder, $".orvanta-write-check-{Guid.NewGuid():N}");
        try
        {
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The probe's own name means nothing to the user: the folder is what cannot be written.
            return $"The folder \"{folder}\" cannot be written to, so \"{o.Output}\" cannot be made there; choose another folder.";
        }
        if (FfmpegCommand.Locate(OrvantaIdentity.Value) is null) return "The video encoder ffmpeg is not installed; install the Debian package \"ffmpeg\".";
        return null;
    }

    private static int Render(WindowHost host, RenderOptions o, string target, TextWriter output, TextWriter errors)
    {
        var world = host.World;
        AppScreens.Register(world);
        world.Screens.Load(AppScreens.Main);
        host.Step(2);
        var music = world.FindObjectOfType<SelectMusic>()!;
        var renderer = world.FindObjectOfType<VideoRenderer>()!;
        int seen = world.Log.Entries.Count;

        if (!o.Demo)
        {
            var saving = world.FindObjectOfType<SavingSystem>()!;
            saving.OpenProject(Path.GetFullPath(o.Project!));
            host.Step();
            Wait(host, () => !saving.IsBusy, 60);
            host.Step(20); // the load rebuilds the composition a frame after reading, then settles
            if (LastError(world, seen) is { } loadError)
            {
                errors.WriteLine(loadError);
                return Failed;
            }
        }
        if (!Wait(host, () => music.source?.Clip is not { LoadState: AudioClipLoadState.Loading }, 300))
        {
            errors.WriteLine("The music did not finish loading.");
            return Failed;
        }
        host.Step(2); // the music controller looks at the finished load on its next frames
        if (!o.Demo && LastError(world, seen) is { } musicError)
        {
            errors.WriteLine(musicError);
            return Failed;
        }
        if (music.source?.Clip is { IsReadyToPlay: true } clip && o.Start >= clip.Length)
        {
            errors.WriteLine($"--start {o.Start.ToString(System.Globalization.CultureInfo.InvariantCulture)} is past the end of the music, which lasts {clip.Length.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s.");
            return BadArguments;
        }

        string? result = null;
        bool done = false;
        renderer.Finished += path => { result = path; done = true; };
        var request = new RenderRequest(o.Width, o.Height, o.FrameRate, o.BitRate)
        {
            StartSeconds = o.Start,
            DurationSeconds = o.Duration,
            WindowInterval = double.PositiveInfinity,
            Segment = o.Segment,
            EncoderThreads = o.Threads,
            Tracks = o.Tracks,
        };
        seen = world.Log.Entries.Count;
        if (!renderer.Begin(request, target))
        {
            errors.WriteLine(LastError(world, seen) ?? "The render could not start.");
            return Failed;
        }
        var progress = new RenderProgressLine(output, ParallelRender.IsPart);
        var parent = ParallelRender.IsPart ? ParallelRender.WatchParent() : null;
        // Ctrl+C in a terminal reaches every part too: a part leaves stopping to the render that started
        // it, which closes its pipe, so that it drops what it made instead of dying half-way.
        ConsoleCancelEventHandler keepForParent = (_, e) => e.Cancel = true;
        if (parent is not null) Console.CancelKeyPress += keepForParent;
        while (!done)
        {
            if (parent is { IsCompleted: true } && renderer.IsRendering)
            {
                renderer.Cancel();
                errors.WriteLine("The render that started this part has ended; the part was dropped.");
                return Failed;
            }
            if (renderer.IsRendering) progress.Show(renderer.Progress);
            else Thread.Sleep(10); // ffmpeg finishes the file
            host.Step();
        }
        progress.End();
        if (result is null)
        {
            errors.WriteLine(LastError(world, seen) ?? "The render failed.");
            if (File.Exists(target) && new FileInfo(target).Length == 0) File.Delete(target);
            return Failed;
        }
        var p = renderer.Progress;
        if (o.Tracks == RenderTracks.SoundOnly) output.WriteLine($"Wrote {result}: {p.Frames / (double)o.FrameRate:F1} s of sound in {p.ElapsedSeconds:F1} s.");
        else output.WriteLine($"Wrote {result}: {p.Frames} frames, {p.Frames / (double)o.FrameRate:F1} s of video in {p.ElapsedSeconds:F1} s ({p.Speed:F1}× real time).");
        return 0;
    }

    /// <summary>
    /// Steps the host until the condition holds, or returns false after the given real seconds. The
    /// condition is tested first, so one that already holds costs no frame and cannot time out.
    /// </summary>
    private static bool Wait(WindowHost host, Func<bool> condition, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(5);
            host.Step();
        }
        return true;
    }

    /// <summary>The message of the last "Error" notice since entry <paramref name="since"/> of the log.</summary>
    private static string? LastError(World world, int since)
    {
        // Must match how the log words an error notice; otherwise callers fall back to their
        // general messages. An entry reading Notice "Error": Disk full comes back as "Disk full".
        const string prefix = "Notice \"Error\": ";
        var entries = world.Log.Entries;
        // Searched from the end, so the latest error wins when a stage logged several.
        for (int i = entries.Count - 1; i >= Math.Min(since, entries.Count); i--)
            if (entries[i].Message.StartsWith(prefix, StringComparison.Ordinal)) return entries[i].Message[prefix.Length..];
        return null;
    }
}
