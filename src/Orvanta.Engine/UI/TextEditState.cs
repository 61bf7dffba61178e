namespace Orvanta.Engine;

/// <summary>
/// The caret and selection of a one-line text box, and the edits made at them. Positions are
/// character indices (0 before the first character, Length after the last); the selection runs
/// between <see cref="Anchor"/> and <see cref="Caret"/> in either order. Kept apart from the
/// control so the editing rules are tested without a world.
/// </summary>
public sealed class TextEditState
{
    public int Caret { get; private set; }
    public int Anchor { get; private set; }

    public bool HasSelection => Caret != Anchor;
    public int SelectionStart => Math.Min(Caret, Anchor);
    public int SelectionEnd => Math.Max(Caret, Anchor);

    /// <summary>Keeps caret and anchor inside a text of <paramref name="length"/> characters.</summary>
    public void Clamp(int length)
    {
        Caret = Math.Clamp(Caret, 0, length);
        Anchor = Math.Clamp(Anchor, 0, length);
    }

    /// <summary>Moves the caret; with <paramref name="extend"/> the anchor stays, so the selection grows or shrinks.</summary>
    public void MoveTo(int position, bool extend)
    {
        Caret = Math.Max(0, position);
        if (!extend) Anchor = Caret;
    }

    public void Select(int start, int end)
    {
        Anchor = Math.Max(0, start);
        Caret = Math.Max(0, end);
    }

    public void SelectAll(string text) => Select(0, text.Length);

    /// <summary>One character left; a selection without Shift collapses to its start instead.</summary>
    public void Left(string text, bool extend, bool byWord)
    {
        if (HasSelection && !extend && !byWord) { MoveTo(SelectionStart, false); return; }
        MoveTo(byWord ? WordStartBefore(text, Caret) : Math.Max(0, Caret - 1), extend);
    }

    /// <summary>One character right; a selection without Shift collapses to its end instead.</summary>
    public void Right(string text, bool extend, bool byWord)
    {
        if (HasSelection && !extend && !byWord) { MoveTo(SelectionEnd, false); return; }
        MoveTo(byWord ? WordEndAfter(text, Caret) : Math.Min(text.Length, Caret + 1), extend);
    }

    /// <summary>The selected characters, or "" when nothing is selected.</summary>
    public string Selected(string text) => HasSelection ? text[SelectionStart..SelectionEnd] : "";

    /// <summary>Puts <paramref name="inserted"/> in place of the selection (or at the caret) and leaves the caret after it.</summary>
    public string Insert(string text, string inserted)
    {
        int start = SelectionStart, end = SelectionEnd;
        var result = string.Concat(text.AsSpan(0, start), inserted, text.AsSpan(end));
        MoveTo(start + inserted.Length, false);
        return result;
    }

    /// <summary>Deletes the selection, else the character before the caret.</summary>
    public string Backspace(string text)
    {
        if (HasSelection) return Insert(text, "");
        if (Caret == 0) return text;
        Anchor = Caret - 1;
        return Insert(text, "");
    }

    /// <summary>Deletes the selection, else the character after the caret.</summary>
    public string Delete(string text)
    {
        if (HasSelection) return Insert(text, "");
        if (Caret >= text.Length) return text;
        Anchor = Caret + 1;
        return Insert(text, "");
    }

    /// <summary>Selects the word (or run of spaces or of other characters) around a position, as a double-click does.</summary>
    public void SelectWordAt(string text, int position)
    {
        position = Math.Clamp(position, 0, text.Length);
        if (text.Length == 0) { MoveTo(0, false); return; }
        int probe = position < text.Length ? position : position - 1;
        var kind = Kind(text[probe]);
        int start = probe, end = probe + 1;
        while (start > 0 && Kind(text[start - 1]) == kind) start--;
        while (end < text.Length && Kind(text[end]) == kind) end++;
        Select(start, end);
    }

    /// <summary>
    /// The caret position nearest to <paramref name="x"/> pixels from the text's start, given how wide each
    /// prefix of the text is: the boundary whose distance to x is smallest.
    /// </summary>
    public static int PositionAt(string text, float x, Func<string, int, float> prefixWidth)
    {
        if (x <= 0 || text.Length == 0) return 0;
        float previous = 0;
        for (int i = 1; i <= text.Length; i++)
        {
            float width = prefixWidth(text, i);
            if (width >= x) return x - previous < width - x ? i - 1 : i;
            previous = width;
        }
        return text.Length;
    }

    private static int WordStartBefore(string text, int position)
    {
        int i = Math.Min(position, text.Length);
        while (i > 0 && char.IsWhiteSpace(text[i - 1])) i--;
        while (i > 0 && !char.IsWhiteSpace(text[i - 1])) i--;
        return i;
    }

    private static int WordEndAfter(string text, int position)
    {
        int i = Math.Max(0, position);
        while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
        while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
        return i;
    }

    private static int Kind(char c) => char.IsLetterOrDigit(c) || c == '_' ? 0 : char.IsWhiteSpace(c) ? 1 : 2;
}
