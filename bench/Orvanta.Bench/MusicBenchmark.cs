using System.Diagnostics;
using Orvanta.Engine;
using Orvanta.Music;

namespace Orvanta.Bench;

/// <summary>
/// The music bar: time from the (+) pick of a 5-minute MP3 to music that plays (the panel answered at
/// once, frames stepped as fast as the loop can), for the source path and for the MP3 file player;
/// the same for 5, 60 and 180-minute files with the memory the pick and the first seconds of playing
/// add at their peak; and the bytes a frame allocates while the music plays and the bar follows it.
/// </summary>
public sealed class MusicBenchmark : IBenchmark
{
    public string Name => "music";

    public void Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "orvanta-bench-audio");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "music-5min-192k.mp3");
        if (!File.Exists(path) && !AudioBenchmark.MakeMp3(path, 300))
        {
            Console.WriteLine("ffmpeg is missing or failed: the music figures are skipped.");
            return;
        }
        MusicFormatsBenchmark.Run(folder);
        foreach (var profile in new[] { PlatformProfile.Desktop, PlatformProfile.Windows })
            PickToPlayable(profile, path);
        foreach (int minutes in new[] { 5, 60, 180 })
            if (AudioBenchmark.LongMp3(folder, minutes) is { } file) LongMusic(file, minutes);
        FrameAllocations(path);
    }

    /// <summary>One pick of a long file: time to playable, and the memory added up to a few seconds into playing it.</summary>
    private static void LongMusic(string path, int minutes)
    {
        var (host, music) = Bar(PlatformProfile.Desktop);
        using (host)
        {
            // Touch the file once so the figure is the decoder's, not the disk's.
            using (var warm = File.OpenRead(path)) warm.CopyTo(Stream.Null);
            using var memory = PeakMemory.Start();
            host.FilePanels.Answer(path);
            var watch = Stopwatch.StartNew();
            music.LoadAudioButtonClicked();
            while (!Playable(music, path))
            {
                Thread.Sleep(1);
                host.Step();
                if (watch.Elapsed.TotalSeconds > 60) throw new TimeoutException("The music did not become playable.");
            }
            double playable = watch.Elapsed.TotalMilliseconds;
            music.Play();
            for (int f = 0; f < 180; f++) host.Step();
            if (!music.source!.IsPlaying) throw new InvalidOperationException("The picked music does not play.");
            Console.WriteLine($"long music {minutes} min: playable in {playable:F0} ms, peak memory +{memory.AddedMegabytes:F0} MB " +
                              $"(budget 150 ms, 64 MB; length {music.source.Clip!.Length / 60:F1} min)");
        }
    }

    private static (HeadlessHost Host, SelectMusic Music) Bar(PlatformProfile profile)
    {
        var host = new HeadlessHost(profile);
        var obj = host.World.CreateObject("MusicController");
        var source = obj.AddComponent<AudioSource>();
        var music = obj.AddComponent<SelectMusic>();
        music.source = source;
        music.MusicFolder = Path.Combine(Path.GetTempPath(), "orvanta-bench-no-music");
        var player = obj.AddComponent<Mp3FilePlayer>();
        player.OutputSource = source;
        music.Mp3Player = player;
        music.PathLbl = host.World.CreateObject("Path").AddComponent<Text>();
        music.MusicFileNameLbl = host.World.CreateObject("Name").AddComponent<Text>();
        music.RenderingPercentageText = host.World.CreateObject("Percent").AddComponent<Text>();
        music.RenderingSlider = host.World.CreateObject("Slider").AddComponent<Slider>();
        music.PlayButton = host.World.CreateObject("Play").AddComponent<Button>();
        music.StopButton = host.World.CreateObject("Stop").AddComponent<Button>();
        host.Step();
        return (host, music);
    }

    private static bool Playable(SelectMusic music, string path)
    {
        if (music.World.Platform.IsWindows) return music.Mp3Player is { IsLoading: false } player && player.TargetFile == path;
        return music.source!.Clip is { IsReadyToPlay: true } && music.PathLbl!.Value == MusicLocation.ToFileUri(path);
    }

    private static void PickToPlayable(PlatformProfile profile, string path)
    {
        var (host, music) = Bar(profile);
        using (host)
        {
            var times = new List<double>();
            for (int run = 0; run < 6; run++)
            {
                music.Stop();
                music.source!.Clip = null;
                music.Mp3Player!.LoadFile("");
                music.PathLbl!.Value = "";
                host.Step();
                GC.Collect();
                host.FilePanels.Answer(path);
                var watch = Stopwatch.StartNew();
                music.LoadAudioButtonClicked();
                while (!Playable(music, path))
                {
                    Thread.Sleep(1);
                    host.Step();
                    if (watch.Elapsed.TotalSeconds > 30) throw new TimeoutException("The music did not become playable.");
                }
                music.Play();
                host.Step();
                if (!music.source.IsPlaying) throw new InvalidOperationException("The picked music does not play.");
                if (run > 0) times.Add(watch.Elapsed.TotalMilliseconds); // the first run warms the decoder
            }
            times.Sort();
            Console.WriteLine($"pick to playable, 5-minute MP3, {profile} profile: median {times[times.Count / 2]:F0} ms, " +
                              $"worst {times[^1]:F0} ms of {times.Count} (budget 500 ms)");
        }
    }

    private static void FrameAllocations(string path)
    {
        var (host, music) = Bar(PlatformProfile.Desktop);
        using (host)
        {
            music.SelectFile(path);
            while (music.source!.Clip is not { IsReadyToPlay: true })
            {
                Thread.Sleep(1);
                host.Step();
            }
            host.Step();
            music.Play();
            var r = Measure.Repeat(120, 600, () => host.Step());
            Measure.Print("frame with the music playing and the bar following it", r);
        }
    }
}
