/*
 * Checks how the apply step copies the settings controls into the selected spectrum. A table lists
 * the fields in writing order, and the tests use it to show that a full apply writes them all and
 * rebuilds the bars, while an unreadable control stops it midway with the earlier fields already
 * changed. Further tests cover frequency text, window names, the two colour modes and which object
 * an apply acts on. Selecting fills the controls from the spectrum, so tests edit controls after
 * selecting and then apply.
 */
using Orvanta.Engine;
using Orvanta.Settings;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Settings;

public class SpectrumApplyTests
{
    /// <summary>
    /// Three distinct colours, none of them the black or white a new spectrum has, so a swatch
    /// written to the wrong field is noticed.
    /// </summary>
    private static readonly Color Red = Color.FromHex("#FF0000");
    private static readonly Color Green = Color.FromHex("#00FF00");
    private static readonly Color Blue = Color.FromHex("#0000FF");

    /// <summary>
    /// The spectrum fields in the order the apply writes them, each with the value a freshly added spectrum
    /// has, the value the controls are set to, how to put that value in the controls and how to read the field.
    /// </summary>
    private sealed record Field(string Name, object Old, object New, Action<ObjectsSettings> Enter, Func<Barvane, object> Read);

    /// <summary>
    /// The order is part of the test: a failure at numSamples, index 4, must leave indexes 0 to 3
    /// new and the rest old. Each old value must differ from its new one, or the check at that
    /// field proves nothing. The gradient toggle has to be turned on, because otherwise both
    /// colours would come from the single swatch.
    /// </summary>
    private static readonly Field[] WrittenInOrder =
    [
        new("barCurveAngle", 0f, 90f, s => s.BendAngleSlider!.Value = 90, b => b.barCurveAngle),
        new("useColorGradient", false, true, s => s.ToggleUseGradient!.IsOn = true, b => b.useColorGradient),
        new("attackDamp", 0.3f, 0.5f, s => s.AttackDamp!.Value = 0.5f, b => b.attackDamp),
        new("decayDamp", 0.15f, 0.25f, s => s.DecayDamp!.Value = 0.25f, b => b.decayDamp),
        new("numSamples", 256, 512, s => s.NumSamples!.Text = "512", b => b.numSamples),
        new("useLogarithmicFrequency", true, false, s => s.ToggleLogarithmicFrequency!.IsOn = false, b => b.useLogarithmicFrequency),
        new("frequencyLimitLow", 0f, 20f, s => s.FrequencyLimitLow!.Text = "20", b => b.frequencyLimitLow),
        new("frequencyLimitHigh", 22050f, 16000f, s => s.FrequencyLimitHigh!.Text = "16000", b => b.frequencyLimitHigh),
        new("multiplyByFrequency", true, false, s => s.ToggleMultiplyByFrequency!.IsOn = false, b => b.multiplyByFrequency),
        new("windowUsed", 5, 2, s => s.WindowDropDown!.Value = 2, b => b.windowUsed),
        new("barAmount", 8, 12, s => s.BarAmount!.Text = "12", b => b.barAmount),
        new("barYScale", 50f, 30f, s => s.BarYScale!.Text = "30", b => b.barYScale),
        new("barMinYScale", 0.1f, 0.2f, s => s.BarMinYScale!.Text = "0.2", b => b.barMinYScale),
        new("barXScale", 1f, 0.5f, s => s.BarXScale!.Text = "0.5", b => b.barXScale),
        new("barXSpacing", 0f, 1.5f, s => s.BarXSpacing!.Value = 1.5f, b => b.barXSpacing),
        new("barXRotation", 0f, 15f, s => s.BarXRotation!.Text = "15", b => b.barXRotation),
        new("colorMin", Color.Black, Red, s => s.GradientMinClrPickerResult!.Color = Red, b => b.colorMin),
        new("colorMax", Color.White, Blue, s => s.GradientMaxClrPickerResult!.Color = Blue, b => b.colorMax),
    ];

    /// <summary>
    /// Adds before selecting, so the controls hold the new spectrum's own values. The caller
    /// disposes the returned fixture.
    /// </summary>
    private static SettingsFixture WithSpectrumSelected(out Barvane spectrum)
    {
        var f = new SettingsFixture();
        spectrum = f.AddSpectrum();
        f.Select(spectrum);
        return f;
    }

    [Fact]
    public void Applying_writes_every_control_into_its_field_and_rebuilds_the_bars()
    {
        using var f = WithSpectrumSelected(out var spectrum);
        var oldBars = SettingsFixture.Bars(spectrum);
        foreach (var field in WrittenInOrder)
        {
            // Checks the table's old value against the real spectrum, and also that entering the
            // earlier controls has not already written this field.
            Assert.Equal(field.Old, field.Read(spectrum));
            field.Enter(f.Settings);
        }

        // Goes through the button to cover its wiring; the other tests call the update directly.
        Assert.True(f.ApplyButton.Click());
        f.Host.Step();

        // The name is paired with the value only so that a failure tells which field was wrong.
        foreach (var field in WrittenInOrder) Assert.Equal((field.Name, field.New), (field.Name, field.Read(spectrum)));
        Assert.All(oldBars, bar => Assert.False(bar.IsAlive()));
        var bars = SettingsFixture.Bars(spectrum);
        // The rebuilt bars follow the values just applied: 12 from the amount box and a width of
        // 0.5 from the X scale box.
        Assert.Equal(12, bars.Count);
        Assert.All(bars, bar => Assert.Equal(0.5f, bar.Transform.LocalScale.X));
    }

    // A box that does not hold a number of its kind stops the apply at its field: the fields before it
    // have their new values, it and the later ones their old values, and the bars are not rebuilt.
    [Theory]
    [InlineData("numSamples", "NumSamples", "")]
    [InlineData("frequencyLimitLow", "FrequencyLimitLow", "20.5")]
    [InlineData("frequencyLimitHigh", "FrequencyLimitHigh", "22050.0")]
    [InlineData("barAmount", "BarAmount", "twelve")]
    [InlineData("barYScale", "BarYScale", "1.2.3")]
    [InlineData("barMinYScale", "BarMinYScale", "")]
    [InlineData("barXScale", "BarXScale", "-")]
    [InlineData("barXRotation", "BarXRotation", "1e")]
    public void A_box_that_does_not_read_stops_the_apply_at_its_field(string failingField, string box, string text)
    {
        using var f = WithSpectrumSelected(out var spectrum);
        var oldBars = SettingsFixture.Bars(spectrum);
        // Every control gets a valid new value first, and one is then spoiled, so the later fields
        // stay old only because the apply stopped.
        foreach (var field in WrittenInOrder) field.Enter(f.Settings);
        // Attribute arguments must be constants, so the box is named by a string and found by
        // reflection. Renaming that field in ObjectsSettings breaks this at run time, not at
        // compile time.
        var control = (InputField)typeof(ObjectsSettings).GetField(box)!.GetValue(f.Settings)!;
        control.Text = text;
        f.Host.World.Log.Clear();

        f.Settings.UpdateSpectrumSettings();
        f.Host.Step();

        // For "barAmount" this gives 10, so ten fields must be new and the remaining eight, itself
        // included, old.
        int stop = Array.FindIndex(WrittenInOrder, x => x.Name == failingField);
        for (int i = 0; i < WrittenInOrder.Length; i++)
        {
            var field = WrittenInOrder[i];
            Assert.Equal((field.Name, i < stop ? field.New : field.Old), (field.Name, field.Read(spectrum)));
        }
        // The very same bars are still there, so nothing was destroyed and rebuilt with equal
        // values.
        Assert.Equal(oldBars, SettingsFixture.Bars(spectrum));
        Assert.Contains(f.Host.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_low_limit_of_20_5_writes_the_first_six_fields_then_stops_and_logs()
    {
        using var f = WithSpectrumSelected(out var spectrum);
        var oldBars = SettingsFixture.Bars(spectrum);
        f.Settings.BendAngleSlider!.Value = 120;
        f.Settings.ToggleUseGradient!.IsOn = true;
        f.Settings.AttackDamp!.Value = 0.9f;
        f.Settings.DecayDamp!.Value = 0.8f;
        f.Settings.NumSamples!.Text = "1024";
        f.Settings.ToggleLogarithmicFrequency!.IsOn = false;
        f.Settings.FrequencyLimitLow!.Text = "20.5";
        // This limit, the bar amount and the colour are all valid, yet none may arrive, since
        // their fields come after the failing one.
        f.Settings.FrequencyLimitHigh!.Text = "10000";
        f.Settings.BarAmount!.Text = "20";
        f.Settings.GradientMinClrPickerResult!.Color = Red;

        f.Settings.UpdateSpectrumSettings();
        f.Host.Step();

        Assert.Equal((120f, true, 0.9f, 0.8f, 1024, false),
            (spectrum.barCurveAngle, spectrum.useColorGradient, spectrum.attackDamp, spectrum.decayDamp, spectrum.numSamples, spectrum.useLogarithmicFrequency));
        // These are the values of a fresh spectrum, with 8 bars from the fixture's template.
        Assert.Equal((0f, 22050f, 5, 8, Color.Black), (spectrum.frequencyLimitLow, spectrum.frequencyLimitHigh, spectrum.windowUsed, spectrum.barAmount, spectrum.colorMin));
        Assert.Equal(oldBars, SettingsFixture.Bars(spectrum));
        // The logged error quotes the text that could not be read, so a user can find the box.
        Assert.True(f.Host.World.Log.Contains("20.5", LogLevel.Error));
    }

    [Fact]
    public void A_window_list_without_options_stops_the_apply_before_the_bar_values()
    {
        using var f = WithSpectrumSelected(out var spectrum);
        f.Settings.ToggleMultiplyByFrequency!.IsOn = false;
        f.Settings.BarAmount!.Text = "3";
        // With no options there is no selected text to look up. The multiply toggle comes just
        // before the window in the writing order and the bar amount just after it, so together
        // they pin where the apply stops.
        f.Settings.WindowDropDown!.ClearOptions();

        f.Settings.UpdateSpectrumSettings();

        Assert.False(spectrum.multiplyByFrequency);
        Assert.Equal((5, 8), (spectrum.windowUsed, spectrum.barAmount));
        Assert.Contains("window list", f.Host.World.Log.Entries.Last().Message);
    }

    [Fact]
    public void A_selected_option_that_names_no_window_keeps_the_window()
    {
        using var f = WithSpectrumSelected(out var spectrum);
        // Set after selecting, so 3 is not what the list showed; it survives only if the apply
        // leaves the window alone.
        spectrum.windowUsed = 3;
        // The window is found by the option's text and not its position. An unknown name skips
        // just this field, and the bar amount of 4 is still written, unlike with an emptied list.
        f.Settings.WindowDropDown!.Options[1].Text = "Kaiser";
        f.Settings.WindowDropDown.Value = 1;
        f.Settings.BarAmount!.Text = "4";

        f.Settings.UpdateSpectrumSettings();

        Assert.Equal((3, 4), (spectrum.windowUsed, spectrum.barAmount));
    }

    /// <summary>
    /// The limit boxes accept whole numbers only, so the shown text must have no decimals or
    /// exponent, or an untouched spectrum could not be applied. Negative and very large limits pass
    /// through without clamping.
    /// </summary>
    [Theory]
    [InlineData(20f, 22050f, "20", "22050")]
    [InlineData(0f, 8000f, "0", "8000")]
    [InlineData(-5f, 100000f, "-5", "100000")]
    public void Whole_frequency_limits_show_as_plain_numbers_and_read_back_unchanged(float low, float high, string lowText, string highText)
    {
        using var f = new SettingsFixture();
        var spectrum = f.AddSpectrum(s => { s.frequencyLimitLow = low; s.frequencyLimitHigh = high; });
        f.Select(spectrum);
        Assert.Equal((lowText, highText), (f.Settings.FrequencyLimitLow!.Text, f.Settings.FrequencyLimitHigh!.Text));
        var oldBars = SettingsFixture.Bars(spectrum);

        f.Settings.UpdateSpectrumSettings();
        f.Host.Step();

        Assert.Equal((low, high), (spectrum.frequencyLimitLow, spectrum.frequencyLimitHigh));
        // The old bars are gone, which shows the apply ran to its end and did not merely leave
        // equal values behind.
        Assert.DoesNotContain(oldBars, bar => bar.IsAlive());
    }

    [Fact]
    public void A_fractional_limit_shows_as_a_decimal_that_the_apply_then_refuses()
    {
        using var f = new SettingsFixture();
        var spectrum = f.AddSpectrum(s => s.frequencyLimitLow = 20.5f);
        f.Select(spectrum);
        Assert.Equal("20.5", f.Settings.FrequencyLimitLow!.Text);
        // Changed behind the controls, whose box still holds 8. Had the apply passed the limit, it
        // would have written 8 back, so a remaining 3 proves it stopped.
        spectrum.barAmount = 3;

        f.Settings.UpdateSpectrumSettings();

        Assert.Equal((20.5f, 3), (spectrum.frequencyLimitLow, spectrum.barAmount));
    }

    [Fact]
    public void A_spectrum_with_window_4_selects_Blackman_and_keeps_4_when_applied()
    {
        using var f = new SettingsFixture();
        var spectrum = f.AddSpectrum(s => s.windowUsed = 4);
        // Selecting turns the number into a name and applying turns the name back, so both
        // directions must agree for 4 to survive.
        f.Select(spectrum);
        Assert.Equal("Blackman", f.Settings.WindowDropDown!.SelectedText);

        f.Settings.UpdateSpectrumSettings();

        Assert.Equal(4, spectrum.windowUsed);
    }

    [Theory]
    [InlineData(0, "Rectangular")]
    [InlineData(1, "Triangle")]
    [InlineData(2, "Hamming")]
    [InlineData(3, "Hanning")]
    [InlineData(5, "Blackman Harris")]
    public void Each_window_number_selects_its_name_and_reads_back(int window, string name)
    {
        using var f = new SettingsFixture();
        var spectrum = f.AddSpectrum(s => s.windowUsed = window);
        f.Select(spectrum);
        Assert.Equal(name, f.Settings.WindowDropDown!.SelectedText);
        // Moves the spectrum to another valid window, 5 wrapping round to 0, so the final check
        // passes only if the apply really wrote the number back.
        spectrum.windowUsed = (window + 1) % 6;

        f.Settings.UpdateSpectrumSettings();

        Assert.Equal(window, spectrum.windowUsed);
    }

    [Fact]
    public void A_window_outside_0_to_5_leaves_the_list_as_it_was()
    {
        using var f = new SettingsFixture();
        var first = f.AddSpectrum(s => s.windowUsed = 2);
        var second = f.AddSpectrum(s => { s.windowUsed = 9; s.barAmount = 5; });
        // Selecting the first spectrum puts Hamming in the list; the second has window 9, which
        // matches no name, so Hamming stays.
        f.Select(first);
        f.Select(second);
        Assert.Equal("Hamming", f.Settings.WindowDropDown!.SelectedText);
        // The steps after the window still ran.
        Assert.Equal("5", f.Settings.BarAmount!.Text);
    }

    [Fact]
    public void In_single_colour_mode_the_apply_gives_both_colours_the_swatch()
    {
        using var f = WithSpectrumSelected(out var spectrum);
        Assert.False(f.Settings.ToggleUseGradient!.IsOn);
        // Typing into the picker must reach the swatch the apply reads. The red and blue gradient
        // swatches set next must be ignored.
        f.Panel.SinglePicker.SetFromHexText("#00FF00");
        f.Settings.GradientMinClrPickerResult!.Color = Red;
        f.Settings.GradientMaxClrPickerResult!.Color = Blue;

        f.Settings.UpdateSpectrumSettings();

        Assert.Equal((Green, Green), (spectrum.colorMin, spectrum.colorMax));
    }

    [Fact]
    public void The_colour_mode_comes_from_the_toggle_written_in_the_same_apply()
    {
        using var f = WithSpectrumSelected(out var spectrum);
        f.Settings.SingleClrPickerResult!.Color = Green;
        f.Settings.GradientMinClrPickerResult!.Color = Red;
        f.Settings.GradientMaxClrPickerResult!.Color = Blue;

        // The toggle is written before the colours, so one apply both switches the mode and picks
        // the matching swatches. Reading the spectrum's old mode instead would give green twice
        // here.
        f.Settings.ToggleUseGradient!.IsOn = true;
        // The toggle alone changes nothing on the spectrum.
        Assert.False(spectrum.useColorGradient);
        f.Settings.UpdateSpectrumSettings();
        Assert.Equal((true, Red, Blue), (spectrum.useColorGradient, spectrum.colorMin, spectrum.colorMax));

        // Switching back replaces red and blue with the single swatch, which kept its green
        // throughout.
        f.Settings.ToggleUseGradient.IsOn = false;
        f.Settings.UpdateSpectrumSettings();
        Assert.Equal((false, Green, Green), (spectrum.useColorGradient, spectrum.colorMin, spectrum.colorMax));
    }

    [Fact]
    public void Only_an_enabled_visualizer_makes_a_spectrum_object()
    {
        using var f = new SettingsFixture();
        var spectrum = f.AddSpectrum();
        var text = f.AddText();
        f.Select(spectrum);
        f.Settings.BarAmount!.Text = "3";
        // Disabled after its controls were filled, so the 3 in the box is ready to be written but
        // must not be.
        spectrum.Enabled = false;

        f.Settings.UpdateSpectrumSettings();
        Assert.Equal(8, spectrum.barAmount);

        // Operations act on the object selected when they run, not on the one selected before.
        spectrum.Enabled = true;
        // A text object has no visualizer, so both the apply and the change of bar style must
        // leave the previously selected spectrum at 8 bars and the lower style.
        f.Select(text);
        f.Settings.UpdateSpectrumSettings();
        f.Settings.UpdateSpectrumBarPrefabToBottom();
        Assert.Equal((8, "Lower"), (spectrum.barAmount, spectrum.BarPrefabName));
    }
}
