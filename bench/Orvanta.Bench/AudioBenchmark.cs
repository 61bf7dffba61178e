/*
 * Measures audio work through the engine's own clips and sources and prints each figure to the
 * console. Run makes MP3s with ffmpeg in a fixed temp folder, or reuses those of an earlier run,
 * then times decoding, plays an hour-long file through, and ends with spectrum queries on
 * generated noise, which need no file. A false from MakeMp3 only skips the figures that depend on
 * it, while a clip that fails to load throws and ends the run. MusicBenchmark shares LongMp3,
 * MakeMp3 and the same folder and file names, so a change to the naming here must be made there
 * too.
 */
using System.Diagnostics;
using Orvanta.Engine;

namespace Orvanta.Bench;

/// <summary>
/// MP3 decoding (speed against real time on one core, time from the load call to ready-to-play) on
/// files that ffmpeg makes here, streamed playback of a 60-minute file on the manual clock (speed,
/// share of a core, peak memory), and the cost and allocations of spectrum queries sharing one source.
/// </summary>
public sealed class AudioBenchmark : IBenchmark
{
    public string Name => "audio";

    public void Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "orvanta-bench-audio");
        Directory.CreateDirectory(folder);
        foreach (int minutes in new[] { 3, 5 })
        {
            string path = Path.Combine(folder, $"music-{minutes}min-192k.mp3");
            if (!File.Exists(path) && !MakeMp3(path, minutes * 60))
            {
                Console.WriteLine("ffmpeg is missing or failed: the MP3 figures are skipped.");
                // Leaves the loop rather than trying the longer file; the hour file below is still
                // attempted and prints its own message.
                break;
            }
            DecodeFigures(path, minutes * 60);
        }
        if (LongMp3(folder, 60) is { } hour) PlayThrough(hour, 60);
        SpectrumFigures();
    }

    /// <summary>A generated music file of the given length, made once and kept in the benchmark folder.</summary>
    internal static string? LongMp3(string folder, int minutes)
    {
        string path = Path.Combine(folder, $"music-{minutes}min-192k.mp3");
        if (File.Exists(path) || MakeMp3(path, minutes * 60)) return path;
        Console.WriteLine($"ffmpeg is missing or failed: the {minutes}-minute figures are skipped.");
        return null;
    }

    /// <summary>
    /// Plays a long file through on the manual clock, as the offline renderer does: the null output
    /// waits for the decoder, so this is decoding speed with the mixer reading in real playback order.
    /// </summary>
    private static void PlayThrough(string path, int minutes)
    {
        using var host = new HeadlessHost();
        // One second a step, so an hour of music takes about 3,600 steps.
        host.FrameDuration = 1.0;
        using var memory = PeakMemory.Start();
        var clip = AudioClip.Load(path);
        while (clip.LoadState == AudioClipLoadState.Loading) Thread.Sleep(1);
        // The wait ends on any state other than Loading, so a failed load surfaces here with the
        // clip's own error.
        if (clip.LoadState != AudioClipLoadState.Loaded) throw new InvalidOperationException(clip.Error);
        var source = host.World.CreateObject("Music").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        // Taken after loading and Play, so the CPU and wall figures leave the load out; the memory
        // figure, started earlier, includes it.
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        int frames = 0;
        // The frame limit keeps a source that never stops from hanging the run: 60 minutes allows
        // 3,610 steps, ten beyond the nominal length.
        while (source.IsPlaying && frames < minutes * 60 + 10)
        {
            host.Step();
            frames++;
        }
        double wall = watch.Elapsed.TotalSeconds;
        // Processor time sums all threads of the process, so decoding on another thread is counted
        // and the figure can differ from the wall time.
        double used = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        Console.WriteLine($"{minutes}-minute MP3 streamed through on the manual clock: {clip.Length:F0} s of music in {wall:F1} s " +
                          $"({clip.Length / wall:F0}× real time, {clip.Length / used:F0}× per core of CPU used), " +
                          $"decoding at real time takes {100 * used / clip.Length:F2} % of one core, peak memory +{memory.AddedMegabytes:F0} MB");
    }

    internal static bool MakeMp3(string path, int seconds)
    {
        // Music-like content: two tones over pink noise, stereo 44.1 kHz, 192 kb/s constant rate.
        // Written beside the final name and renamed when complete, so a run that is stopped leaves no half file.
        string partial = path + ".part";
        // The output format is named with -f mp3 because ffmpeg cannot infer it from the .part
        // ending, and -y lets it overwrite a partial file left by a stopped run.
        var info = new ProcessStartInfo("ffmpeg")
        {
            ArgumentList =
            {
                "-hide_banner", "-loglevel", "error", "-y",
                "-f", "lavfi", "-i", $"anoisesrc=d={seconds}:c=pink:r=44100:a=0.25",
                "-f", "lavfi", "-i", $"sine=f=220:r=44100:d={seconds}",
                "-f", "lavfi", "-i", $"sine=f=1760:r=44100:d={seconds}",
                "-filter_complex", "[0][1][2]amix=inputs=3,aformat=channel_layouts=stereo",
                "-c:a", "libmp3lame", "-b:a", "192k", "-f", "mp3", partial,
            },
            RedirectStandardError = true,
        };
        try
        {
            using var p = Process.Start(info)!;
            // Read to the end before waiting: if the error pipe filled up with nobody reading it,
            // ffmpeg would block and WaitForExit would never return.
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) Console.WriteLine(err);
            if (p.ExitCode != 0 || !File.Exists(partial)) return false;
            File.Move(partial, path, overwrite: true);
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program cannot be started, for instance when it
            // is not on the path; callers treat it like a failed encode.
            return false;
        }
    }

    private static void DecodeFigures(string path, int seconds)
    {
        // Read once up front, so the decode timings contain no disk access.
        var bytes = File.ReadAllBytes(path);
        AudioClip.DecodeNow(bytes, Path.GetFileName(path)); // warm the native library
        var decode = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            var watch = Stopwatch.StartNew();
            var clip = AudioClip.DecodeNow(bytes, Path.GetFileName(path));
            // Recorded before the state check, so only the decode call is timed.
            decode.Add(watch.Elapsed.TotalMilliseconds);
            if (clip.LoadState != AudioClipLoadState.Loaded) throw new InvalidOperationException(clip.Error);
        }
        // The second series starts from the path instead of the bytes, so it also covers whatever
        // Load does before the clip leaves the Loading state. Sleep(0) polls without adding a
        // millisecond of waiting to each figure.
        var ready = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            // Clears the samples of earlier clips, so that collecting them is less likely to fall
            // inside the timed part.
            GC.Collect();
            var watch = Stopwatch.StartNew();
            var clip = AudioClip.Load(path);
            while (clip.LoadState == AudioClipLoadState.Loading) Thread.Sleep(0);
            ready.Add(watch.Elapsed.TotalMilliseconds);
            if (clip.LoadState != AudioClipLoadState.Loaded) throw new InvalidOperationException(clip.Error);
        }
        double d = Median(decode), r = Median(ready);
        // Speed is music time over decode time: 180 s decoded in 600 ms gives 180 * 1000 / 600 =
        // 300× real time.
        Console.WriteLine($"MP3 {seconds / 60} min 192 kb/s ({bytes.Length / 1024} KiB) → 48 kHz float: decode {d:F0} ms = {seconds * 1000 / d:F0}× real time; " +
                          $"load call to ready-to-play {r:F0} ms (median of 5)");
    }

    private static void SpectrumFigures()
    {
        using var host = new HeadlessHost();
        var random = new Random(1);
        // Four seconds of interleaved stereo at 48 kHz, 384,000 floats; Create takes the length
        // per channel, hence the half, 192,000.
        var noise = new float[48000 * 2 * 4];
        // The fixed seed gives the same samples on each run, between -0.5 and 0.5.
        for (int i = 0; i < noise.Length; i++) noise[i] = (float)(random.NextDouble() * 2 - 1) * 0.5f;
        var clip = AudioClip.Create("noise", noise.Length / 2, 2, 48000);
        clip.SetData(noise, 0);
        var source = host.World.CreateObject("Music").AddComponent<AudioSource>();
        source.Clip = clip;
        // The clip is far shorter than the measured frames may last, so it loops to keep sounding.
        source.Loop = true;
        source.Play();
        host.Step(30);

        foreach (int size in new[] { 1024, 8192 })
        {
            var spectrums = new float[10][];
            // Each query gets its own buffer, allocated here so that the buffers do not count in
            // the bytes per query.
            for (int i = 0; i < 10; i++) spectrums[i] = new float[size];
            foreach (int sharing in new[] { 1, 10 })
            {
                const int frames = 400;
                for (int f = 0; f < 20; f++) { host.Step(); Query(source, spectrums, sharing); }
                long ticks = 0, bytes = 0;
                for (int f = 0; f < frames; f++)
                {
                    // Stepped outside the timed part: the source moves on between frames, while
                    // all queries of one frame come between the same two steps, which is the case
                    // where they could share work.
                    host.Step();
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    // Started after the allocation counter is read and stopped before it is read
                    // again, so reading that counter is not timed.
                    long t0 = Stopwatch.GetTimestamp();
                    Query(source, spectrums, sharing);
                    ticks += Stopwatch.GetTimestamp() - t0;
                    bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                }
                // Time is per frame for all the sharing queries together, while bytes are also
                // divided by the number sharing. At 10^9 ticks a second, 4,000,000 ticks over 400
                // frames give 10 µs.
                double us = ticks * 1e6 / Stopwatch.Frequency / frames;
                Console.WriteLine($"spectrum N = {size}, {sharing} spectrum(s) sharing a source: {us:F1} µs per frame, " +
                                  $"{(double)bytes / frames / sharing:F0} bytes allocated per query");
            }
        }

        var output = new float[256];
        // The host is not stepped between these calls, so they measure repeated reads without the
        // world advancing.
        var r = Measure.Repeat(100, 10000, () => source.GetOutputData(output, 0));
        Measure.Print("output data, 256 samples", r);
    }

    private static void Query(AudioSource source, float[][] spectrums, int count)
    {
        for (int i = 0; i < count; i++) source.GetSpectrumData(spectrums[i], 0, FftWindow.BlackmanHarris);
    }

    private static double Median(List<double> values)
    {
        // Sorts the caller's list in place. Five values give the third smallest, an even count
        // gives the upper of the middle two, and an empty list throws.
        values.Sort();
        return values[values.Count / 2];
    }
}
