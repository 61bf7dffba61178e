using System.Diagnostics;
using Orvanta.Engine;
using Orvanta.Music;

namespace Orvanta.Bench;

/// <summary>
/// The editor in the real window with the music list open, once with 10 rows and once with 2,000 (a music
/// folder of empty .mp3 files): milliseconds and bytes a frame, the list at its top and scrolled to its
/// middle. A list's cost should not grow with its length.
/// </summary>
public sealed class MusicListBenchmark : IBenchmark
{
    public string Name => "music-list";

    public void Run()
    {
        var results = new List<(int Rows, double Top, double Middle)>();
        foreach (int rows in new[] { 10, 2000 })
        {
            var root = Path.Combine(Path.GetTempPath(), "orvanta-bench-" + Guid.NewGuid().ToString("N"));
            var music = Path.Combine(root, "music");
            Directory.CreateDirectory(music);
            for (int i = 0; i < rows; i++) File.WriteAllBytes(Path.Combine(music, $"Track {i:D4}.mp3"), Array.Empty<byte>());
            string? previous = Environment.GetEnvironmentVariable("XDG_MUSIC_DIR");
            Environment.SetEnvironmentVariable("XDG_MUSIC_DIR", music);
            try
            {
                using var host = new WindowHost(new WindowHostOptions { Paths = AppPaths.UnderRoot(root), TargetFps = 0, Platform = new PlatformInfo(PlatformProfile.Desktop) });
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
        Console.WriteLine($"2,000 rows cost {results[1].Top - results[0].Top:F2} ms a frame more than 10 at the top, {results[1].Middle - results[0].Middle:F2} ms scrolled to the middle");
    }

    private static double Report(WindowHost host, string what)
    {
        host.Step(60);
        GC.Collect();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 600;
        var watch = Stopwatch.StartNew();
        host.Step(frames);
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double ms = watch.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"{what}: {ms:F2} ms a frame, {bytes / (double)frames:F0} bytes allocated a frame");
        return ms;
    }
}
