using System.Diagnostics;
using Orvanta.Engine;
using Orvanta.Music;

namespace Orvanta.Bench;

/// <summary>
/// The editor in the real window with the music list open, once with 10 rows and once with 2,000 (a music
/// folder of empty .mp3 files): milliseconds and bytes a frame, the list at its top and scrolled to its
/// middle. A list's cost should not grow with its length. The machine is shared, so each figure is the
/// best of several rounds, and the comparison uses the processor time the process spent (time other
/// programs took is not in it); the same is measured headless (no drawing).
/// </summary>
public sealed class MusicListBenchmark : IBenchmark
{
    public string Name => "music-list";

    public void Run()
    {
        var results = new List<(int Rows, double Top, double Middle)>();
        // Each size twice, alternating, so a busy spell of the machine does not favour one of them.
        foreach (int rows in new[] { 10, 2000, 10, 2000 })
        {
            var root = Path.Combine(Path.GetTempPath(), "orvanta-bench-" + Guid.NewGuid().ToString("N"));
            var music = Path.Combine(root, "music");
            Directory.CreateDirectory(music);
            for (int i = 0; i < rows; i++) File.WriteAllBytes(Path.Combine(music, $"Track {i:D4}.mp3"), Array.Empty<byte>());
            string? previous = Environment.GetEnvironmentVariable("XDG_MUSIC_DIR");
            Environment.SetEnvironmentVariable("XDG_MUSIC_DIR", music);
            try
            {
                using var host = new WindowHost(new WindowHostOptions { Identity = OrvantaIdentity.Value, Paths = AppPaths.UnderRoot(root), TargetFps = 0, Platform = new PlatformInfo(PlatformProfile.Desktop) });
                AppScreens.Register(host.World);
                host.World.Screens.Load(AppScreens.Main);
                host.Step(3);
                var select = host.World.FindObjectOfType<SelectMusic>()!;
                for (int i = 0; i < 600 && select.MusicRows.Count < rows; i++) host.Step();
                if (select.MusicRows.Count != rows) throw new InvalidOperationException($"The music list shows {select.MusicRows.Count} rows, not {rows}.");
                host.World.Find(MusicBar.ListButtonName)!.GetComponent<Button>()!.Click();
                host.Step(3);
                double top = Report(host, $"editor with the music list open, {rows} rows, at the top");
                var view = host.World.FindObjectsOfType<ScrollRect>().Single(s => s.SceneObject.Name == "MusicList");
                view.VerticalNormalizedPosition = 0.5f;
                double middle = Report(host, $"editor with the music list open, {rows} rows, scrolled to the middle");
                results.Add((rows, top, middle));
            }
            finally
            {
                Environment.SetEnvironmentVariable("XDG_MUSIC_DIR", previous);
                try { Directory.Delete(root, recursive: true); } catch (IOException) { }
            }
        }
        double Best(int rows, Func<(int Rows, double Top, double Middle), double> pick) => results.Where(r => r.Rows == rows).Min(pick);
        Console.WriteLine($"window: 2,000 rows cost {Best(2000, r => r.Top) - Best(10, r => r.Top):F2} ms of processor time a frame more than 10 at the top, "
            + $"{Best(2000, r => r.Middle) - Best(10, r => r.Middle):F2} ms scrolled to the middle");
        RunHeadless();
    }

    /// <summary>The same lists on the headless host: the frame's own work (updates, layout, listing) without drawing.</summary>
    private static void RunHeadless()
    {
        var figures = new List<double>();
        foreach (int rows in new[] { 10, 2000 })
        {
            using var host = new HeadlessHost();
            var music = Path.Combine(host.World.Paths.TemporaryPath, "music");
            Directory.CreateDirectory(music);
            for (int i = 0; i < rows; i++) File.WriteAllBytes(Path.Combine(music, $"Track {i:D4}.mp3"), Array.Empty<byte>());
            string? previous = Environment.GetEnvironmentVariable("XDG_MUSIC_DIR");
            Environment.SetEnvironmentVariable("XDG_MUSIC_DIR", music);
            AppScreens.Register(host.World);
            host.World.Screens.Load(AppScreens.Main);
            host.Step(3);
            var select = host.World.FindObjectOfType<SelectMusic>()!;
            host.WaitFor(() => select.MusicRows.Count == rows);
            Environment.SetEnvironmentVariable("XDG_MUSIC_DIR", previous);
            host.World.Find(MusicBar.ListButtonName)!.GetComponent<Button>()!.Click();
            host.Step(3);
            var best = double.MaxValue;
            for (int round = 0; round < 5; round++)
                best = Math.Min(best, Measure.Repeat(60, 300, () => host.Step()).MicrosecondsEach);
            var last = Measure.Repeat(0, 300, () => host.Step());
            Console.WriteLine($"headless, music list open with {rows} rows: {best:F1} µs a frame (best of 5 rounds), {last.BytesEach:F0} bytes allocated a frame");
            figures.Add(best);
        }
        Console.WriteLine($"headless: 2,000 rows cost {(figures[1] - figures[0]) / 1000:F3} ms a frame more than 10");
    }

    private static double Report(WindowHost host, string what)
    {
        host.Step(60);
        GC.Collect();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 200, rounds = 5;
        double best = double.MaxValue, bestCpu = double.MaxValue;
        var process = Process.GetCurrentProcess();
        for (int round = 0; round < rounds; round++)
        {
            process.Refresh();
            var cpu = process.TotalProcessorTime;
            var watch = Stopwatch.StartNew();
            host.Step(frames);
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds / frames);
            process.Refresh();
            bestCpu = Math.Min(bestCpu, (process.TotalProcessorTime - cpu).TotalMilliseconds / frames);
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{what}: {best:F2} ms a frame, {bestCpu:F2} ms of processor time a frame (all threads; best of {rounds} rounds), {bytes / (double)(frames * rounds):F0} bytes allocated a frame");
        return bestCpu;
    }
}
