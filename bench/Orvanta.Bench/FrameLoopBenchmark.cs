using Orvanta.Engine;

namespace Orvanta.Bench;

/// <summary>The cost of the frame loop itself with 10,000 objects each carrying a trivial component.</summary>
public sealed class FrameLoopBenchmark : IBenchmark
{
    public string Name => "frame-loop";

    private sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void Update() => Angle += Time.DeltaTime;
    }

    public void Run()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 10_000; i++) host.World.CreateObject("Object" + i).AddComponent<Spinner>();
        var result = Measure.Repeat(warmup: 120, count: 1000, () => host.Step());
        Measure.Print("frame with 10,000 objects", result);
    }
}
