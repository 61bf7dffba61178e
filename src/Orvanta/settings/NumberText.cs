using System.Globalization;

namespace Orvanta.Settings;

/// <summary>
/// How the settings panels write numbers into text boxes and read them back: integers as plain digits,
/// decimals in the general format with at most 7 significant digits, both in the current number culture,
/// so the decimal separator follows the device language. A text that does not parse throws, which fails
/// the operation reading it.
/// </summary>
public static class NumberText
{
    private const string DecimalFormat = "G7";

    // Sign and surrounding blanks only: no group separators, so "22,050" or "22050.0" fail.
    private const NumberStyles IntegerStyle = NumberStyles.Integer;

    // A group separator is refused rather than skipped: under a culture whose group separator is the
    // other culture's decimal point, "0.5" would otherwise silently read as 5.
    private const NumberStyles DecimalStyle = NumberStyles.Float;

    public static string Integer(int value) => value.ToString(CultureInfo.CurrentCulture);

    public static string Decimal(float value) => value.ToString(DecimalFormat, CultureInfo.CurrentCulture);

    /// <summary>Reads an integer; throws <see cref="FormatException"/> or <see cref="OverflowException"/> when it is not one.</summary>
    public static int ParseInteger(string? text) =>
        int.Parse(text ?? throw new FormatException("There is no text to read a number from."), IntegerStyle, CultureInfo.CurrentCulture);

    /// <summary>Reads a decimal; throws <see cref="FormatException"/> when it is not one.</summary>
    public static float ParseDecimal(string? text) =>
        float.Parse(text ?? throw new FormatException("There is no text to read a number from."), DecimalStyle, CultureInfo.CurrentCulture);
}
