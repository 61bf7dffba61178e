/*
 * Checks that a bar style button swaps the selected spectrum's bar template and rebuilds its bars,
 * and leaves its other settings alone. Each test selects a spectrum, clicks a button and runs one
 * frame before it looks at the bars. The fixture's templates are named after the style plus "Bar",
 * so a bar's clone name tells which template it came from.
 */
using Orvanta.Engine;
using Orvanta.Settings;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Settings;

public class BarStyleTests
{
    [Fact]
    public void A_custom_spectrum_switched_to_Bottom_gets_the_bottom_bars_and_keeps_its_custom_texture_section()
    {
        using var f = new SettingsFixture();
        var custom = f.AddCustomSpectrum();
        // A custom spectrum starts with no style name; the click below has to fill it in.
        Assert.Equal("", custom.BarPrefabName);
        Assert.All(SettingsFixture.Bars(custom), bar => Assert.Equal("CustomBar(Clone)", bar.Name));
        f.Select(custom);

        f.Panel.BarStyleButtons[0].Click();
        f.Host.Step();

        Assert.Same(f.BarTemplates[BarStyles.Bottom], custom.barPrefab);
        Assert.Equal("Bottom", custom.BarPrefabName);
        var bars = SettingsFixture.Bars(custom);
        Assert.Equal(8, bars.Count);
        Assert.All(bars, bar => Assert.Equal("BottomBar(Clone)", bar.Name));
        Assert.True(f.Settings.CustomSpecTextureSettings!.ActiveSelf);

        // Selecting a text and coming back makes the panel decide again which sections to show.
        // The custom section must return although the bars now use the Bottom template.
        f.Select(f.AddText());
        f.Select(custom);
        Assert.True(f.Settings.CustomSpecTextureSettings.ActiveSelf);
    }

    // Each button gives the selected spectrum its style's template and name and nothing else: the bar
    // count, scales, colours and window stay, and the controls keep what they showed.
    [Theory]
    [InlineData(0, "Bottom")]
    [InlineData(1, "Lower")]
    [InlineData(2, "Middle")]
    [InlineData(3, "ShadedBottom")]
    [InlineData(4, "ShadedLower")]
    [InlineData(5, "ShadedMiddle")]
    public void A_bar_style_switch_changes_only_the_bar_template_and_its_name(int button, string style)
    {
        using var f = new SettingsFixture();
        var red = Color.FromHex("#FF0000");
        var spectrum = f.AddSpectrum(s =>
        {
            // The spectrum starts on the custom template, so each of the six styles is a real
            // change.
            s.barAmount = 5; s.barYScale = 20; s.barMinYScale = 0.3f; s.barXScale = 0.6f; s.barXSpacing = 0.2f;
            s.colorMin = red; s.colorMax = Color.Black; s.windowUsed = 4; s.barPrefab = f.CustomBarTemplate;
        });
        f.Select(spectrum);
        // Typed but not applied: 17 and window 0 differ from the spectrum's 5 and 4. The switch
        // must neither write the controls into the spectrum nor refill them from it.
        f.Settings.BarAmount!.Text = "17";
        f.Settings.WindowDropDown!.Value = 0;

        Assert.True(f.Panel.BarStyleButtons[button].Click());
        f.Host.Step();

        Assert.Same(f.BarTemplates[style], spectrum.barPrefab);
        Assert.Equal(style, spectrum.BarPrefabName);
        Assert.Equal((5, 20f, 0.3f, 0.6f, 0.2f, red, Color.Black, 4),
            (spectrum.barAmount, spectrum.barYScale, spectrum.barMinYScale, spectrum.barXScale, spectrum.barXSpacing, spectrum.colorMin, spectrum.colorMax, spectrum.windowUsed));
        var bars = SettingsFixture.Bars(spectrum);
        Assert.Equal(5, bars.Count);
        Assert.All(bars, bar => Assert.Equal(style + "Bar(Clone)", bar.Name));
        Assert.Equal(("17", "Rectangular"), (f.Settings.BarAmount.Text, f.Settings.WindowDropDown.SelectedText));
        Assert.Same(f.BarTemplates[style], f.Settings.BarPrefabFor(style));
    }
}
