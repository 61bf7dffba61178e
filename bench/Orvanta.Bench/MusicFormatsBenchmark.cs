using System.Diagnostics;
using Orvanta.Engine;

namespace Orvanta.Bench;

/// <summary>
/// Every format the music bar offers, as a 60-minute file made here from the MP3 benchmark's music:
/// "playable" is the load until the first 0.1 s of samples is ready; "seek" is a read of 0.1 s at the
/// middle by a fresh reader (a new decode there, as a slider press makes); memory is what both add at
/// their peak. These figures decided which formats keep a decoder of their own.
/// </summary>
internal static class MusicFormatsBenchmark
{
    private static readonly (string Format, string Codec)[] Formats =
    [
        ("mp3", "libmp3lame"), ("ogg", "libvorbis"), ("wav", "pcm_s16le"), ("flac", "flac"), ("m4a", "aac"), ("opus", "libopus"),
    ];

    public static void Run(string folder)
    {
        var mp3 = AudioBenchmark.LongMp3(folder, 60);
        if (mp3 is null) return;
        // The files are made side by side once, then kept for later runs.
        var files = Formats.Select(f => (f.Format, Path: Path.Combine(folder, $"music-60min.{f.Format}"), f.Codec)).ToArray();
        Parallel.ForEach(files, f =>
        {
            if (f.Format == "mp3" || File.Exists(f.Path)) return;
            Encode(mp3, f.Path, f.Codec);
        });
        foreach (var (format, path, _) in files)
        {
            string file = format == "mp3" ? mp3 : path;
            if (!File.Exists(file)) { Console.WriteLine($"music {format} 60 min: the file could not be made"); continue; }
            Measure(format, file);
        }
    }

    private static void Measure(string format, string path)
    {
        // The median of five rounds after one that warms the disk cache and the code: the machine is shared.
        var playable = new List<double>();
        var seek = new List<double>();
        double memory = 0;
        for (int round = 0; round < 6; round++)
        {
            using var peak = PeakMemory.Start();
            var watch = Stopwatch.StartNew();
            var clip = AudioClip.Load(path);
            while (clip.LoadState == AudioClipLoadState.Loading) Thread.Sleep(1);
            if (clip.LoadState != AudioClipLoadState.Loaded) throw new InvalidOperationException(clip.Error);
            double ready = watch.Elapsed.TotalMilliseconds;
            var block = new float[clip.Frequency / 10 * clip.Channels];
            watch.Restart();
            clip.GetData(block, clip.Samples / 2);
            if (round == 0) continue;
            playable.Add(ready);
            seek.Add(watch.Elapsed.TotalMilliseconds);
            memory = Math.Max(memory, peak.AddedMegabytes);
        }
        Console.WriteLine($"music {format} 60 min: playable in {Median(playable):F0} ms, seek in {Median(seek):F0} ms, peak memory +{memory:F0} MB " +
                          "(budget 150 ms, 150 ms, 64 MB; medians of 5)");
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static void Encode(string source, string path, string codec)
    {
        string partial = path + ".part" + Path.GetExtension(path);
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-y", "-i", source, "-map", "0:a", "-c:a", codec, partial })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) File.Move(partial, path, overwrite: true);
        else Console.WriteLine($"ffmpeg could not make {Path.GetFileName(path)}: {err}");
    }
}
