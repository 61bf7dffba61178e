namespace Orvanta.Engine;

/// <summary>How a one-line label that is wider than its box is shortened: as many characters as fit, then "…".</summary>
public static class TextFit
{
    public const string Ellipsis = "…";

    /// <summary>
    /// The text itself when it fits <paramref name="width"/>, else its longest start that fits with "…" after
    /// it (trailing spaces dropped), or "…" alone when even one character does not fit.
    /// </summary>
    public static string Ellipsize(string text, float width, Func<string, float> measure)
    {
        if (text.Length == 0 || measure(text) <= width) return text;
        // Binary search on the number of characters kept; widths grow with the count.
        int low = 0, high = text.Length - 1;
        while (low < high)
        {
            int mid = (low + high + 1) / 2;
            if (measure(string.Concat(text.AsSpan(0, mid).TrimEnd(), Ellipsis)) <= width) low = mid;
            else high = mid - 1;
        }
        if (low > 0 && char.IsHighSurrogate(text[low - 1])) low--;
        return string.Concat(text.AsSpan(0, low).TrimEnd(), Ellipsis);
    }
}
