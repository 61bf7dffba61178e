namespace Orvanta.Engine;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

/// <summary>
/// A one-line text box. A click gives it the keyboard and puts the caret under the pointer; typing goes in at
/// the caret (in place of the selection), Enter or a click elsewhere ends the edit (<see cref="EndEdit"/>) and
/// Escape first restores the text it had when the edit began. Every change of the text, from code or typing,
/// raises <see cref="ValueChanged"/>. The placeholder shows while it is empty. Keys and pointer editing are in
/// InputField.Editing.cs.
/// </summary>
public sealed partial class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";

    public event Action<string>? ValueChanged;
    public event Action<string>? EndEdit;

    public string Placeholder { get; set; } = "";
    public InputContentType ContentType { get; set; }
    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool ReadOnly { get; set; }
    public int FontSize { get; set; } = 16;
    public Color TextColor { get; set; } = Color.White;
    public Color PlaceholderColor { get; set; } = new(1, 1, 1, 0.45f);

    public bool IsFocused { get; private set; }
    /// <summary>Whether taking the keyboard selects the whole text, so typing replaces it: for boxes that hold a
    /// suggested value, such as the name a save proposes.</summary>
    public bool SelectAllOnFocus { get; set; }

    /// <summary>Whether the box holds a value that was refused; it is then outlined in the error colour.</summary>
    public bool IsMarked { get; set; }

    public string Text
    {
        get => _text;
        set => Set(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string value) => Set(value ?? "", notify: false);

    private void Set(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        Edit.Clamp(value.Length);
        if (value == _text) return;
        _text = value;
        if (notify) ValueChanged?.Invoke(value);
    }

    /// <summary>Gives the text box the keyboard.</summary>
    public void ActivateInputField()
    {
        if (!AcceptsInput || IsFocused) return;
        UI.Focus(this);
    }

    /// <summary>Takes the keyboard away, ending the edit.</summary>
    public void DeactivateInputField()
    {
        if (IsFocused) UI.Focus(null);
    }

    internal void SetFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        if (focused)
        {
            _textAtFocus = _text;
            if (SelectAllOnFocus) Edit.SelectAll(_text);
            else if (!_placedByPointer) Edit.MoveTo(_text.Length, false);
        }
        _placedByPointer = false;
        if (!focused)
        {
            Edit.MoveTo(0, false);
            ScrollX = 0;
            EndEdit?.Invoke(_text);
        }
    }

    public void OnPointerClick(PointerEventData e) => ActivateInputField();

    /// <summary>Characters typed while focused go in at the caret; the ones this content type does not take are dropped.</summary>
    internal void Type(string typed)
    {
        if (ReadOnly || typed.Length == 0) return;
        var inserted = new System.Text.StringBuilder(typed.Length);
        var before = string.Concat(_text.AsSpan(0, Edit.SelectionStart), _text.AsSpan(Edit.SelectionEnd));
        int at = Edit.SelectionStart;
        foreach (var c in typed)
            if (Accepts(before, at + inserted.Length, inserted, c)) inserted.Append(c);
        if (inserted.Length == 0) return;
        if (CharacterLimit > 0)
        {
            int room = CharacterLimit - before.Length;
            if (room <= 0) return;
            if (inserted.Length > room) inserted.Length = room;
        }
        var edited = Edit.Insert(_text, inserted.ToString());
        Text = edited;
    }

    internal void Backspace()
    {
        if (!ReadOnly) Text = Edit.Backspace(_text);
    }

    internal void DeleteForward()
    {
        if (!ReadOnly) Text = Edit.Delete(_text);
    }

    // Whether a typed character may go in at `position` of the text left once the selection is removed,
    // with `pending` the characters of the same typing already taken.
    private bool Accepts(string rest, int position, System.Text.StringBuilder pending, char c)
    {
        if (char.IsControl(c)) return false;
        bool hasSeparator = rest.IndexOfAny(['.', ',']) >= 0 || pending.ToString().IndexOfAny(['.', ',']) >= 0;
        bool atStart = position == 0 && !(rest.Length > 0 && rest[0] == '-');
        return ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && atStart),
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && atStart) ||
                                              ((c == '.' || c == ',') && !hasSeparator),
            InputContentType.Alphanumeric => char.IsLetterOrDigit(c),
            _ => true,
        };
    }

    protected internal override void OnDisable()
    {
        if (IsFocused) UI.Focus(null);
        base.OnDisable();
    }
}
