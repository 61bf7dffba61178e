namespace Orvanta.Engine;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

/// <summary>
/// A one-line text box. A click gives it the keyboard; typed characters go in at the end, Backspace takes
/// the last one, Enter or a click elsewhere ends the edit (<see cref="EndEdit"/>). Every change of the
/// text, from code or typing, raises <see cref="ValueChanged"/>. The placeholder shows while it is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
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
        if (!focused) EndEdit?.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData e) => ActivateInputField();

    /// <summary>Characters typed while focused; the ones this content type does not take are dropped.</summary>
    internal void Type(string typed)
    {
        if (ReadOnly || typed.Length == 0) return;
        var text = _text;
        foreach (var c in typed)
            if (Accepts(text, c)) text += c;
        Text = text;
    }

    internal void Backspace()
    {
        if (!ReadOnly && _text.Length > 0) Text = _text[..^1];
    }

    private bool Accepts(string current, char c)
    {
        if (char.IsControl(c)) return false;
        return ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0) ||
                                              ((c == '.' || c == ',') && current.IndexOfAny(['.', ',']) < 0),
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
