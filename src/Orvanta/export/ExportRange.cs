using System.Globalization;

namespace Orvanta.Export;

/// <summary>
/// The part of the music a render makes into a video, as the export view's "Start" and "End" boxes
/// give it: seconds ("83.5") or a clock time ("1:23.5", "1:02:03"); an empty start is the music's
/// start, an empty end its end.
/// </summary>
public static class ExportRange
{
    /// <summary>Seconds of a box's text; null with <paramref name="error"/> when it is not a time.</summary>
    public static double? Seconds(string text, out string? error)
    {
        error = null;
        var parts = text.Trim().Split(':');
        double total = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            bool last = i == parts.Length - 1;
            var style = last ? NumberStyles.AllowDecimalPoint : NumberStyles.None;
            if (parts.Length > 3 || !double.TryParse(parts[i], style, CultureInfo.InvariantCulture, out double v) || (i > 0 && v >= 60))
            {
                error = "Give seconds (83.5) or minutes and seconds (1:23.5), with a point for fractions.";
                return null;
            }
            total = total * 60 + v;
        }
        return total;
    }

    /// <summary>
    /// The render's start and length (null: to the music's end) for the boxes' texts and a music of
    /// <paramref name="musicSeconds"/>; or which box is wrong (0 start, 1 end) and why.
    /// </summary>
    public static (double Start, double? Duration, int WrongBox, string? Error) Resolve(string startText, string endText, double musicSeconds)
    {
        double start = 0;
        if (startText.Trim().Length > 0)
        {
            if (Seconds(startText, out var why) is not { } s) return (0, null, 0, why);
            start = s;
        }
        string musicEnd = ExportView.Clock(musicSeconds);
        if (musicSeconds > 0 && start >= musicSeconds) return (0, null, 0, $"The music ends at {musicEnd}; start before it.");
        if (endText.Trim().Length == 0) return (start, null, -1, null);
        if (Seconds(endText, out var error) is not { } end) return (0, null, 1, error);
        if (end <= start) return (0, null, 1, "The end must come after the start.");
        if (musicSeconds > 0 && end > musicSeconds + 0.0005) return (0, null, 1, $"The music ends at {musicEnd}; end there or before.");
        return (start, end - start, -1, null);
    }
}
