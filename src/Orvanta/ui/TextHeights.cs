using Orvanta.Engine;

namespace Orvanta.Ui;

/// <summary>How tall a label wants to be: its lines (broken to its width when it wraps) at the line height of its font size.</summary>
public static class TextHeights
{
    public const float LineSpacing = 1.25f;

    public static float Preferred(Text text)
    {
        if (text.Value.Length == 0) return 0;
        return LineCount(text) * text.FontSize * LineSpacing;
    }

    public static int LineCount(Text text)
    {
        var width = text.Rect.Width;
        var metrics = MetricsFor(text);
        int lines = 0;
        foreach (var paragraph in text.Value.Split('\n'))
        {
            lines++;
            if (!text.Wrap || width <= 0) continue;
            float lineWidth = 0;
            foreach (var word in paragraph.Split(' '))
            {
                float w = Measure(metrics, word + " ", text.FontSize);
                if (lineWidth > 0 && lineWidth + w > width) { lines++; lineWidth = 0; }
                lineWidth += w;
            }
        }
        return lines;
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
