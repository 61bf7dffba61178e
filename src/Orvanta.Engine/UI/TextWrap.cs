namespace Orvanta.Engine;

/// <summary>How a wrapping label breaks into lines: shared by the painter and by layout, so a label is as tall as what is drawn.</summary>
public static class TextWrap
{
    /// <summary>Space kept free on each side of a label's rectangle.</summary>
    public const float SidePadding = 2f;

    /// <summary>The width lines may fill in a rectangle of the given width.</summary>
    public static float LineWidth(float rectWidth) => rectWidth - 2 * SidePadding;

    /// <summary>
    /// Greedy breaking at spaces and line breaks: as many words on a line as fit the width; a word
    /// wider than the width gets a line of its own.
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
                if (line.Length > 0 && measure(candidate) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
    }
}
