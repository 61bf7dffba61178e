using System.Diagnostics;
using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Bench;

/// <summary>
/// Frames a second of the editor screen in the real window (run under Xvfb by ./scripts/bench), the frame
/// rate unlimited, with the allocations a frame: the screen empty; with 1,000 cubes and 100 texts; the
/// editor's budget of 10 spectrums × 256 bars with 10 texts and images while the music plays, and the same
/// with one spectrum selected (its bars outlined). ORVANTA_BENCH_PROBE=1 adds the budget case moved out of
/// view (what drawing costs besides the pixels); ORVANTA_BENCH_SHOTS=folder keeps screenshots of the budget scene at both sizes.
/// </summary>
public sealed class EditorWindowBenchmark : IBenchmark
{
    public string Name => "editor-window";

    public void Run()
    {
        var root = Path.Combine(Path.GetTempPath(), "orvanta-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new WindowHost(new WindowHostOptions { Identity = OrvantaIdentity.Value, Paths = AppPaths.UnderRoot(root), TargetFps = 0, Platform = new PlatformInfo(PlatformProfile.Desktop) });
            AppScreens.Register(host.World);
            host.World.Screens.Load(AppScreens.Main);
            host.Step(5);
            Report(host, "\"Main\", empty composition");

            var world = host.World;
            var material = new Material("Standard") { Color = Color.FromHex("#36C5F0") };
            for (int i = 0; i < 1000; i++)
            {
                var cube = world.CreateObject("Cube" + i);
                cube.Transform.Position = new Vector3((i % 40 - 20) * 22, (i / 40 - 12) * 22, 700 + (i % 7) * 10);
                cube.Transform.LocalScale = new Vector3(12, 12, 12);
                cube.Transform.EulerAngles = new Vector3(i % 45, i % 90, 0);
                cube.AddComponent<MeshRenderer>().SharedMaterial = material;
            }
            for (int i = 0; i < 100; i++)
            {
                var text = world.CreateObject("Text" + i).AddComponent<TextMesh>();
                text.Text = "Text " + i;
                text.Transform.Position = new Vector3((i % 10 - 5) * 80, (i / 10 - 5) * 50, 800);
                text.Transform.LocalScale = new Vector3(3, 3, 3);
            }
            host.Step(5);
            Report(host, "\"Main\" with 1,000 cubes and 100 texts");
            host.World.Services.Get<IGraphicsDevice>().CaptureScreenshot(Path.Combine(root, "bench.png"));
            host.Step();

            // The editor's budget: 10 spectrums of 256 bars and 10 texts and images, following the demo track.
            host.World.Screens.Load(AppScreens.Main);
            host.Step(3);
            var registry = host.World.FindObjectOfType<Orvanta.Scene.AddObjects>()!;
            var music = host.World.FindObjectOfType<Orvanta.Music.SelectMusic>()!;
            for (int i = 0; i < 300 && music.source?.Clip?.IsReadyToPlay != true; i++) host.Step();
            music.Play();
            BudgetScene.Add(registry);
            host.Step(5);
            Report(host, "\"Main\" with 10 spectrums × 256 bars and 10 texts and images, music playing");
            KeepShot(host, "editor-budget.png");
            // The same with one spectrum selected: its 256 bars carry the outline pass.
            var highlighter = host.World.Services.Get<IHighlighter>();
            var selected = new List<Renderer>();
            registry.AddedSpectrums[^1].GetComponentsInChildren(selected, includeInactive: true);
            foreach (var renderer in selected) highlighter.Highlight(renderer);
            Report(host, "the same with one 256-bar spectrum selected (outlined)");
            foreach (var renderer in selected) highlighter.Unhighlight(renderer);
            // The budget scene again in a full-HD window.
            Raylib_cs.Raylib.SetWindowSize(1920, 1080);
            host.Step(10);
            Report(host, $"the budget scene at {host.World.ScreenSize.X}×{host.World.ScreenSize.Y}");
            KeepShot(host, "editor-budget-full-hd.png");
            Raylib_cs.Raylib.SetWindowSize(1280, 720);
            host.Step(10);
            if (Environment.GetEnvironmentVariable("ORVANTA_BENCH_PROBE") == "1")
            {
                registry.ParentObject!.LocalPosition = new Vector3(0, 0, -5000);
                Report(host, "probe: same, out of view");
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static void KeepShot(WindowHost host, string name)
    {
        if (Environment.GetEnvironmentVariable("ORVANTA_BENCH_SHOTS") is not { Length: > 0 } shots) return;
        host.World.Services.Get<IGraphicsDevice>().CaptureScreenshot(Path.Combine(shots, name));
        host.Step();
    }

    private static void Report(WindowHost host, string what)
    {
        host.Step(60);
        GC.Collect();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 300;
        double cpu = ThreadCpu.Seconds;
        var watch = Stopwatch.StartNew();
        host.Step(frames);
        watch.Stop();
        cpu = ThreadCpu.Seconds - cpu;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{what}: {frames / watch.Elapsed.TotalSeconds:F1} frames a second ({watch.Elapsed.TotalMilliseconds / frames:F2} ms a frame, main thread {cpu * 1000 / frames:F2} ms of CPU), {bytes / (double)frames:F0} bytes allocated a frame");
    }
}
