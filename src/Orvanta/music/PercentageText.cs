namespace Orvanta.Music;

/// <summary>The play position as a percentage text, "0%" to "100%", from texts made once so frames allocate nothing.</summary>
public static class PercentageText
{
    private static readonly string[] Texts = Enumerable.Range(0, 101).Select(n => n + "%").ToArray();

    /// <summary>The whole percentage of a fraction: clamped to 0–1, × 100, halves rounded to the even neighbour.</summary>
    public static int Percent(float fraction)
    {
        if (float.IsNaN(fraction)) return 0;
        float percent = Math.Clamp(fraction, 0f, 1f) * 100f;
        return (int)MathF.Round(percent, MidpointRounding.ToEven);
    }

    /// <summary>"42%" for 0.42; 42.5 % gives "42%", 43.5 % gives "44%".</summary>
    public static string Of(float fraction) => Texts[Percent(fraction)];

    /// <summary>The text of a whole percentage from 0 to 100.</summary>
    public static string ForPercent(int percent) => Texts[Math.Clamp(percent, 0, 100)];
}
