namespace Orvanta.Engine;

/// <summary>
/// Breaks a wrapping text into lines that fit its width, at spaces and line breaks. The lines are
/// worked out again only when the text, its width or its size change, so drawing a shown notice
/// every frame allocates nothing.
/// </summary>
internal sealed class WrappedLines
{
    private const int MaxRemembered = 128;

    private sealed class Entry
    {
        public string Source = "";
        public float Width = -1;
        public float Size = -1;
        public readonly List<string> Lines = new();
    }

    private readonly Dictionary<Text, Entry> _byText = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<string> For(Text text, float width, Func<string, float> measure)
    {
        if (!_byText.TryGetValue(text, out var entry))
        {
            if (_byText.Count >= MaxRemembered) _byText.Clear();
            entry = new Entry();
            _byText[text] = entry;
        }
        if (!ReferenceEquals(entry.Source, text.Value) || entry.Width != width || entry.Size != text.FontSize)
        {
            entry.Source = text.Value;
            entry.Width = width;
            entry.Size = text.FontSize;
            TextWrap.Break(text.Value, width, measure, entry.Lines);
        }
        return entry.Lines;
    }
}
