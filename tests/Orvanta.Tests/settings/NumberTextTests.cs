/*
 * Fixes how numbers are written to and read from the panel's text boxes. Both directions follow
 * the current culture, so each test sets one with a CultureScope before it converts anything.
 * Integers are strict and take digits with a sign and outer blanks, while decimals also take an
 * exponent. The last test runs the same rules through the panel itself.
 */
using System.Globalization;
using Orvanta.Settings;

namespace Orvanta.Tests.Settings;

public class NumberTextTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(22050, "22050")]
    [InlineData(-12, "-12")]
    [InlineData(int.MaxValue, "2147483647")]
    public void Integers_are_plain_digits(int value, string text)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(text, NumberText.Integer(value));
        Assert.Equal(value, NumberText.ParseInteger(text));
    }

    /// <summary>
    /// Seven significant digits are kept, so writing can lose precision: 123456789 becomes
    /// 1.234568E+08, and a third stops after seven threes.
    /// </summary>
    [Theory]
    [InlineData(20f, "20")]
    [InlineData(22050f, "22050")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1f / 3, "0.3333333")]
    [InlineData(-7.25f, "-7.25")]
    [InlineData(123456789f, "1.234568E+08")]
    public void Decimals_use_the_general_format_with_at_most_seven_digits(float value, string text)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(text, NumberText.Decimal(value));
    }

    [Theory]
    [InlineData(" 42 ", 42)]
    [InlineData("+7", 7)]
    [InlineData("-0", 0)]
    public void The_integer_reader_takes_a_sign_and_surrounding_blanks(string text, int value)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(value, NumberText.ParseInteger(text));
    }

    /// <summary>
    /// "22050.0" and "1e3" are refused although their values are whole, and 2147483648 is one above
    /// the largest int. ThrowsAny accepts every exception type, so the test settles that these
    /// fail, not how.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("20.5")]
    [InlineData("22050.0")]
    [InlineData("22,050")]
    [InlineData("1e3")]
    [InlineData("2147483648")]
    [InlineData(null)]
    public void Anything_else_fails_as_an_integer(string? text)
    {
        using var _ = new CultureScope("en-US");
        Assert.ThrowsAny<Exception>(() => NumberText.ParseInteger(text));
    }

    [Theory]
    [InlineData("en-US", "0.5", 0.5f)]
    [InlineData("en-US", "-1.25e1", -12.5f)]
    [InlineData("de-DE", "0,5", 0.5f)]
    [InlineData("de-DE", " 12,75 ", 12.75f)]
    [InlineData("fr-FR", "0,5", 0.5f)]
    public void Decimals_are_read_with_the_current_number_culture(string culture, string text, float value)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(value, NumberText.ParseDecimal(text));
    }

    // A group separator is refused rather than skipped, so the other culture's decimal point cannot make a
    // value ten or more times too large.
    [Theory]
    [InlineData("de-DE", "0.5")]
    [InlineData("en-US", "0,5")]
    [InlineData("en-US", "")]
    [InlineData("en-US", "1.2.3")]
    public void A_text_that_is_no_decimal_in_the_culture_fails(string culture, string text)
    {
        // Here the type matters: it must be FormatException. If the point were skipped as a group
        // separator, "0.5" under de-DE would be read as 5.
        using var _ = new CultureScope(culture);
        Assert.Throws<FormatException>(() => NumberText.ParseDecimal(text));
    }

    [Fact]
    public void Under_a_decimal_comma_the_panel_shows_and_reads_commas()
    {
        // The scope opens before the fixture, so selecting the spectrum already writes "0,25". The
        // apply then reads that text back unchanged together with the typed "0,5".
        using var _ = new CultureScope("de-DE");
        using var f = new SettingsFixture();
        var spectrum = f.AddSpectrum(s => s.barMinYScale = 0.25f);
        f.Select(spectrum);
        Assert.Equal("0,25", f.Settings.BarMinYScale!.Text);
        f.Settings.BarXScale!.Text = "0,5";

        f.Settings.UpdateSpectrumSettings();

        Assert.Equal((0.5f, 0.25f), (spectrum.barXScale, spectrum.barMinYScale));
    }
}
