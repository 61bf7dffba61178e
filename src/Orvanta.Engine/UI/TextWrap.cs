namespace Orvanta.Engine;

/// <summary>How a wrapping text is broken into lines that fit its width.</summary>
public static class TextWrap
{
    /// <summary>Space kept free on each side of a label's rectangle.</summary>
    public const float SidePadding = 2f;

    /// <summary>Distance between the tops of two lines of a label, as a multiple of its font size: what boxes are sized by and what is drawn.</summary>
    public const float LineSpacing = 1.25f;

    /// <summary>The width lines may fill in a rectangle of the given width.</summary>
    public static float LineWidth(float rectWidth) => rectWidth - 2 * SidePadding;

    /// <summary>
    /// Greedy breaking at spaces and line breaks: as many words on a line as fit the width. A word wider
    /// than the width (a long path, say) is broken after its path separators, and only where a piece
    /// between separators is still too wide, between characters, so nothing is cut off at the edges.
    /// </summary>
    public static void Break(string value, float width, Func<string, float> measure, List<string> lines)
    {
        lines.Clear();
        foreach (var paragraph in value.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate) <= width || (line.Length == 0 && word.Length <= 1))
                {
                    line = candidate;
                    continue;
                }
                if (measure(word) <= width)
                {
                    lines.Add(line);
                    line = word;
                    continue;
                }
                if (line.Length > 0) lines.Add(line);
                line = BreakWord(word, width, measure, lines);
            }
            lines.Add(line);
        }
    }

    /// <summary>Adds the full lines of a word wider than the width; returns the piece that starts the next line.</summary>
    private static string BreakWord(string word, float width, Func<string, float> measure, List<string> lines)
    {
        int start = 0;
        while (start < word.Length && measure(word[start..]) > width)
        {
            int end = LongestFit(word, start, width, measure, afterSeparator: true);
            if (end <= start) end = LongestFit(word, start, width, measure, afterSeparator: false);
            if (end <= start) end = start + 1;
            lines.Add(word[start..end]);
            start = end;
        }
        return word[start..];
    }

    /// <summary>The furthest end after <paramref name="start"/> whose piece fits (ending after a separator when asked); start when none does.</summary>
    private static int LongestFit(string word, int start, float width, Func<string, float> measure, bool afterSeparator)
    {
        for (int end = word.Length - 1; end > start; end--)
        {
            if (afterSeparator && word[end - 1] is not ('/' or '\\')) continue;
            if (char.IsHighSurrogate(word[end - 1])) continue;
            if (measure(word[start..end]) <= width) return end;
        }
        return start;
    }
}
