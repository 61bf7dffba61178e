/*
 * Checks the Barvane spectrum component in a headless world, by comparing bar positions, heights,
 * colours and log entries with hand-worked numbers. Tests get their component from Spectrum, which
 * configures it and runs one frame, and read the built bars back through Bars. From there a test
 * feeds an input array or plays a tone, steps the host and looks at spectrumOutputData or the bar
 * transforms. Because one frame has already passed when Spectrum returns, expected heights are
 * counted from that state. A fixture is created per test, so no world state carries over.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Visualizer;

public class BarvaneTests
{
    /// <summary>
    /// The callback runs after the component is added but before the first step, so its settings
    /// are in place when the bars are first built. Settings that shape the row, changed after this
    /// returns, need RebuildSpectrum, as the rebuild test shows.
    /// </summary>
    private static Barvane Spectrum(VisualizerFixture f, Action<Barvane> setup)
    {
        var obj = f.World.CreateObject("Spectrum");
        var barvane = obj.AddComponent<Barvane>();
        barvane.barPrefab = f.BarTemplate;
        barvane.sourceType = SourceType.Custom;
        setup(barvane);
        f.Host.Step();
        return barvane;
    }

    /// <summary>
    /// Dead children are filtered out, and ToList takes a snapshot, so a list fetched before a
    /// rebuild still holds the old transforms afterwards.
    /// </summary>
    private static List<Transform> Bars(Barvane b) =>
        b.Transform.Children.Where(c => c.SceneObject.IsAlive()).ToList();

    [Fact]
    public void A_360_degree_ring_is_centred_on_the_origin()
    {
        using var f = new VisualizerFixture();
        var b = Spectrum(f, s => { s.barAmount = 8; s.barCurveAngle = 360; });
        var bars = Bars(b);
        Assert.Equal(8, bars.Count);
        // Eight bars at a pitch of 1 make a circumference of 8, so R = 8 / 2π ≈ 1.273.
        float radius = 8f / (2 * MathF.PI);
        foreach (var bar in bars) Assert.Equal(radius, bar.LocalPosition.Length(), 3);
        // Evenly spaced points on a full circle cancel out, so their mean is the circle's centre.
        var centre = bars.Aggregate(Vector3.Zero, (sum, bar) => sum + bar.LocalPosition) / bars.Count;
        Assert.True(centre.Length() < 1e-3f);
        // Bar 0 sits at angle −π (behind the origin), turned by −180°.
        Assert.Equal(-radius, bars[0].LocalPosition.Z, 3);
        Assert.Equal(180f, bars[0].LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_359_degree_arc_passes_its_middle_through_the_origin()
    {
        using var f = new VisualizerFixture();
        var b = Spectrum(f, s => { s.barAmount = 10; s.barCurveAngle = 359; s.barXRotation = 15; });
        var bars = Bars(b);
        // Bar 5 sits at p = 0.5, the middle of the arc, where a = 0: (0, 0, R − R).
        Assert.True(bars[5].LocalPosition.Length() < 1e-3f);
        Assert.Equal(15f, bars[5].LocalEulerAngles.X, 2);
    }

    /// <summary>
    /// Zero and a negative angle must both give the straight row rather than an arc.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-30f)]
    public void A_straight_row_runs_from_minus_H_to_H_minus_s_and_keeps_the_template_rotation(float angle)
    {
        using var f = new VisualizerFixture();
        // The template is turned before the bars are made from it, so the 10° must show up in each
        // bar.
        f.BarTemplate.Transform.LocalRotation = Euler.FromEuler(0, 0, 10);
        var b = Spectrum(f, s => { s.barAmount = 4; s.barXSpacing = 0.5f; s.barCurveAngle = angle; s.barXRotation = 40; });
        var xs = Bars(b).Select(t => t.LocalPosition).ToArray();
        // s = 1.5, L = 6, H = 3.
        Assert.Equal(new[] { new Vector3(-3, 0, 0), new Vector3(-1.5f, 0, 0), new Vector3(0, 0, 0), new Vector3(1.5f, 0, 0) }, xs);
        Assert.All(Bars(b), t => Assert.Equal(10f, t.LocalEulerAngles.Z, 2));
    }

    [Fact]
    public void A_rebuild_rounds_the_sample_count_and_zero_bars_build_nothing()
    {
        using var f = new VisualizerFixture();
        // 300 lies between the powers of two 256 and 512 and must come out as 256, with the input
        // buffer sized to match.
        var b = Spectrum(f, s => { s.numSamples = 300; s.barAmount = 0; });
        Assert.Equal(256, b.numSamples);
        Assert.Equal(256, b.spectrumInputData.Length);
        Assert.Empty(Bars(b));
        // Further frames with no bars must run without failing and leave the output array empty.
        f.Host.Step(3);
        Assert.Empty(b.spectrumOutputData);
    }

    [Fact]
    public void A_rebuild_replaces_every_child_and_colours_each_bar_material_of_its_own()
    {
        using var f = new VisualizerFixture();
        var b = Spectrum(f, s => { s.barAmount = 3; s.colorMin = Color.FromHex("#102030"); s.colorMax = Color.FromHex("#405060"); });
        // This child was not made by the component, yet the rebuild removes it too: objects
        // parented here do not survive one.
        var stray = f.World.CreateObject("Stray", b.Transform);
        var oldBars = Bars(b);
        b.barAmount = 5;
        b.RebuildSpectrum();
        // The checks wait for a step, so they hold even if destroyed objects only disappear during
        // the frame.
        f.Host.Step();
        Assert.All(oldBars, t => Assert.False(t.IsAlive()));
        Assert.False(stray.IsAlive());
        // The renderer sits on the bar's first child, not on the bar itself. Five distinct
        // materials prove that no two bars share one.
        var materials = Bars(b).Select(t => t.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Material!).ToList();
        Assert.Equal(5, materials.Distinct().Count());
        Assert.All(materials, m => Assert.Equal("#102030", m.GetColor("_Color1").ToHex()));
        Assert.All(materials, m => Assert.Equal("#405060", m.GetColor("_Color2").ToHex()));
        // Read through SharedMaterial to reach the very material the fixture assigned, which must
        // not have picked up the bar colours.
        var templateMaterial = f.BarTemplate.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.False(templateMaterial.HasProperty("_Color1"));
    }

    [Fact]
    public void Bars_rise_with_the_attack_rate_and_fall_with_the_decay_rate()
    {
        using var f = new VisualizerFixture();
        var b = Spectrum(f, s =>
        {
            // One bar with linear mapping and both limits at 0 reads bin 0 alone, and a minimum of
            // 0 keeps the starting height at 0.
            s.barAmount = 1; s.numSamples = 64; s.useLogarithmicFrequency = false; s.multiplyByFrequency = false;
            s.barYScale = 1; s.barMinYScale = 0; s.frequencyLimitLow = 0; s.frequencyLimitHigh = 0;
        });
        var input = new float[64];
        input[0] = 100; // √100 × 1 = a target height of 10
        b.spectrumInputData = input;
        f.Host.Step();
        // One step covers 0.3 of the way from 0 to 10, which gives 3.
        Assert.Equal(3f, b.spectrumOutputData[0], 4);
        Assert.Equal(3f, Bars(b)[0].LocalScale.Y, 4);

        // The array is changed in place and not handed in again, so this relies on the component
        // reading the same array each frame.
        input[0] = 0;
        f.Host.Step();
        // Falling towards 0 at 0.15: 3 − 3 × 0.15.
        Assert.Equal(2.55f, b.spectrumOutputData[0], 4);
    }

    [Fact]
    public void In_silence_the_first_frame_after_a_rebuild_drops_to_min_times_decay()
    {
        using var f = new VisualizerFixture();
        var b = Spectrum(f, s => { s.barAmount = 2; s.barMinYScale = 0.4f; s.decayDamp = 0.25f; });
        // The height starts at 0 and moves towards the minimum 0.4 by decayDamp, not by the attack
        // rate: 0.4 × 0.25 = 0.1, then 0.1 + 0.3 × 0.25 = 0.175.
        Assert.Equal(0.4f * 0.25f, b.spectrumOutputData[0], 5);
        f.Host.Step();
        Assert.Equal(0.1f + (0.4f - 0.1f) * 0.25f, b.spectrumOutputData[0], 5);
    }

    [Fact]
    public void Logarithmic_mapping_puts_bar_0_at_the_low_limit_and_the_last_bar_near_80_percent()
    {
        using var f = new VisualizerFixture();
        var b = Spectrum(f, s =>
        {
            s.barAmount = 32; s.numSamples = 1024; s.frequencyLimitLow = 0; s.frequencyLimitHigh = 20000;
            // An attack rate of 1 lets the height reach its target in a single step.
            s.multiplyByFrequency = false; s.attackDamp = 1; s.barYScale = 1; s.barMinYScale = 0;
        });
        var input = new float[1024];
        int rate = f.World.Audio.OutputSampleRate;
        float binOf(float hz) => hz * 1024 / (rate / 2);
        // Bar 31 of 32 starts at 1 − 1/log2(33) ≈ 0.802 of the range, about 16035 Hz. At a 48 kHz
        // output rate that falls at bin 684.2, hence k31 = 684.
        int k31 = (int)MathF.Floor(binOf(20000 * (1 - 1 / MathF.Log2(33))));
        // Both neighbouring bins are 1, so a reading at or between them is 1 as well, and √1 keeps
        // the height at 1.
        input[k31] = 1; input[k31 + 1] = 1;
        b.spectrumInputData = input;
        f.Host.Step();
        var heights = b.spectrumOutputData;
        Assert.Equal(1f, heights[31], 3);
        // Covers bars 0 to 29; bar 30 is left out because its band borders on the lit one.
        Assert.All(heights.Take(30), h => Assert.Equal(0f, h, 3));
        Assert.InRange(1 - 1 / MathF.Log2(33), 0.79f, 0.81f);
    }

    [Fact]
    public void Setting_the_input_spectrum_outside_custom_mode_logs_and_changes_nothing()
    {
        using var f = new VisualizerFixture();
        var b = Spectrum(f, s => { s.sourceType = SourceType.AudioListener; s.barAmount = 2; });
        var before = b.spectrumInputData;
        b.spectrumInputData = new float[8];
        // Compares references: the refused array must leave the very same buffer in place.
        Assert.Same(before, b.spectrumInputData);
        Assert.True(f.Host.Log.Contains("Error from Barvane: spectrumInputData cannot be set while sourceType is not Custom.", LogLevel.Error));
    }

    [Fact]
    public void A_missing_source_is_reported_at_start_and_the_bars_stay_still()
    {
        using var f = new VisualizerFixture();
        var b = Spectrum(f, s => { s.sourceType = SourceType.AudioSource; s.barAmount = 2; });
        f.Host.Step(3);
        Assert.True(f.Host.Log.Contains("An audio source has not been assigned. Please assign a reference to a source, or set useAudioListener instead.", LogLevel.Error));
        Assert.All(b.spectrumOutputData, h => Assert.Equal(0f, h));
    }

    /// <summary>A machine without recording devices that counts how often the spectrum looked for one.</summary>
    private sealed class NoDevices : ICaptureBackend
    {
        /// <summary>
        /// Counts reads of the device list, not tries, since a single try may read it more than
        /// once.
        /// </summary>
        public int Asked;
        public IReadOnlyList<string> Devices { get { Asked++; return []; } }
        public ICaptureStream Open(string device, int frequency) => throw new InvalidOperationException("no device");
    }

    [Fact]
    public void Without_a_recording_device_the_microphone_is_tried_again_every_20_seconds_and_the_error_logged_once()
    {
        using var f = new VisualizerFixture();
        var devices = new NoDevices();
        // Has to be replaced before Spectrum, whose first step already looks for a device.
        f.World.Audio.Microphone.Backend = devices;
        Spectrum(f, s => { s.sourceType = SourceType.MicrophoneInput; s.barAmount = 2; });
        // The rebuild at start tried once; each try looks the devices up the same number of times.
        int perTry = devices.Asked;
        Assert.True(perTry > 0);
        int Tries() => devices.Asked / perTry;
        // The first try is 20 s after the app started, then 20 s after each try.
        void RunUntil(double seconds) => f.Host.Advance(seconds - f.World.Time.RealtimeSinceStartup);

        // The times leave a margin because a try falls on the first frame after it is due. The
        // second try comes slightly after 20 s, so the third is due slightly after 40 s: still two
        // tries at 40, three at 41.
        RunUntil(19.5);
        Assert.Equal(1, Tries());
        RunUntil(20.5);
        Assert.Equal(2, Tries());
        RunUntil(40);
        Assert.Equal(2, Tries());
        RunUntil(41);
        Assert.Equal(3, Tries());
        // The division in Tries would hide an incomplete try; a zero remainder rules that out.
        Assert.Equal(0, devices.Asked % perTry);
        Assert.Single(f.Host.Log.Entries, e => e.Message == "Error from Barvane: Microphone or Stereo Mix is being used, but no Microphones are found!");
    }

    [Fact]
    public void While_disabled_the_bars_relax_towards_one_by_min_height()
    {
        using var f = new VisualizerFixture();
        var b = Spectrum(f, s => { s.barAmount = 1; s.barXScale = 3; s.barMinYScale = 0.5f; s.decayDamp = 0.5f; });
        var bar = Bars(b)[0];
        bar.LocalScale = new Vector3(3, 4.5f, 2);
        b.isEnabled = false;
        f.Host.Step();
        // Each axis covers half the way to (1, 0.5, 1): 3 → 2, 4.5 → 2.5 and 2 → 1.5. X goes to 1
        // even though barXScale is 3.
        Assert.Equal(new Vector3(2, 2.5f, 1.5f), bar.LocalScale);
    }

    [Fact]
    public void The_colour_factor_follows_the_curve_and_smooths_unless_its_rate_is_1()
    {
        using var f = new VisualizerFixture();
        var b = Spectrum(f, s =>
        {
            s.barAmount = 1; s.numSamples = 64; s.useLogarithmicFrequency = false; s.multiplyByFrequency = false;
            s.frequencyLimitHigh = 0; s.useColorGradient = true;
        });
        var material = Bars(b)[0].GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Material!;
        var input = new float[64];
        input[0] = 0.25f; // v = 0.5 → curve 0.5
        b.spectrumInputData = input;
        f.Host.Step();
        // Reaching 0.5 in one frame shows that the rising colour factor is not smoothed by
        // default.
        Assert.Equal(0.5f, material.GetFloat("_Val"), 4);

        b.colorDecayDamp = 0.5f;
        input[0] = 0;
        f.Host.Step();
        // With a rate of 0.5 the factor goes half the way from 0.5 to 0.
        Assert.Equal(0.25f, material.GetFloat("_Val"), 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_1_kHz_tone_lights_the_bar_whose_band_holds_1_kHz_highest(bool logarithmic)
    {
        using var f = new VisualizerFixture();
        var source = f.Play(f.Sine(1000, 2));
        var b = Spectrum(f, s =>
        {
            s.sourceType = SourceType.AudioSource; s.audioSource = source; s.barAmount = 32; s.numSamples = 1024;
            s.useLogarithmicFrequency = logarithmic; s.frequencyLimitLow = 0; s.frequencyLimitHigh = 4000; s.attackDamp = 1;
        });
        f.Host.Step(30);
        var heights = b.spectrumOutputData;
        int loudest = Array.IndexOf(heights, heights.Max());
        // The bar whose band start is the last at or below 1 kHz, or the next one.
        float BandStart(int i) => 4000 * (logarithmic ? (MathF.Log2(33) - MathF.Log2(33 - i)) / MathF.Log2(33) : i / 32f);
        // Linear bands are 125 Hz wide, so bar 8 starts exactly at 1000 Hz. In the logarithmic
        // case 33 − i must be at least 33^0.75 ≈ 13.8, which gives bar 19.
        int expected = Enumerable.Range(0, 32).Last(i => BandStart(i) <= 1000);
        Assert.InRange(loudest, expected, expected + 1);
        // Rules out a nearly flat spectrum, in which the position of the maximum would mean
        // little.
        Assert.True(heights[loudest] > 3 * heights[0]);
    }
}
