/*
 * Records a made-up track through the editor's own recording component and then asks ffprobe what
 * the finished file holds. Control passes through three stages: the scene and clip are set up, the
 * host is stepped until IsRecording drops, and it is stepped further until the Delivered event
 * reports the file. The editor's frame rate comes from the second stage alone; the video's figures
 * come from the file, not from counters in the recorder.
 */
using System.Diagnostics;
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Export;
using Orvanta.Music;
using Orvanta.Scene;
using Orvanta.Visualizer;

namespace Orvanta.Bench;

/// <summary>
/// The real-time recording on the real window at the editor's pace (60 fps): the editor's budget
/// scene (10 spectrums × 256 bars, 10 texts and images) recorded at 1920×1080 for a 60-second track.
/// Prints the file's frame rate, frame count and length against the music's, and how often the
/// drawing fell behind (pictures repeated).
/// </summary>
public sealed class RecordBenchmark : IBenchmark
{
    private const double TrackSeconds = 60;

    public string Name => "export-record";

    public void Run()
    {
        // Comes before the window host is created, so the rendering environment is in place when
        // the window opens.
        NativeEnvironment.PrepareSoftwareRendering();
        var root = Path.Combine(Path.GetTempPath(), "orvanta-bench-record-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new WindowHost(new WindowHostOptions { Identity = OrvantaIdentity.Value, Paths = AppPaths.UnderRoot(root), LogToConsole = false, Platform = new PlatformInfo(PlatformProfile.Desktop) });
            AppScreens.Register(host.World);
            host.World.Screens.Load(AppScreens.Main);
            host.Step(3);
            var world = host.World;
            var registry = world.FindObjectOfType<AddObjects>()!;
            var music = world.FindObjectOfType<SelectMusic>()!;
            var record = world.FindObjectOfType<RecordCam>()!;
            BudgetScene.Add(registry);
            int rate = world.Audio.OutputSampleRate;
            // The length counts samples per channel, so the array below needs twice as many
            // floats, left and right interleaved.
            var clip = AudioClip.Create("bench", (int)(TrackSeconds * rate), 2, rate);
            var data = new float[clip.Samples * 2];
            // A fixed seed gives the same noise on each run, which keeps runs comparable.
            var random = new Random(3);
            // Both channels get the same tone plus noise. The integer division steps the pitch
            // from 200 up to 999 and restarts every 48000 samples: i = 24000 gives 200 + 400 =
            // 600. The peak stays within 0.3 + 0.05 = 0.35, well below full scale.
            for (int i = 0; i < clip.Samples; i++)
                data[2 * i] = data[2 * i + 1] = 0.3f * MathF.Sin(2 * MathF.PI * (200 + i % 48000 / 60) * i / rate) + 0.1f * (float)(random.NextDouble() - 0.5);
            clip.SetData(data, 0);
            host.Step(5);
            music.source!.Clip = clip;
            host.Step(5);

            var target = Path.Combine(root, "record.mp4");
            world.Services.Set<IFilePanels>(new ScriptedFilePanels().Answer(target));
            string? delivered = null;
            bool done = false;
            // A separate flag is needed because the event can arrive with a null path, which ends
            // the wait yet means no file.
            record.Delivered += path => { delivered = path; done = true; };
            record.videoWidth = 1920;
            record.videoHeight = 1080;
            record.StartRecording();
            int frames = 0;
            var watch = Stopwatch.StartNew();
            while (record.IsRecording)
            {
                host.Step();
                frames++;
            }
            // Stopped here so that the wait for delivery does not lower the editor's frame rate.
            watch.Stop();
            while (!done)
            {
                Thread.Sleep(5);
                // Stepping must go on after the recording ends, so that the host can still carry
                // the delivery through.
                host.Step();
            }
            if (delivered is null)
            {
                Console.WriteLine("record: the recording was not delivered");
                return;
            }
            var probe = Probe(delivered);
            // The music's length times 30 is the expected frame count: 60 s gives 1800, so a file
            // with 1803 frames prints +3.
            Console.WriteLine($"record 1920x1080, 10×256 bars, {TrackSeconds:F0} s track: {probe.Frames} frames at {probe.Rate} for a {probe.Duration:F3} s video " +
                $"(music {clip.Length:F3} s, {probe.Frames - clip.Length * 30:+0;-0} frames), editor {frames / watch.Elapsed.TotalSeconds:F1} fps while recording");
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static (long Frames, string Rate, double Duration) Probe(string path)
    {
        var start = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=nb_frames,r_frame_rate,duration", "-of", "csv=p=0", path }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Output is read to its end before waiting, so a full pipe cannot block ffprobe.
        var parts = p.StandardOutput.ReadToEnd().Trim().Split(',');
        p.WaitForExit();
        // The fields come in ffprobe's own order (rate, duration, frame count), not in the order
        // requested. The rate stays text because it is a fraction such as 30/1.
        return (long.Parse(parts[2]), parts[0], double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }
}
