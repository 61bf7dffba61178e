using System.Diagnostics;
using System.Globalization;
using Orvanta.Export;

namespace Orvanta.Bench;

/// <summary>
/// The whole render command a user types (`./scripts/run render --demo`, 20 s of the demo) against the
/// one-line ffmpeg spectrum video of the same track, size, length, frame rate and bit rate, each timed
/// whole from start to exit. They run in turn, side by side, three rounds, and the medians are
/// compared; the machine's load average is printed with each figure, since other work on it moves them.
/// </summary>
public static class ExportVsFfmpegLine
{
    private const int Rounds = 3;
    private const double Seconds = 20;

    public static void Run(string folder)
    {
        var root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
        var run = Path.Combine(root, "scripts", "run");
        var track = Path.Combine(root, "src", "Orvanta", "assets", "music", "DemoTrack.mp3");
        Time(run, "--help"); // the first run after a build stamps it; the timed ones do not build
        foreach (var (w, h, fps) in new[] { (1280, 720, 30), (1920, 1080, 30), (1920, 1080, 60), (3840, 2160, 30) })
        {
            var ours = new List<double>();
            var line = new List<double>();
            var loads = new List<string>();
            var output = Path.Combine(folder, $"line-{w}x{h}.mp4");
            try
            {
                for (int round = 0; round < Rounds; round++)
                {
                    loads.Add(Load());
                    ours.Add(Time(run, "render", "--demo", output, "--size", $"{w}x{h}", "--fps", N(fps), "--duration", N((int)Seconds)));
                    line.Add(Time("ffmpeg", "-v", "error", "-y", "-i", track, "-filter_complex",
                        $"[0:a]showfreqs=s={w}x{h}:mode=bar:fscale=log:r={fps},format=yuv420p[v]", "-map", "[v]", "-map", "0:a",
                        "-c:v", "libx264", "-preset", "veryfast", "-b:v", N(RecordCam.VideoBitRate), "-c:a", "aac", "-t", N((int)Seconds), output));
                }
            }
            catch (InvalidOperationException e)
            {
                // One size that fails says so and the others are still measured.
                Console.WriteLine($"export {w}x{h}@{fps}: failed: {e.Message}");
                continue;
            }
            double a = Median(ours), b = Median(line);
            Console.WriteLine($"export {w}x{h}@{fps}: orvanta {a:F2} s, ffmpeg line {b:F2} s, speed vs ffmpeg line {b / a:F2} (load {string.Join(" ", loads)}; rounds {string.Join(" ", ours.Select(x => x.ToString("F2", CultureInfo.InvariantCulture)))} / {string.Join(" ", line.Select(x => x.ToString("F2", CultureInfo.InvariantCulture)))})");
            File.Delete(output);
        }
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

    /// <summary>Seconds from the start of <paramref name="program"/> to its exit; a failure throws with what the program said.</summary>
    private static double Time(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        watch.Stop();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(" ", args)} failed: {errors.Result}{output.Result}");
        return watch.Elapsed.TotalSeconds;
    }
}
