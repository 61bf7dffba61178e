using System.Diagnostics;
using Orvanta.Engine;
using Orvanta.Export;
using Orvanta.Music;
using Orvanta.Scene;

namespace Orvanta.Bench;

/// <summary>
/// What the waveform lines, the progress bar and glow cost: the editor's budget scene in the real window
/// (1280×720, frame rate unlimited) plain, with two waveforms and a progress bar, and with glow on every
/// spectrum and waveform besides, with the allocations a frame; and the export at 1280×720 of each scene
/// (render only, and the fast renderer end to end). The best of three rounds each.
/// </summary>
public sealed class LayersBenchmark : IBenchmark
{
    private const int Frames = 300, Fps = 30, Rounds = 3;

    public string Name => "layers";

    public void Run()
    {
        NativeEnvironment.PrepareSoftwareRendering();
        var root = Path.Combine(Path.GetTempPath(), "orvanta-bench-layers-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new WindowHost(new WindowHostOptions { Paths = AppPaths.UnderRoot(root), TargetFps = 0, LogToConsole = false, Platform = new PlatformInfo(PlatformProfile.Desktop) });
            AppScreens.Register(host.World);
            var scenes = new[] { (false, false), (true, false), (true, true) };
            string Scene((bool Layers, bool Glow) s) => !s.Layers ? "budget scene" : s.Glow
                ? "budget scene + 2 waveforms, progress bar, glow on every spectrum and waveform" : "budget scene + 2 waveforms, progress bar, no glow";
            // The scenes are taken in turn, round after round, and the best of each kept: on a machine shared
            // with other work that compares each at its least disturbed.
            var window = new (double Ms, double Bytes, double MainCpu, double AllCpu)[scenes.Length];
            var render = new double[scenes.Length];
            var export = new double[scenes.Length];
            Array.Fill(window, (double.MaxValue, 0, 0, 0));
            for (int round = 0; round < Rounds; round++)
                for (int i = 0; i < scenes.Length; i++)
                {
                    var (layers, glow) = scenes[i];
                    Editor(host, layers, glow, out var music);
                    music.Play();
                    var measured = Window(host);
                    if (measured.Ms < window[i].Ms) window[i] = measured;
                    if (round == 0 && Environment.GetEnvironmentVariable("ORVANTA_BENCH_SHOTS") is { Length: > 0 } shots)
                    {
                        host.World.Services.Get<IGraphicsDevice>().CaptureScreenshot(Path.Combine(shots, $"budget-{layers}-{glow}.png"));
                        host.Step();
                    }
                    music.Stop();
                    render[i] = Math.Max(render[i], RenderOnly(host, layers, glow));
                    export[i] = Math.Max(export[i], EndToEnd(host, layers, glow, Path.Combine(root, "layers.mp4")));
                }
            for (int i = 0; i < scenes.Length; i++)
                Console.WriteLine($"editor 1280x720, {Scene(scenes[i])}: {1000 / window[i].Ms:F1} frames a second ({window[i].Ms:F2} ms a frame; " +
                    $"CPU {window[i].MainCpu:F2} ms on the main thread, {window[i].AllCpu:F2} ms in all threads), {window[i].Bytes:F0} bytes allocated a frame");
            for (int i = 0; i < scenes.Length; i++)
                Console.WriteLine($"export 1280x720, {Scene(scenes[i])}: render-only {render[i]:F0} fps, export {export[i]:F0} fps");
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The editor with its demo composition, the budget scene added and, when asked, the layers; music ready.</summary>
    private static AddObjects Editor(WindowHost host, bool layers, bool glow, out SelectMusic music)
    {
        host.World.Screens.Load(AppScreens.Main);
        host.Step(3);
        music = host.World.FindObjectOfType<SelectMusic>()!;
        while (music.source?.Clip is not { IsReadyToPlay: true })
        {
            Thread.Sleep(5);
            host.Step();
        }
        var registry = host.World.FindObjectOfType<AddObjects>()!;
        BudgetScene.Add(registry);
        if (layers) BudgetScene.AddLayers(registry, glow);
        host.Step(5);
        return registry;
    }

    /// <returns>Milliseconds, bytes allocated, and CPU milliseconds of the main thread and of the whole
    /// process (the software GPU's threads too) a frame; the CPU figures suffer less from a busy machine.</returns>
    private static (double Ms, double Bytes, double MainCpu, double AllCpu) Window(WindowHost host)
    {
        host.Step(60);
        GC.Collect();
        var process = Process.GetCurrentProcess();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        double main = ThreadCpu.Seconds;
        var all = process.TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        host.Step(Frames);
        watch.Stop();
        process.Refresh();
        double allMs = (process.TotalProcessorTime - all).TotalMilliseconds / Frames;
        double mainMs = (ThreadCpu.Seconds - main) * 1000 / Frames;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (watch.Elapsed.TotalMilliseconds / Frames, bytes / (double)Frames, mainMs, allMs);
    }

    private static double RenderOnly(WindowHost host, bool layers, bool glow)
    {
        Editor(host, layers, glow, out var music);
        var world = host.World;
        world.FindObjectOfType<ExportView>(includeInactive: true)!.FrameFitter!.AspectRatio = 1280f / 720;
        var capture = world.Services.Get<ICameraCaptureDevice>().CreateCapture(1280, 720);
        var cameras = new[] { Camera.Main(world)! };
        var picture = new byte[1280 * 720 * 3 / 2];
        using var frames = OfflineFrames.Begin(world, double.PositiveInfinity);
        music.Play();
        var watch = Stopwatch.StartNew();
        for (int n = 0; n < Frames; n++)
        {
            frames.SetTime((double)n / Fps);
            host.Step();
            capture.Draw(cameras);
            if (capture.Pending > 1) capture.ReadOldest(picture);
        }
        while (capture.Pending > 0) capture.ReadOldest(picture);
        watch.Stop();
        capture.Dispose();
        music.Stop();
        return Frames / watch.Elapsed.TotalSeconds;
    }

    private static double EndToEnd(WindowHost host, bool layers, bool glow, string target)
    {
        Editor(host, layers, glow, out _);
        var renderer = host.World.FindObjectOfType<VideoRenderer>()!;
        bool done = false;
        renderer.Finished += _ => done = true;
        var watch = Stopwatch.StartNew();
        renderer.Begin(new RenderRequest(1280, 720, Fps, RecordCam.VideoBitRate) { DurationSeconds = (double)Frames / Fps, WindowInterval = double.PositiveInfinity }, target);
        while (!done)
        {
            if (!renderer.IsRendering) Thread.Sleep(2);
            host.Step();
        }
        watch.Stop();
        return Frames / watch.Elapsed.TotalSeconds;
    }
}
