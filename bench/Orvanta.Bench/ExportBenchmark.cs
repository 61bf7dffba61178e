using System.Diagnostics;
using Orvanta.Engine;
using Orvanta.Export;
using Orvanta.Music;

namespace Orvanta.Bench;

/// <summary>
/// The export's speed at 1280×720 and 1920×1080 with the default settings (30 fps, "Standard"), in
/// one run on the real window (under Xvfb): (a) the demo composition drawn and read back, nothing
/// encoded; (b) ffmpeg encoding alone, the same pictures and sound piped from memory; (c) the fast
/// renderer end to end. The ratio is (c) over the slower of (a) and (b): how well the two overlap.
/// Each is measured twice in turn and the better figure kept.
/// </summary>
public sealed class ExportBenchmark : IBenchmark
{
    private const int Frames = 300, Fps = 30, Rounds = 2;

    public string Name => "export";

    public void Run()
    {
        NativeEnvironment.PrepareSoftwareRendering();
        var root = Path.Combine(Path.GetTempPath(), "orvanta-bench-export-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new WindowHost(new WindowHostOptions { Identity = OrvantaIdentity.Value, Paths = AppPaths.UnderRoot(root), TargetFps = 0, LogToConsole = false, Platform = new PlatformInfo(PlatformProfile.Desktop) });
            AppScreens.Register(host.World);
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            {
                // The three are taken in turn, twice, and the best of each kept: on a machine shared
                // with other work, that compares each at its least disturbed.
                double render = 0, encode = 0, export = 0;
                for (int round = 0; round < Rounds; round++)
                {
                    render = Math.Max(render, RenderOnly(host, w, h, out var pictures));
                    encode = Math.Max(encode, EncodeOnly(host, w, h, pictures));
                    export = Math.Max(export, EndToEnd(host, w, h, Path.Combine(root, $"export-{w}x{h}.mp4")));
                }
                Console.WriteLine($"export {w}x{h}: render-only {render:F0} fps, encode-only {encode:F0} fps, export {export:F0} fps, ratio {export / Math.Min(render, encode):F2}");
            }
            ExportVsFfmpegLine.Run(root);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static (SelectMusic Music, VideoRenderer Renderer) Editor(WindowHost host)
    {
        host.World.Screens.Load(AppScreens.Main);
        host.Step(2);
        var music = host.World.FindObjectOfType<SelectMusic>()!;
        while (music.source?.Clip is not { IsReadyToPlay: true })
        {
            Thread.Sleep(5);
            host.Step();
        }
        host.Step(30);
        return (music, host.World.FindObjectOfType<VideoRenderer>()!);
    }

    /// <summary>Frames a second of the render loop without the encoder: the world held and stepped, the camera drawn, packed and read back.</summary>
    private static double RenderOnly(WindowHost host, int w, int h, out List<byte[]> pictures)
    {
        var (music, _) = Editor(host);
        var world = host.World;
        world.FindObjectOfType<ExportView>(includeInactive: true)!.FrameFitter!.AspectRatio = (float)w / h;
        var capture = world.Services.Get<ICameraCaptureDevice>().CreateCapture(w, h);
        var cameras = new[] { Camera.Main(world)! };
        var picture = new byte[w * h * 3 / 2];
        pictures = new List<byte[]>();
        using var frames = OfflineFrames.Begin(world, double.PositiveInfinity);
        music.Stop();
        music.Play();
        var watch = Stopwatch.StartNew();
        for (int n = 0; n < Frames; n++)
        {
            frames.SetTime((double)n / Fps);
            host.Step();
            capture.Draw(cameras);
            if (capture.Pending > 1)
            {
                capture.ReadOldest(picture);
                if (pictures.Count < 60) pictures.Add((byte[])picture.Clone());
            }
        }
        while (capture.Pending > 0) capture.ReadOldest(picture);
        watch.Stop();
        capture.Dispose();
        music.Stop();
        return Frames / watch.Elapsed.TotalSeconds;
    }

    /// <summary>Frames a second of ffmpeg alone, with the recorder's settings and the mixer's sound format, until the file is finished.</summary>
    private static double EncodeOnly(WindowHost host, int w, int h, List<byte[]> pictures)
    {
        var world = host.World;
        var audio = world.Audio;
        var settings = new RecorderSettings(w, h, Fps, audio.OutputSampleRate, audio.SpeakerMode, RecordCam.VideoBitRate, RecordCam.KeyFrameInterval);
        bool done = false;
        var recorder = world.Services.Get<IMediaRecorders>().CreateRecorder(settings, path => { done = true; File.Delete(path); }, _ => done = true);
        var sound = new float[audio.OutputSampleRate / Fps * audio.OutputChannels];
        for (int i = 0; i < sound.Length; i++) sound[i] = 0.2f * MathF.Sin(i * 0.05f);
        var watch = Stopwatch.StartNew();
        for (int n = 0; n < Frames; n++)
        {
            recorder.CommitSamples(sound);
            recorder.CommitFrame(pictures[n % pictures.Count]);
        }
        recorder.Dispose();
        while (!done)
        {
            Thread.Sleep(2);
            host.Step();
        }
        watch.Stop();
        return Frames / watch.Elapsed.TotalSeconds;
    }

    /// <summary>Frames a second of the fast renderer, from its start until the file is delivered.</summary>
    private static double EndToEnd(WindowHost host, int w, int h, string target)
    {
        var (_, renderer) = Editor(host);
        bool done = false;
        renderer.Finished += _ => done = true;
        var watch = Stopwatch.StartNew();
        renderer.Begin(new RenderRequest(w, h, Fps, RecordCam.VideoBitRate) { DurationSeconds = (double)Frames / Fps, WindowInterval = double.PositiveInfinity }, target);
        while (!done)
        {
            if (!renderer.IsRendering) Thread.Sleep(2);
            host.Step();
        }
        watch.Stop();
        return Frames / watch.Elapsed.TotalSeconds;
    }
}
