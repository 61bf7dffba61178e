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

    /// <summary>Why a text is no integer, in words for the user; null when it reads as one.</summary>
    public static string? WhyNotInteger(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return "The box is empty: enter a whole number.";
        var culture = CultureInfo.CurrentCulture;
        if (int.TryParse(text, IntegerStyle, culture, out _)) return null;
        if (long.TryParse(text, IntegerStyle, culture, out _) || IsDigits(text)) return "This number is too large.";
        if (float.TryParse(text, DecimalStyle, culture, out _) || float.TryParse(WithDecimalSeparator(text), DecimalStyle, culture, out _))
            return "Enter a whole number, without a decimal part.";
        return $"\"{text.Trim()}\" is not a whole number.";
    }

    /// <summary>Why a text is no decimal, in words for the user; null when it reads as a finite one.</summary>
    public static string? WhyNotDecimal(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return "The box is empty: enter a number.";
        var culture = CultureInfo.CurrentCulture;
        if (float.TryParse(text, DecimalStyle, culture, out var value))
            return float.IsFinite(value) ? null : "This number is too large.";
        var mended = WithDecimalSeparator(text);
        if (float.TryParse(mended, DecimalStyle, culture, out _))
        {
            var separator = culture.NumberFormat.NumberDecimalSeparator;
            var name = separator switch { "." => "a point", "," => "a comma", _ => $"\"{separator}\"" };
            return $"Write decimals with {name}, as in {mended.Trim()}.";
        }
        return $"\"{text.Trim()}\" is not a number.";
    }

    /// <summary>The text with the other usual decimal mark ("." or ",") replaced by the current culture's.</summary>
    private static string WithDecimalSeparator(string text)
    {
        var separator = CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator;
        return text.Replace(separator == "," ? "." : ",", separator);
    }

    private static bool IsDigits(string text)
    {
        var t = text.Trim().TrimStart('+', '-');
        return t.Length > 0 && t.All(char.IsAsciiDigit);
    }
}
