/*
 * Checks the line WaveformLine draws from the sound being played, comparing its points with values
 * worked out by hand. The tests that draw build their own VisualizerFixture, start a sine or stay
 * silent, add the component, step the host and then read the points, mesh or material. Points are
 * read only after stepping, since the tests rely on frames to fill them. The smoothing test needs
 * no world and calls WaveformShape.Smooth directly.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Visualizer;

public class WaveformLineTests
{
    /// <summary>
    /// Runs setup before the first step, so the first frame already sees the test's settings;
    /// callers step further when sound has to reach the line.
    /// </summary>
    private static WaveformLine Waveform(VisualizerFixture f, Action<WaveformLine> setup)
    {
        var line = f.World.CreateObject("Waveform").AddComponent<WaveformLine>();
        setup(line);
        f.Host.Step();
        return line;
    }

    [Fact]
    public void A_sine_draws_a_sine_line_of_its_period()
    {
        using var f = new VisualizerFixture();
        int rate = f.World.Audio.OutputSampleRate;
        // Dividing the output rate by 100 gives a tone that repeats after exactly 100 samples,
        // whatever that rate is, so points can be compared by index.
        const int period = 100;
        f.Play(f.Sine(rate / (float)period, 2, amplitude: 0.5f));
        // 512 points have 511 gaps, so a width of 511 puts neighbours one unit apart.
        var line = Waveform(f, w => { w.sampleAmount = 512; w.lineWidth = 511; w.lineHeight = 20; });
        f.Host.Step(10);

        var points = line.Points.ToArray();
        Assert.Equal(512, points.Length);
        // One sample a unit across, centred.
        Assert.Equal(-255.5f, points[0].X, 3);
        Assert.Equal(255.5f, points[^1].X, 3);
        // Peaks of 0.5 × 20, and the line repeats itself every period.
        Assert.InRange(points.Max(p => p.Y), 9.9f, 10.01f);
        Assert.InRange(points.Min(p => p.Y), -10.01f, -9.9f);
        for (int i = 0; i + period < points.Length; i++) Assert.InRange(points[i].Y - points[i + period].Y, -0.01f, 0.01f);
        // Within a period it is the sine itself: fit the phase at the first point and compare everywhere.
        float phase = MathF.Asin(Math.Clamp(points[0].Y / 10, -1, 1));
        // Asin only returns angles on the rising half of the wave; a falling second point means
        // the mirrored angle, which has the same sine.
        if (points[1].Y < points[0].Y) phase = MathF.PI - phase;
        for (int i = 0; i < points.Length; i++)
            Assert.InRange(points[i].Y - 10 * MathF.Sin(2 * MathF.PI * i / period + phase), -0.05f, 0.05f);
    }

    [Fact]
    public void Circular_mode_wraps_the_same_swing_around_the_ring()
    {
        using var f = new VisualizerFixture();
        f.Play(f.Sine(480, 2, amplitude: 0.5f));
        var line = Waveform(f, w => { w.sampleAmount = 256; w.lineHeight = 4; w.circular = true; w.ringRadius = 30; });
        f.Host.Step(5);
        var radii = line.Points.ToArray().Select(p => p.Length()).ToArray();
        // The swing is 0.5 × 4 = 2 either side of the ring radius 30, so radii run from 28 to 32.
        Assert.InRange(radii.Max(), 31.9f, 32.01f);
        Assert.InRange(radii.Min(), 27.99f, 28.1f);
    }

    [Fact]
    public void Silence_draws_a_flat_line_and_the_sample_amount_is_rounded_to_a_power_of_two()
    {
        using var f = new VisualizerFixture();
        var line = Waveform(f, w => { w.sampleAmount = 300; w.smoothing = 3; });
        f.Host.Step(3);
        // 300 lies between 256 and 512 and ends up as 256.
        Assert.Equal(256, line.sampleAmount);
        Assert.All(line.Points.ToArray(), p => Assert.Equal(0f, p.Y));
        var mesh = line.GetComponent<MeshRenderer>()!.Mesh;
        // Two vertices for each of the 256 points.
        Assert.Equal(512, mesh.Vertices.Length);
    }

    /// <summary>
    /// With radius 1 the ends average only the two values that exist, (0 + 3) / 2 = 1.5, while the
    /// middle gives (3 + 0 + 3) / 3 = 2.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0f, 3f, 0f, 3f, 0f })]
    [InlineData(1, new[] { 1.5f, 1f, 2f, 1f, 1.5f })]
    public void Smoothing_averages_neighbours_inside_the_line(int radius, float[] expected)
    {
        var output = new float[5];
        WaveformShape.Smooth(new[] { 0f, 3f, 0f, 3f, 0f }, radius, output);
        for (int i = 0; i < 5; i++) Assert.Equal(expected[i], output[i], 4);
    }

    [Fact]
    public void Each_waveform_draws_its_own_mesh_and_colours()
    {
        using var f = new VisualizerFixture();
        var template = f.World.CreateTemplate("WaveformTemplate");
        template.AddComponent<WaveformLine>();
        var a = f.World.Instantiate(template).GetComponent<WaveformLine>()!;
        var b = f.World.Instantiate(template).GetComponent<WaveformLine>()!;
        // Only one copy is coloured, so a material shared between the two would show red on both.
        a.color = Color.FromHex("#FF0000");
        f.Host.Step();
        var ra = a.GetComponent<MeshRenderer>()!;
        var rb = b.GetComponent<MeshRenderer>()!;
        Assert.NotSame(ra.Mesh, rb.Mesh);
        Assert.Equal(Color.FromHex("#FF0000"), ra.SharedMaterial!.GetColor(Barvane.Color1Property));
        Assert.Equal(Color.White, rb.SharedMaterial!.GetColor(Barvane.Color1Property));
    }
}
