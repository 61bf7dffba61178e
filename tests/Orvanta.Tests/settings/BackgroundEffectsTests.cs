/*
 * Tests the three background effects through the editor's buttons and by calling their toggle
 * methods directly. Each test has a fresh BackgroundFixture, and AssertConsistent compares the
 * flags with the indicators and with the components on the background after changes. The rules
 * held here are that blur and glitch exclude each other, that a refused press only shows an alert,
 * and that shake can be combined with glitch.
 */
using Orvanta.Engine;
using Orvanta.Settings;
using Orvanta.Ui;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Settings;

/// <summary>The shake, blur and glitch toggles on the editor's background.</summary>
public sealed class BackgroundEffectsTests : IDisposable
{
    private readonly BackgroundFixture _f = new();

    public void Dispose() => _f.Dispose();

    private SceneObject Bg => _f.Background.SceneObject;

    /// <summary>Flags, indicators and what the background shows agree, and blur and glitch are never on together.</summary>
    private void AssertConsistent()
    {
        var e = _f.Effects;
        Assert.False(e.isBlurEffectEnabled && e.isGlitchEffectEnabled);
        Assert.Equal(e.isShakeEffectEnabled, e.ShakeEffectActiveImg!.ActiveSelf);
        Assert.Equal(e.isBlurEffectEnabled, e.BlurEffectActiveImg!.ActiveSelf);
        Assert.Equal(e.isGlitchEffectEnabled, e.GlitchEffectActiveImg!.ActiveSelf);
        Assert.Equal(e.isShakeEffectEnabled, Bg.GetComponent<OutputVolume>()!.isEnabled);
        Assert.Equal(e.isBlurEffectEnabled, Bg.GetComponent<UIEffect>()!.Enabled);
        // Compared by identity: the background has to carry the very GlitchMat of the effects
        // while glitch is on, and no material at all otherwise.
        Assert.Same(e.isGlitchEffectEnabled ? e.GlitchMat : null, _f.Background.Material);
    }

    [Fact]
    public void All_effects_start_off_and_the_editor_buttons_toggle_them_through_the_view()
    {
        AssertConsistent();
        Assert.False(_f.Effects.isShakeEffectEnabled || _f.Effects.isBlurEffectEnabled || _f.Effects.isGlitchEffectEnabled);
        Assert.NotNull(_f.Effects.GlitchMat);
        Assert.Equal(GlitchShader.Name, _f.Effects.GlitchMat!.Shader.Name);

        _f.Play("click BackgroundSettingsBtn", "wait 1", "click GlitchEffectBtn", "wait 1", "click ShakeEffectBtn", "wait 1");
        Assert.True(_f.Effects.isGlitchEffectEnabled);
        Assert.True(_f.Effects.isShakeEffectEnabled);
        AssertConsistent();
        // Glitch is switched off first, since a press on blur would be refused while it is on.
        _f.Play("click GlitchEffectBtn", "wait 1", "click BlurEffectBtn", "wait 1");
        Assert.False(_f.Effects.isGlitchEffectEnabled);
        Assert.True(_f.Effects.isBlurEffectEnabled);
        AssertConsistent();
    }

    // G glitch, B blur, S shake, pressed in order; then the flags and how many alerts of each kind were shown.
    [Theory]
    [InlineData("GB", false, false, true, 1, 0)]
    [InlineData("BG", false, true, false, 0, 1)]
    [InlineData("GBGB", false, true, false, 1, 0)]
    [InlineData("BGBG", false, false, true, 0, 1)]
    [InlineData("SGBB", true, false, true, 2, 0)]
    [InlineData("SBGS", false, true, false, 0, 1)]
    [InlineData("BSGGBS", false, false, false, 0, 2)]
    public void Blur_and_glitch_exclude_each_other_and_a_refused_press_changes_nothing(string presses, bool shake, bool blur, bool glitch, int glitchAlerts, int blurAlerts)
    {
        // With "GBGB", G turns glitch on, B is refused with one glitch alert, G turns glitch off
        // and B turns blur on. With "SGBB" both presses of B are refused, and each adds its own
        // alert.
        var e = _f.Effects;
        foreach (char press in presses)
        {
            var before = (e.isShakeEffectEnabled, e.isBlurEffectEnabled, e.isGlitchEffectEnabled);
            // Worked out from the flags before the press. Switching off an effect that is already
            // on is not a refusal, as only the other effect of the pair blocks.
            bool refused = press == 'B' && before.isGlitchEffectEnabled || press == 'G' && before.isBlurEffectEnabled;
            switch (press)
            {
                case 'S': e.AddBackgroundShakeObject(); break;
                case 'B': e.AddBackgroundBlurEffect(); break;
                case 'G': e.AddBackgroundGlitchEffect(); break;
            }
            // Checked before the frame is stepped, so a flag that changed and was put back during
            // the step would still be caught.
            if (refused) Assert.Equal(before, (e.isShakeEffectEnabled, e.isBlurEffectEnabled, e.isGlitchEffectEnabled));
            _f.Host.Step();
            AssertConsistent();
        }
        Assert.Equal((shake, blur, glitch), (e.isShakeEffectEnabled, e.isBlurEffectEnabled, e.isGlitchEffectEnabled));
        Assert.Equal(glitchAlerts, _f.Alerts(AddBackgroundEffects.DisableGlitchFirst));
        Assert.Equal(blurAlerts, _f.Alerts(AddBackgroundEffects.DisableBlurFirst));
        // The total proves that no message box other than the two expected kinds was opened.
        Assert.Equal(glitchAlerts + blurAlerts, _f.World.FindObjectsOfType<MessageBox>().Count());
    }

    [Fact]
    public void Shake_pulses_the_whole_background_with_the_output_between_one_and_two_and_stops_sampling_when_off()
    {
        var volume = Bg.GetComponent<OutputVolume>()!;
        var clip = SineClip(_f.World, 440, 3);
        var source = _f.World.CreateObject("Music").AddComponent<AudioSource>();
        source.Clip = clip;
        // Looping keeps the three-second clip sounding for as many frames as the test steps.
        source.Loop = true;
        source.Play();
        _f.Host.Step(20);
        Assert.Equal(1f, Bg.Transform.LocalScale.X, 3);  // off: the loud music does not move it

        _f.Effects.AddBackgroundShakeObject();
        _f.Effects.AddBackgroundGlitchEffect();  // shake combines with glitch
        Assert.Equal(OutputVolume.SourceType.AudioListener, volume.sourceType);
        Assert.Equal(OutputVolume.OutputType.ObjectScale, volume.outputType);
        // The scale gets 30 frames to rise with the sound before it is read, and 60 to settle back
        // to 1 after the music stops.
        _f.Host.Step(30);
        var loud = Bg.Transform.LocalScale;
        Assert.InRange(loud.X, 1.5f, 2f);
        Assert.Equal(loud.X, loud.Y);
        Assert.Equal(loud.X, loud.Z);
        Assert.True(_f.Effects.isGlitchEffectEnabled);

        source.Stop();
        _f.Host.Step(60);
        Assert.Equal(1f, Bg.Transform.LocalScale.X, 2);

        // The same call switches shake off again. The music then restarts, so a scale that stays
        // at 1 comes from the toggle and not from silence.
        _f.Effects.AddBackgroundShakeObject();
        Assert.False(volume.isEnabled);
        source.Play();
        _f.Host.Step(30);
        Assert.Equal(1f, Bg.Transform.LocalScale.X, 2);
        AssertConsistent();
    }

    private static AudioClip SineClip(World world, float frequency, float seconds)
    {
        // One channel means one value per sample: at a rate of 48000, three seconds give 144000
        // values.
        int rate = world.Audio.OutputSampleRate, n = (int)(rate * seconds);
        var clip = AudioClip.Create("sine", n, 1, rate);
        var data = new float[n];
        // The product is already a float when it is divided by the rate, so no integer division
        // flattens the wave; it swings over the full range from -1 to 1.
        for (int i = 0; i < n; i++) data[i] = MathF.Sin(2 * MathF.PI * frequency * i / rate);
        clip.SetData(data, 0);
        return clip;
    }
}
