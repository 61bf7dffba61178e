/*
 * Exercises how selecting an object drives the settings panel. Each test builds its own
 * SettingsFixture, adds spectrum, custom spectrum, text or image objects, and calls Select, which
 * fills the controls from the object and decides which sections are active. The tests then read
 * the controls and section objects back through f.Settings, the colour picker rows through
 * f.GradientColors on the panel, and positions through the laid-out rectangles. Because an open
 * advanced section is remembered between selections, the order of Select calls and button presses
 * within a test matters.
 */
using Orvanta.Engine;
using Orvanta.Settings;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Settings;

public class SpectrumShowTests
{
    /// <summary>
    /// Differ from the black and white used as starting colours below, so a swatch left unfilled
    /// cannot pass for a filled one.
    /// </summary>
    private static readonly Color Red = Color.FromHex("#FF0000");
    private static readonly Color Blue = Color.FromHex("#0000FF");

    [Fact]
    public void Selecting_a_spectrum_fills_every_control_from_it()
    {
        using var f = new SettingsFixture();
        // Two values change on the way to the boxes. 300 samples lies between 256 and 512 and
        // shows as "256", which fits rounding down as well as rounding to the nearest. 1f / 3
        // shows as "0.3333333", seven digits, where the default float formatting of current .NET
        // would give "0.33333334".
        var spectrum = f.AddSpectrum(s =>
        {
            s.barCurveAngle = 270; s.attackDamp = 0.4f; s.decayDamp = 0.05f; s.numSamples = 300;
            s.useLogarithmicFrequency = false; s.frequencyLimitLow = 40; s.frequencyLimitHigh = 12000;
            s.multiplyByFrequency = false; s.windowUsed = 1; s.barAmount = 24; s.barYScale = 12.5f;
            s.barMinYScale = 1f / 3; s.barXScale = 2; s.barXSpacing = 0.75f; s.barXRotation = -7.25f;
        });
        f.Select(spectrum);
        var c = f.Settings;

        // Compared without a tolerance, so the sliders must hold the spectrum's floats unchanged,
        // with no snapping to steps.
        Assert.Equal((270f, 0.4f, 0.05f, 0.75f), (c.BendAngleSlider!.Value, c.AttackDamp!.Value, c.DecayDamp!.Value, c.BarXSpacing!.Value));
        // The gradient toggle is expected off although the lambda above does not set it, so this
        // also relies on a new spectrum starting with one colour.
        Assert.Equal((false, false, false), (c.ToggleUseGradient!.IsOn, c.ToggleLogarithmicFrequency!.IsOn, c.ToggleMultiplyByFrequency!.IsOn));
        // The sample count was rounded to a power of two when the spectrum built its bars.
        Assert.Equal(
            ["256", "40", "12000", "24", "12.5", "0.3333333", "2", "-7.25"],
            new[] { c.NumSamples, c.FrequencyLimitLow, c.FrequencyLimitHigh, c.BarAmount, c.BarYScale, c.BarMinYScale, c.BarXScale, c.BarXRotation }
                .Select(box => box!.Text));
        // windowUsed is 1, and the list shows the name that belongs to it rather than the number.
        Assert.Equal("Triangle", c.WindowDropDown!.SelectedText);
    }

    [Fact]
    public void A_gradient_spectrum_fills_both_gradient_swatches_and_shows_their_pickers()
    {
        using var f = new SettingsFixture();
        var gradient = f.AddSpectrum(s => { s.useColorGradient = true; s.colorMin = Red; s.colorMax = Blue; });
        var single = f.AddSpectrum(s => { s.colorMin = Color.Black; s.colorMax = Red; });
        var c = f.Settings;
        // Neither spectrum uses white, so the next assertion fails if selecting leaves the single
        // swatch alone.
        c.SingleClrPickerResult!.Color = Color.White;

        f.Select(gradient);
        // The hidden single swatch takes the high colour, so switching to one colour keeps what the bars show at their top.
        Assert.Equal((Red, Blue, Blue), (c.GradientMinClrPickerResult!.Color, c.GradientMaxClrPickerResult!.Color, c.SingleClrPickerResult.Color));
        // Read as single, minimum, maximum: gradient mode hides the one picker and shows the other
        // two.
        Assert.Equal((false, true, true), PickersShown(f));

        f.Select(single);
        Assert.Equal(Red, c.SingleClrPickerResult.Color);
        // The hidden gradient swatches take the spectrum's own two colours.
        Assert.Equal((Color.Black, Red), (c.GradientMinClrPickerResult.Color, c.GradientMaxClrPickerResult.Color));
        Assert.Equal((true, false, false), PickersShown(f));

        // Switching the selected spectrum to one colour and applying keeps a visible colour, not the swatch's old one.
        f.Select(gradient);
        // Selecting the gradient again has put its high colour, blue, in the single swatch in
        // place of the red left by the other spectrum. With the toggle off, applying writes that
        // one swatch to both ends, so colorMin goes from red to blue and colorMax stays blue.
        c.ToggleUseGradient!.IsOn = false;
        c.UpdateSpectrumSettings();
        Assert.Equal((Blue, Blue), (gradient.colorMin, gradient.colorMax));
    }

    /// <summary>
    /// Reads the pickers' own active flags, which do not depend on whether the section around them
    /// is shown. A spectrum must have been selected first for the result to mean anything.
    /// </summary>
    private static (bool Single, bool Min, bool Max) PickersShown(SettingsFixture f)
    {
        var g = f.Panel.GradientColors;
        return (g.SimpleColorPicker!.ActiveSelf, g.GradientMinColorPicker!.ActiveSelf, g.GradientMaxColorPicker!.ActiveSelf);
    }

    [Fact]
    public void The_colour_mode_toggle_switches_the_pickers_and_closes_up_the_section()
    {
        using var f = new SettingsFixture();
        f.Select(f.AddSpectrum());
        // Settles the layout first, since a height read earlier could be one from before the
        // section was arranged. No pass is forced after the toggle below, so the new height must
        // be in place by the time it is read.
        Canvas.ForceUpdateCanvases(f.World);
        float singleHeight = f.Settings.SpectrumSettings!.GetComponent<RectTransform>()!.Height;

        f.Settings.ToggleUseGradient!.IsOn = true;

        Assert.Equal((false, true, true), PickersShown(f));
        // Two pickers take the place of one, so the net growth is a single row: a row of height h
        // turns a section of height H into H + h + 4.
        float gradientHeight = f.Settings.SpectrumSettings.GetComponent<RectTransform>()!.Height;
        // One picker row and its spacing more.
        Assert.Equal(SpectrumSettingsPanel.PickerRowHeight + 4, gradientHeight - singleHeight, 2);
    }

    [Fact]
    public void A_failing_step_ends_the_fill_there_and_is_logged()
    {
        using var f = new SettingsFixture();
        var first = f.AddSpectrum(s => s.barAmount = 4);
        var second = f.AddSpectrum(s => { s.multiplyByFrequency = false; s.barAmount = 6; });
        f.Select(first);
        // Makes the fill fail halfway: the window list is filled after the multiply toggle and
        // before the bar amount, so the two assertions below stand on either side of the failure.
        f.Settings.WindowDropDown = null;
        // Drops earlier entries, so the error found at the end must come from the second
        // selection.
        f.World.Log.Clear();

        f.Select(second);

        // This step comes before the failing one, so it already shows the second spectrum's value.
        Assert.False(f.Settings.ToggleMultiplyByFrequency!.IsOn);
        // This step comes after the failing one, so the box still has the first spectrum's 4 and
        // not the second's 6. The exception does not escape from Select; it ends up in the log,
        // under the name of the missing control.
        Assert.Equal("4", f.Settings.BarAmount!.Text);
        Assert.True(f.World.Log.Contains("WindowDropDown", LogLevel.Error));
    }

    [Fact]
    public void Custom_spectrum_then_text_hides_the_spectrum_sections_and_the_next_advanced_press_opens()
    {
        using var f = new SettingsFixture();
        var custom = f.AddCustomSpectrum();
        var text = f.AddText();
        var s = f.Settings;

        f.Select(custom);
        Assert.True(f.ObjectsSettingsView.ActiveSelf);
        // A custom spectrum gets the ordinary spectrum section as well as its texture section. The
        // advanced section waits for its button.
        Assert.Equal((true, true, true, false), (s.SpectrumSettings!.ActiveSelf, s.CustomSpecTextureSettings!.ActiveSelf, s.UpdateSpecSettingsBtn!.ActiveSelf, s.AdvancedSpectrumSettings!.ActiveSelf));
        Assert.True(f.Panel.AdvancedButton.Click());
        Assert.True(s.AdvancedSpectrumSettings.ActiveSelf);

        // Selecting a text must do two things: hide the advanced section and clear the open flag.
        // Hiding alone would leave the flag set, and the next press would then close a section
        // that is already hidden.
        f.Select(text);
        Assert.Equal((false, false, false, false), (s.SpectrumSettings.ActiveSelf, s.CustomSpecTextureSettings.ActiveSelf, s.UpdateSpecSettingsBtn.ActiveSelf, s.AdvancedSpectrumSettings.ActiveSelf));
        Assert.True(s.TextSettings!.ActiveSelf);
        Assert.False(s.IsAdvancedSettingsOpen);

        // The flag was cleared, so one press opens the section (it is a child of the view, not of the spectrum section).
        s.ShowAdvancedSpectrumSettings();
        Assert.True(s.AdvancedSpectrumSettings.ActiveSelf);
        // The same method opens and closes, so a second call undoes the first.
        s.ShowAdvancedSpectrumSettings();
        Assert.False(s.AdvancedSpectrumSettings.ActiveSelf);
    }

    [Fact]
    public void The_advanced_section_stays_open_from_one_spectrum_to_the_next()
    {
        using var f = new SettingsFixture();
        var a = f.AddSpectrum();
        var b = f.AddCustomSpectrum();
        f.Select(a);
        f.Panel.AdvancedButton.Click();

        // Going from one spectrum to another keeps the open state, even when the kind changes from
        // plain to custom. The single click below then closes the section, which shows that flag
        // and section still agree.
        f.Select(b);

        Assert.True(f.Settings.AdvancedSpectrumSettings!.ActiveSelf);
        f.Panel.AdvancedButton.Click();
        Assert.False(f.Settings.AdvancedSpectrumSettings.ActiveSelf);
    }

    [Fact]
    public void Each_object_kind_shows_its_own_sections()
    {
        using var f = new SettingsFixture();
        var spectrum = f.AddSpectrum();
        var image = f.AddImage();
        var s = f.Settings;
        // Both views are switched on by hand, so the first assertion after the selection proves
        // that Select closes them.
        f.BackgroundSettingsView.SetActive(true);
        f.ExportView.SetActive(true);

        f.Select(spectrum);
        Assert.Equal((false, false), (f.BackgroundSettingsView.ActiveSelf, f.ExportView.ActiveSelf));
        Assert.Equal((true, false, false, false, true, false),
            (s.SpectrumSettings!.ActiveSelf, s.CustomSpecTextureSettings!.ActiveSelf, s.TextSettings!.ActiveSelf, s.ImageSettings!.ActiveSelf, s.EffectsSettings!.ActiveSelf, s.ScaleObjectSettings!.ActiveSelf));

        // The volume component is added before Select because the sections are chosen at that
        // moment. The scale section depends on this output type, not on the object being an image.
        image.AddComponent<OutputVolume>().outputType = OutputVolume.OutputType.ObjectScale;
        f.Select(image);
        Assert.Equal((false, false, false, true, true, true),
            (s.SpectrumSettings.ActiveSelf, s.CustomSpecTextureSettings.ActiveSelf, s.TextSettings.ActiveSelf, s.ImageSettings.ActiveSelf, s.EffectsSettings.ActiveSelf, s.ScaleObjectSettings.ActiveSelf));

        // An output volume that shows the loudness some other way is no scale effect.
        spectrum.AddComponent<OutputVolume>().outputType = OutputVolume.OutputType.ObjectRotation;
        // Selecting the spectrum again makes the panel look at its components afresh.
        f.Select(spectrum);
        Assert.False(s.ScaleObjectSettings.ActiveSelf);
    }

    [Fact]
    public void The_sections_read_top_to_bottom_and_close_up_when_some_are_hidden()
    {
        using var f = new SettingsFixture();
        var spectrum = f.AddSpectrum();
        // Brings in the scale section, so that the order below covers five visible sections.
        spectrum.AddComponent<OutputVolume>().outputType = OutputVolume.OutputType.ObjectScale;
        var s = f.Settings;
        f.Select(spectrum);
        f.Panel.AdvancedButton.Click();

        var order = new[] { s.SpectrumSettings, s.AdvancedSpectrumSettings, s.EffectsSettings, s.ScaleObjectSettings, s.UpdateSpecSettingsBtn };
        // Screen Y grows downwards here, so ascending values mean reading from top to bottom.
        var tops = order.Select(o => o!.GetComponent<RectTransform>()!.ScreenRect.Y).ToArray();
        Assert.Equal(tops.OrderBy(y => y), tops);
        // The apply button is last in the array, so its top shows how much room the sections above
        // it take.
        float applyOpen = tops[^1];

        f.Panel.AdvancedButton.Click();
        float applyClosed = s.UpdateSpecSettingsBtn!.GetComponent<RectTransform>()!.ScreenRect.Y;
        // Read while the section is hidden, so this counts on a hidden section keeping the height
        // it had when open.
        float advancedHeight = s.AdvancedSpectrumSettings!.GetComponent<RectTransform>()!.Height;
        // Hiding the section must free its height and one gap. With the button at 500, a section
        // 200 high and a gap of 10, it would move up to 290.
        Assert.Equal(applyOpen - advancedHeight - SettingsFixture.SectionSpacing, applyClosed, 2);
    }

    [Fact]
    public void Within_the_sections_the_controls_follow_the_order_of_the_spectrum_settings()
    {
        using var f = new SettingsFixture();
        f.Select(f.AddSpectrum());
        // Opens the advanced section so that its controls are laid out and have positions to
        // compare.
        f.Panel.AdvancedButton.Click();
        var s = f.Settings;
        UIBehaviour?[] order =
        [
            s.BendAngleSlider, s.ToggleUseGradient, s.SingleClrPickerResult, s.AttackDamp, s.DecayDamp, s.NumSamples,
            s.ToggleLogarithmicFrequency, s.FrequencyLimitLow, s.FrequencyLimitHigh, s.ToggleMultiplyByFrequency,
            s.WindowDropDown, s.BarAmount, s.BarYScale, s.BarMinYScale, s.BarXScale, s.BarXSpacing, s.BarXRotation,
        ];
        var tops = order.Select(c => c!.ScreenRect.Y).ToArray();
        Assert.Equal(tops.OrderBy(y => y), tops);
        // The sorted comparison above would accept two controls at the same height; requiring
        // distinct tops makes the order strict.
        Assert.Equal(tops.Distinct().Count(), tops.Length);
        // Checks order as well as content, since the selected window is stored as a number.
        Assert.Equal(WindowNames.All, f.Settings.WindowDropDown!.Options.Select(o => o.Text));
    }
}
