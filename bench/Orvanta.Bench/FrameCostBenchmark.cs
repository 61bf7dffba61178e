using Orvanta.Engine;

namespace Orvanta.Bench;

/// <summary>
/// The CPU side of two per-frame costs in the editor's budget scene (10 spectrums × 256 bars, 10 texts and
/// images) on the headless host, where no drawing blurs the figures: the interface's layout and listing,
/// and reading the world matrix of every renderer (as the draw sort does); and the export's conversion
/// of a read-back 1920×1080 RGBA picture into NV12 on the CPU.
/// </summary>
public sealed class FrameCostBenchmark : IBenchmark
{
    public string Name => "frame-costs";

    public void Run()
    {
        using var host = new HeadlessHost(rethrowComponentExceptions: false);
        AppScreens.Register(host.World);
        host.World.Screens.Load(AppScreens.Main);
        host.Step(3);
        var registry = host.World.FindObjectOfType<Orvanta.Scene.AddObjects>()!;
        for (int i = 0; i < 10; i++)
        {
            registry.AddBarvane();
            registry.LastAddedObject!.GetComponent<Orvanta.Visualizer.Barvane>()!.barAmount = 256;
            if (i % 2 == 0) registry.AddText(); else registry.AddImage();
        }
        host.Step(5);
        var renderers = new List<Renderer>();
        foreach (var screen in host.World.Screens.Loaded)
            foreach (var root in screen.Roots) root.GetComponentsInChildren(renderers, includeInactive: false);
        Console.WriteLine($"budget scene: {renderers.Count} renderers");

        Measure.Print("interface layout and listing", Measure.Repeat(50, 500, () => host.World.UI.UpdateLayout()));
        float sink = 0;
        Measure.Print($"world matrices of all {renderers.Count} renderers", Measure.Repeat(50, 500, () =>
        {
            for (int i = 0; i < renderers.Count; i++) sink += renderers[i].Transform.LocalToWorldMatrix.M41;
        }));
        Measure.Print("a whole headless frame", Measure.Repeat(30, 300, () => host.Step()));
        var rgba = new byte[1920 * 1080 * 4];
        new Random(3).NextBytes(rgba);
        var nv12 = new byte[1920 * 1080 * 3 / 2];
        Measure.Print("a 1920×1080 RGBA picture into NV12", Measure.Repeat(20, 200, () => Nv12Conversion.FromRgba(rgba, 1920, 1080, nv12, bottomUp: true)));
        if (sink == float.MaxValue) Console.WriteLine(sink);
    }
}
