/*
 * Measures what audio-driven components add to a frame. Run plays a looping generated sound, adds
 * spectrums and scale effects that follow it, and times 600 frames each of an empty world, the
 * full one, and the full one with a ray cast after the frame. The printed share is the full frame
 * less the empty one, so the host's fixed cost drops out.
 */
using System.Numerics;
using Orvanta;
using Orvanta.Engine;
using Orvanta.Visualizer;

namespace Orvanta.Bench;

/// <summary>10 spectrums of 256 bars and 10 scale effects following a playing source, headless.</summary>
public sealed class VisualizerBenchmark : IBenchmark
{
    public string Name => "visualizer";

    public void Run()
    {
        // With rethrowing on, a component's exception ends the benchmark instead of leaving a
        // failing frame in the figures.
        using var host = new HeadlessHost(rethrowComponentExceptions: true);
        var world = host.World;
        var templates = EditorTemplates.For(world);

        int rate = world.Audio.OutputSampleRate;
        var clip = AudioClip.Create("tone mix", rate * 30, 2, rate);
        var data = new float[rate * 30 * 2];
        // A steady 110 Hz tone plus a 1760 Hz one that swells and fades; together they stay within
        // ±0.6, so nothing clips.
        for (int i = 0; i < rate * 30; i++)
        {
            float t = (float)i / rate;
            float s = 0.4f * MathF.Sin(2 * MathF.PI * 110 * t) + 0.2f * MathF.Sin(2 * MathF.PI * 1760 * t) * MathF.Abs(MathF.Sin(t * 3));
            data[2 * i] = data[2 * i + 1] = s;
        }
        clip.SetData(data, 0);
        var source = world.CreateObject("Music").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Play();

        var spectrums = new List<Barvane>();
        for (int i = 0; i < 10; i++)
        {
            var spectrum = world.Instantiate(templates.Barvane);
            var barvane = spectrum.GetComponent<Barvane>()!;
            barvane.barAmount = 256;
            // Half follow the mixed output, half the source, so both query paths are measured.
            if (i % 2 == 1) { barvane.sourceType = SourceType.AudioSource; barvane.audioSource = source; }
            spectrums.Add(barvane);
        }
        for (int i = 0; i < 10; i++)
        {
            var effect = world.Instantiate(templates.ImageObject).AddComponent<OutputVolume>();
            effect.sourceType = OutputVolume.SourceType.AudioListener;
            effect.outputType = OutputVolume.OutputType.ObjectScale;
            effect.outputScaleMax = 2;
        }
        host.Step(2);

        var empty = new HeadlessHost();
        var baseline = Measure.Repeat(60, 600, () => empty.Step());
        var result = Measure.Repeat(warmup: 120, count: 600, () => host.Step());
        // A press casts one ray: the picking boxes of the moved bars are fitted for it, and only then.
        var ray = new Ray(new Vector3(0, 0, -100), Vector3.UnitZ);
        // A pass is a full frame plus the ray, so the cost of picking is this figure less the
        // previous one.
        var pressed = Measure.Repeat(warmup: 60, count: 600, () =>
        {
            host.Step();
            world.Physics.Raycast(ray, out _);
        });
        empty.Dispose();
        Measure.Print("frame, empty world", baseline);
        Measure.Print("frame, 10 spectrums × 256 bars + 10 scale effects (no press: picking boxes untouched)", result);
        Measure.Print("the same frame with a press casting a ray (picking boxes fitted for it)", pressed);
        // The last value guards against having timed still bars: it is true only if the first
        // spectrum has an output above its minimum bar scale.
        Console.WriteLine($"visualizer share: {result.MicrosecondsEach - baseline.MicrosecondsEach:F1} µs per frame; bars moving: {spectrums[0].spectrumOutputData.Max() > spectrums[0].barMinYScale}");
    }
}
