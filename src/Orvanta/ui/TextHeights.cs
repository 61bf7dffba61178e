using Orvanta.Engine;

namespace Orvanta.Ui;

/// <summary>How tall a label wants to be: its lines (broken to its width when it wraps) at the line height of its font size.</summary>
public static class TextHeights
{
    public const float LineSpacing = TextWrap.LineSpacing;

    public static float Preferred(Text text, float? width = null)
    {
        if (text.Value.Length == 0) return 0;
        return LineCount(text, width) * text.FontSize * LineSpacing;
    }

    /// <summary>The lines of a label at its width (or at <paramref name="atWidth"/>).</summary>
    public static int LineCount(Text text, float? atWidth = null)
    {
        var width = atWidth ?? text.Rect.Width;
        if (!text.Wrap || width <= 0) return text.Value.Split('\n').Length;
        var metrics = MetricsFor(text);
        var lines = new List<string>();
        TextWrap.Break(text.Value, TextWrap.LineWidth(width), line => Measure(metrics, line, text.FontSize), lines);
        return lines.Count;
    }

    private static FontMetrics? MetricsFor(Text text)
    {
        try { return (text.Font ?? Font.Default(text.FontSize)).Metrics; }
        catch (Exception e) when (e is FontNotFoundException or IOException or InvalidDataException) { return null; }
    }

    /// <summary>Measured with the font when it can be read, else at an average advance of 0.55 of the size.</summary>
    private static float Measure(FontMetrics? metrics, string s, float size) =>
        metrics?.MeasureLine(s, size) ?? s.Length * size * 0.55f;
}
