/*
 * Checks hex colour parsing and animation curve evaluation, each through its public calls on small
 * literal inputs.
 */
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.Core;

public class ColorCurveTests
{
    [Theory]
    [InlineData("#1D1A48", true)]
    [InlineData("#F11A4A", true)]
    [InlineData("#FB1B4DFF", true)]
    [InlineData("1D1A48x", false)]
    [InlineData("#1D1A4", false)]
    [InlineData("#GGGGGG", false)]
    [InlineData("", false)]
    public void Hex_text_parses_only_in_the_hash_form_and_formats_back(string text, bool valid)
    {
        Assert.Equal(valid, Color.TryParseHex(text, out var color));
        // ToHex gives six digits, so the comparison drops the alpha pair: "#FB1B4DFF" is checked
        // against "#FB1B4D".
        if (valid) Assert.Equal(text[..7], color.ToHex());
    }

    /// <summary>
    /// At 0.25 the sum is 3 × 0.0625 − 2 × 0.015625 = 0.15625; inputs of −1 and 2 take the end
    /// values.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void The_default_colour_curve_is_3v2_minus_2v3_held_outside(float v, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut01().Evaluate(v), 5);

    [Fact]
    public void Tangents_shape_the_curve_between_keys()
    {
        // Tangents of 1 match the slope between the keys, (2 − 0) / (2 − 0), so the curve becomes
        // a straight line.
        var linear = new AnimationCurve(new Keyframe(0, 0, 1, 1), new Keyframe(2, 2, 1, 1));
        Assert.Equal(0.5f, linear.Evaluate(0.5f), 5);
        Assert.Equal(1.5f, linear.Evaluate(1.5f), 5);
    }
}
