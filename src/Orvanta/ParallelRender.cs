using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Orvanta.Engine;
using Orvanta.Export;

namespace Orvanta;

/// <summary>
/// A render split into time ranges rendered at once by processes of this program, each with its share
/// of the cores ("render … --segment I/N --no-sound"), then joined without encoding the pictures again;
/// the sound of the whole is made meanwhile by one more process ("--sound-only"), encoded once, and
/// copied in. The parts are written into a hidden folder beside the video and removed afterwards (also
/// when the render is stopped or ended by a signal); one progress line covers them all. When one part fails or is killed, the others
/// are stopped, nothing is left at the output path and the message names the part.
/// </summary>
public sealed class ParallelRender(RenderOptions options, int segments, string target, TextWriter output, TextWriter errors)
{
    /// <summary>Set for a part started by a parallel render: it reports plain progress lines and stops when its starter's pipe closes.</summary>
    public const string PartVariable = "ORVANTA_RENDER_PART";

    /// <summary>Seconds of video below which a part costs more to start (a process, a window, the project) than it saves.</summary>
    public const double ShortestPart = 5;

    public static bool IsPart => Environment.GetEnvironmentVariable(PartVariable) == "1";

    /// <summary>Completes when the render that started this part closes its pipe, or ends.</summary>
    public static Task WatchParent() => Task.Run(() =>
    {
        using var input = Console.OpenStandardInput();
        var buffer = new byte[64];
        try
        {
            while (input.Read(buffer, 0, buffer.Length) > 0) { }
        }
        catch (IOException) { }
    });

    /// <summary>
    /// The number of parts for this machine: one for every five cores, at most three. Measured on 15
    /// cores, 20 s of the demo at 1920×1080 took 3.2 s in one pass, 2.55 s in two parts, 2.2 s in three
    /// and 2.4–2.45 s in four to six (at 1280×720: 2.4, 1.9, 1.75 and 1.6–1.7 s). A part is never shorter
    /// than <see cref="ShortestPart"/>, since each pays for its own start.
    /// </summary>
    public static int Choose(RenderOptions o, int? cores = null)
    {
        int n = Math.Clamp((o.Threads > 0 ? o.Threads : cores ?? Environment.ProcessorCount) / 5, 1, 3);
        return Fit(n, o.Duration, ShortestPart);
    }

    /// <summary>Seconds of video a part asked for with --segments has at least: more parts than that fills would have nothing to render.</summary>
    public const double ShortestAskedPart = 1;

    /// <summary>At most <paramref name="parts"/>, and no more than a video of <paramref name="seconds"/> (null: not known) fills with parts of <paramref name="shortest"/> seconds.</summary>
    public static int Fit(int parts, double? seconds, double shortest) =>
        seconds is { } s ? Math.Min(parts, Math.Max(1, (int)(s / shortest))) : parts;

    private readonly Part[] _parts = new Part[segments];
    /// <summary>The parts and, when the video has sound, the process that makes it whole beside them.</summary>
    private readonly List<Part> _all = new();

    /// <summary>
    /// The start of the name of the hidden folder beside the video that holds a render's parts and sound
    /// while it runs ("." and the video's name first); what a killed render left is swept by the next one.
    /// </summary>
    public static string WorkFolderPrefix(string target) => $".{Path.GetFileName(target)}.parts-";

    private volatile bool _stopped;

    public int Run()
    {
        var watch = Stopwatch.StartNew();
        string folder = Path.GetDirectoryName(target)!;
        int cores = options.Threads > 0 ? options.Threads : Environment.ProcessorCount;
        int share = Math.Max(1, (int)Math.Ceiling((double)cores / segments));
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            Stop();
        };
        Console.CancelKeyPress += onCancel;
        // Ended from outside (a closed terminal, a job scheduler), it stops its parts and removes what they made.
        using var terminated = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var hungUp = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal);
        Processes.RemoveLeftovers(folder, WorkFolderPrefix(target));
        var work = Processes.OwnedFolder(folder, WorkFolderPrefix(target));
        try
        {
            Directory.CreateDirectory(work);
            // The sound is made in one piece while the parts draw, so the join only copies it.
            string? sound = null;
            if (options.Tracks == RenderTracks.PicturesAndSound)
            {
                sound = Path.Combine(work, "sound.mp4");
                Add(Part.Start("The sound", sound, SoundArguments(sound), SoundCores));
            }
            for (int i = 0; i < segments && !_stopped; i++)
            {
                var path = Path.Combine(work, $"part{i}of{segments}.mp4");
                _parts[i] = Part.Start($"Segment {new VideoSegment(i, segments)}", path, PartArguments(i, path, share), share);
                Add(_parts[i]);
            }
            var line = new RenderProgressLine(output);
            var failed = _stopped ? null : WaitForParts(Parts(), p => p.ExitCode, p => p.Process.WaitForExit(250), () => Show(line, watch));
            // Stopped parts end as failed ones do: the stop is what the user is told of.
            if (_stopped)
            {
                StopAll();
                line.End();
                errors.WriteLine("The render was stopped; no video was written.");
                return RenderCommand.Failed;
            }
            if (failed is not null)
            {
                StopAll();
                line.End();
                // Every part has the same options: one that refuses them speaks for the whole render.
                if (failed.Process.ExitCode == RenderCommand.BadArguments)
                {
                    errors.WriteLine(failed.Reason() + ".");
                    return RenderCommand.BadArguments;
                }
                errors.WriteLine($"{failed.Name} failed{ExitNote(failed.Process.ExitCode)}: {failed.Reason() ?? "it ended without saying why"}. No video was written.");
                return RenderCommand.Failed;
            }
            // A part's last lines can still be on their way after it exits: its frame count is read once they are in.
            foreach (var p in _all) p.WaitForOutput();
            Show(line, watch);
            line.End();
            var made = _parts.Select(p => new PartInfo(options.Width, options.Height, options.FrameRate, p.Frames)).ToList();
            if (SegmentJoin.Join(_parts.Select(p => p.Path).ToList(), target, made.Any(m => m.Frames <= 0) ? null : made, sound) is { } problem)
            {
                errors.WriteLine(problem);
                return RenderCommand.Failed;
            }
            long frames = _parts.Sum(p => p.Frames);
            double seconds = watch.Elapsed.TotalSeconds;
            output.WriteLine($"Wrote {target}: {frames} frames, {frames / (double)options.FrameRate:F1} s of video in {seconds:F1} s ({frames / (double)options.FrameRate / seconds:F1}× real time, {segments} parts at once).");
            return 0;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            StopAll();
            try { Directory.Delete(work, recursive: true); }
            catch (DirectoryNotFoundException) { }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Stop();
    }

    private void Stop()
    {
        _stopped = true;
        StopAll();
    }

    private void Add(Part part)
    {
        lock (_all) _all.Add(part);
    }

    private List<Part> Parts()
    {
        lock (_all) return _all.ToList();
    }

    /// <summary>
    /// Waits until every part has ended well, or one has failed; the failed part, else null.
    /// <paramref name="exitCode"/> is a part's exit code, null while it runs. Each round looks at every
    /// part once and acts on that one look, since a part can end between two looks at it; waiting on a
    /// part that has just ended returns at once and the next round sees it ended.
    /// </summary>
    public static T? WaitForParts<T>(IReadOnlyList<T> parts, Func<T, int?> exitCode, Action<T> waitOn, Action show) where T : class
    {
        var codes = new int?[parts.Count];
        while (true)
        {
            for (int i = 0; i < parts.Count; i++) codes[i] = exitCode(parts[i]);
            int failed = Array.FindIndex(codes, c => c is not null and not 0);
            if (failed >= 0) return parts[failed];
            int running = Array.IndexOf(codes, null);
            if (running < 0) return null;
            show();
            waitOn(parts[running]);
        }
    }

    private void Show(RenderProgressLine line, Stopwatch watch)
    {
        long done = _parts.Sum(p => p.Done), total = _parts.Sum(p => p.Frames);
        // A part tells its frame count once its checks (the project, the music, the range) have passed:
        // until one has, nothing renders, and a refusal comes alone, with no progress line before it.
        if (total == 0) return;
        double seconds = watch.Elapsed.TotalSeconds, fps = seconds > 0 ? done / seconds : 0;
        string left = fps > 0 && total > 0 ? ExportView.Clock((total - done) / fps) : "-:--";
        line.Write($"frame {done}/{(total > 0 ? total : "?")}  {fps:F0} fps  {fps / options.FrameRate:F1}× real time  {left} left  ({segments} parts)");
    }

    private static string ExitNote(int code) => code switch
    {
        137 or -9 => " (killed)",
        > 128 => $" (ended by signal {code - 128})",
        _ => "",
    };

    /// <summary>Stops every part still running: its pipe closes and it drops what it made; one that does not stop in time is killed.</summary>
    private void StopAll()
    {
        var parts = Parts();
        foreach (var p in parts) p.CloseInput();
        foreach (var p in parts)
        {
            if (!p.Process.WaitForExit(10_000))
                try { p.Process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        }
    }

    /// <summary>Cores the sound's process takes: it draws nothing, and decoding and encoding the sound keep one or two busy.</summary>
    private const int SoundCores = 2;

    private List<string> PartArguments(int index, string path, int share)
    {
        var args = CommonArguments(path, share);
        args.InsertRange(args.IndexOf(path), new[] { "--segment", $"{index}/{segments}" });
        args.Add("--no-sound");
        return args;
    }

    private List<string> SoundArguments(string path)
    {
        var args = CommonArguments(path, SoundCores);
        args.Add("--sound-only");
        return args;
    }

    private List<string> CommonArguments(string path, int cores)
    {
        var args = new List<string>();
        if (options.Demo) args.Add("--demo");
        else args.Add(Path.GetFullPath(options.Project!));
        args.AddRange(new[]
        {
            path,
            "--size", $"{options.Width}x{options.Height}", "--fps", Num(options.FrameRate), "--bitrate", Num(options.BitRate),
            "--start", options.Start.ToString("R", CultureInfo.InvariantCulture), "--threads", Num(cores),
        });
        if (options.Duration is { } d) args.AddRange(new[] { "--duration", d.ToString("R", CultureInfo.InvariantCulture) });
        return args;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>One part's process and what it has said.</summary>
    private sealed class Part
    {
        private readonly List<string> _errors = new();
        private readonly ManualResetEventSlim _outputEnded = new();
        private long _done, _frames;

        private Part(string name, string path, Process process)
        {
            Name = name;
            Path = path;
            Process = process;
        }

        /// <summary>What the messages call it: "Segment 1/3", "The sound".</summary>
        public string Name { get; }
        public string Path { get; }
        public Process Process { get; }
        public long Done => Process.HasExited && Process.ExitCode == 0 ? Frames : Interlocked.Read(ref _done);
        public long Frames => Interlocked.Read(ref _frames);
        /// <summary>The exit code once the part has ended; null while it runs.</summary>
        public int? ExitCode => Process.HasExited ? Process.ExitCode : null;

        /// <summary>
        /// Waits (a moment at most) for the end of the ended part's output, so its last progress line is
        /// read; a child it left behind may hold the pipe open.
        /// </summary>
        public void WaitForOutput() => _outputEnded.Wait(TimeSpan.FromSeconds(5));

        public static Part Start(string name, string path, IEnumerable<string> args, int cores)
        {
            var start = SelfStart();
            foreach (var a in args) start.ArgumentList.Add(a);
            start.RedirectStandardInput = start.RedirectStandardOutput = start.RedirectStandardError = true;
            start.UseShellExecute = false;
            start.Environment[PartVariable] = "1";
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LP_NUM_THREADS"))) start.Environment["LP_NUM_THREADS"] = cores.ToString(CultureInfo.InvariantCulture);
            var process = Process.Start(start) ?? throw new InvalidOperationException("A part of the render did not start.");
            var part = new Part(name, path, process);
            process.OutputDataReceived += (_, e) => part.OnOutput(e.Data);
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { Length: > 0 } text) lock (part._errors) part._errors.Add(text);
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return part;
        }

        /// <summary>This program again: the app host itself, or the runtime with this program's assembly.</summary>
        private static ProcessStartInfo SelfStart()
        {
            var self = Environment.ProcessPath ?? "dotnet";
            var start = new ProcessStartInfo(self);
            if (System.IO.Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(ParallelRender).Assembly.Location);
            start.ArgumentList.Add("render");
            return start;
        }

        private void OnOutput(string? line)
        {
            if (line is null) _outputEnded.Set();
            var words = line?.Split(' ');
            if (words is not ["progress", var done, var frames]) return;
            if (long.TryParse(done, CultureInfo.InvariantCulture, out long d)) Interlocked.Exchange(ref _done, d);
            if (long.TryParse(frames, CultureInfo.InvariantCulture, out long f)) Interlocked.Exchange(ref _frames, f);
        }

        /// <summary>The part's own explanation: the first line it wrote on its error output.</summary>
        public string? Reason()
        {
            // Its last words are read, but not waited for beyond a moment: a child it left behind may hold its pipes open.
            Process.WaitForExit(2000);
            lock (_errors) return _errors.FirstOrDefault()?.TrimEnd('.');
        }

        public void CloseInput()
        {
            try { Process.StandardInput.Close(); } catch (Exception e) when (e is IOException or InvalidOperationException) { }
        }
    }
}
