/*
 * Checks how the OutputVolume component turns a loudness into a scale, position, rotation or bar
 * height. Effect builds a configured component and runs its first frame; tests then set inputValue
 * in Custom mode, or play a sine for the listener to hear, and step the host. Expected values
 * follow from the easing towards the target, which uses separate rates for rising and falling.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Visualizer;

public class OutputVolumeTests
{
    /// <summary>
    /// Setup runs before the first step, so the source, output type and prefab are known when the
    /// component starts.
    /// </summary>
    private static OutputVolume Effect(VisualizerFixture f, Action<OutputVolume> setup)
    {
        var effect = f.World.CreateObject("Object").AddComponent<OutputVolume>();
        setup(effect);
        f.Host.Step();
        return effect;
    }

    /// <summary>
    /// With bounds 1 and 2 the scale is 1 plus the loudness limited to 0..1: 0.5 gives 1.5 and 3
    /// gives 2.
    /// </summary>
    private static void ObjectScale(OutputVolume e)
    {
        e.outputType = OutputVolume.OutputType.ObjectScale;
        e.outputScaleMin = 1;
        e.outputScaleMax = 2;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1.5f)]
    [InlineData(3f, 2f)]
    public void The_object_scale_settles_between_its_bounds(float loudness, float expectedScale)
    {
        using var f = new VisualizerFixture();
        var e = Effect(f, x => { ObjectScale(x); x.sourceType = OutputVolume.SourceType.Custom; });
        e.inputValue = loudness;
        float largest = 0;
        for (int i = 0; i < 120; i++)
        {
            f.Host.Step();
            // Tracks the peak, because an overshoot on the way up would not show in the final
            // scale.
            largest = MathF.Max(largest, e.Transform.LocalScale.X);
        }
        // The comparison is exact, so the easing has to arrive at the target within 120 frames,
        // not just come near it.
        Assert.Equal(new Vector3(expectedScale), e.Transform.LocalScale);
        Assert.True(largest <= 2f);
    }

    [Fact]
    public void Rises_at_the_attack_rate_and_falls_at_the_decay_rate()
    {
        using var f = new VisualizerFixture();
        var e = Effect(f, x => x.sourceType = OutputVolume.SourceType.Custom);
        e.inputValue = 0.4f;
        f.Host.Step();
        // The attack covers 0.75 of the gap: 0.4 × 0.75 = 0.3.
        Assert.Equal(0.3f, e.outputValue, 5);
        e.inputValue = 0.4f;
        // Each step leaves a quarter of the gap, so after 40 the value is practically 0.4. One
        // decay step then removes a quarter: 0.4 × 0.75 = 0.3 again.
        f.Host.Step(40);
        e.inputValue = 0f;
        f.Host.Step();
        Assert.Equal(0.3f, e.outputValue, 4);
    }

    [Fact]
    public void Position_and_rotation_outputs_are_not_clamped()
    {
        using var f = new VisualizerFixture();
        var rotation = Effect(f, x => { x.sourceType = OutputVolume.SourceType.Custom; x.outputType = OutputVolume.OutputType.ObjectRotation; x.attackDamp = 1; });
        var position = Effect(f, x => { x.sourceType = OutputVolume.SourceType.Custom; x.outputType = OutputVolume.OutputType.ObjectPosition; x.attackDamp = 1; x.valueMultiplier = new Vector3(2, 0, 1); });
        rotation.inputValue = 1.2f;
        position.inputValue = 1.2f;
        f.Host.Step();
        // 1.2 × 90° = 108° in the negative direction, read back as 252°. A clamp at 1 would give
        // 270°, and (2, 0, 1) for the position.
        Assert.Equal(360f - 108f, rotation.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(new Vector3(2.4f, 0, 1.2f), position.Transform.LocalPosition);
    }

    [Fact]
    public void Switching_off_while_loud_leaves_the_object_large_and_switching_on_resumes()
    {
        using var f = new VisualizerFixture();
        var e = Effect(f, x => { ObjectScale(x); x.sourceType = OutputVolume.SourceType.AudioListener; });
        var source = f.Play(f.Sine(440, 3));
        f.Host.Step(30);
        float loud = e.Transform.LocalScale.X;
        // Makes sure the object really is large; otherwise the hold and the return to 1 below
        // would prove nothing.
        Assert.True(loud > 1.5f, $"scale {loud}");

        e.isEnabled = false;
        // Silence while disabled would shrink a running effect, so an unchanged scale shows that
        // updates have stopped.
        source.Stop();
        f.Host.Step(30);
        Assert.Equal(loud, e.Transform.LocalScale.X, 2);

        e.isEnabled = true;
        f.Host.Step(60);
        Assert.Equal(1f, e.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void The_loudness_of_a_full_scale_sine_is_one_over_root_two()
    {
        using var f = new VisualizerFixture();
        // 937.5 Hz fits whole periods into 256 and 1024 samples at 48 kHz.
        var source = f.Play(f.Sine(937.5f, 2, amplitude: 0.5f * MathF.Sqrt(2)));
        f.Host.Step(10);
        Assert.Equal(0.5f, OutputVolume.GetRMS(f.World, 1024, 0), 2);
        Assert.Equal(0.5f, OutputVolume.GetRMS(source, 300, 0), 2);
    }

    [Fact]
    public void Handing_in_a_value_outside_custom_mode_logs_and_changes_nothing()
    {
        using var f = new VisualizerFixture();
        var e = Effect(f, x => x.sourceType = OutputVolume.SourceType.AudioListener);
        e.inputValue = 5;
        f.Host.Step();
        // The world is silent, so an output other than 0 could only come from the refused 5.
        Assert.Equal(0f, e.outputValue);
        Assert.True(f.Host.Log.Contains("Error from OutputVolume: inputValue cannot be set while sourceType is not Custom.", LogLevel.Error));
    }

    [Fact]
    public void The_bar_output_builds_one_bar_child_and_drives_its_height_and_colour()
    {
        using var f = new VisualizerFixture();
        var e = Effect(f, x =>
        {
            x.sourceType = OutputVolume.SourceType.Custom;
            x.prefab = f.BarTemplate;
            x.useColorGradient = true;
            x.colorCurve = AnimationCurve.EaseInOut01();
            x.attackDamp = 1;
            x.MinColor = Color.FromHex("#FF0000");
        });
        // The bar is the component's first child, and the coloured part is the first child of the
        // bar.
        var bar = e.Transform.GetChild(0);
        var material = bar.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Material!;
        e.inputValue = 0.5f;
        f.Host.Step();
        Assert.Equal(Vector3.Zero, bar.LocalPosition);
        Assert.Equal(new Vector3(1, 0.5f, 1), bar.LocalScale);
        // The ease curve is symmetric and passes through 0.5 at 0.5, so the colour value equals
        // the input here.
        Assert.Equal(0.5f, material.GetFloat("_Val"), 4);
        Assert.Equal("#FF0000", material.GetColor("_Color1").ToHex());
    }
}
