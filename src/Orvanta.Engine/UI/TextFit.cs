namespace Orvanta.Engine;

/// <summary>
/// How a label that is wider than its box is fitted: onto a second line (and more) where the box is
/// tall enough, and only then shortened: as many characters as fit, then "…".
/// </summary>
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

    /// <summary>
    /// The lines a label shows in a box of <paramref name="width"/> with room for <paramref name="maxLines"/>
    /// lines: the text itself when it fits one line, else broken as a wrapping text is (see
    /// <see cref="TextWrap.Break"/>); when that needs more lines than the box has, the last line that
    /// fits takes the rest of the text, shortened with "…".
    /// </summary>
    public static void Lines(string text, float width, int maxLines, Func<string, float> measure, List<string> lines)
    {
        lines.Clear();
        if (text.IndexOf('\n') < 0 && measure(text) <= width)
        {
            lines.Add(text);
            return;
        }
        TextWrap.Break(text, width, measure, lines);
        int room = Math.Max(1, maxLines);
        if (lines.Count <= room) return;
        // Where the kept lines end in the text: each line is the next piece of it, after at most one
        // space or line break that the breaking dropped.
        int at = 0;
        for (int i = 0; i < room - 1; i++)
        {
            at = text.IndexOf(lines[i], at, StringComparison.Ordinal) + lines[i].Length;
            if (at < text.Length && text[at] is ' ' or '\n') at++;
        }
        var rest = text[at..].Replace('\n', ' ');
        lines.RemoveRange(room - 1, lines.Count - room + 1);
        lines.Add(Ellipsize(rest, width, measure));
    }
}
