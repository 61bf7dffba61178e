namespace Orvanta.Engine;

// The chooser's keys: Up and Down move through the list (the entry they are on is lit), Enter opens
// it (enters a folder, picks a file) or, with no entry lit, presses the open/save button; Escape
// cancels. While the text box has the keyboard, Enter belongs to it and ends the edit instead.
public sealed partial class FileChooser
{
    private int _highlight = -1;

    /// <summary>The entry the arrow keys are on; -1 for none.</summary>
    public int HighlightedIndex => _highlight;

    protected internal override void Update() => HandleKeys();

    /// <summary>The frame's keys; the world's frame calls it, and so does a host that shows the chooser over a stopped frame.</summary>
    public void HandleKeys()
    {
        var input = World.Input;
        // Escape answers the chooser even while its text box has the keyboard.
        if (input.KeyWentDown(KeyCode.Escape))
        {
            No();
            return;
        }
        if (input.GetKeyDown(KeyCode.DownArrow)) MoveHighlight(+1);
        if (input.GetKeyDown(KeyCode.UpArrow)) MoveHighlight(-1);
        if (!input.GetKeyDown(KeyCode.Enter) || (fileInput.IsAlive() && fileInput.IsFocused)) return;
        if (_highlight >= 0 && _highlight < _entries.Count) _entries[_highlight].Button.Click();
        else Confirm(byKeyboard: true);
    }

    /// <summary>The text box's end of edit: only an edit ended with Enter counts, not one ended by a click elsewhere.</summary>
    public void OnInputEndEdit(string _)
    {
        if (World.Input.KeyWentDown(KeyCode.Enter)) EndEdit();
    }

    private void MoveHighlight(int step)
    {
        if (_entries.Count == 0) return;
        int next = _highlight < 0 ? (step > 0 ? 0 : _entries.Count - 1) : Math.Clamp(_highlight + step, 0, _entries.Count - 1);
        if (_highlight >= 0 && _highlight < _entries.Count && _entries[_highlight].Face is { } old) old.Color = _entries[_highlight].Colour;
        _highlight = next;
        var entry = _entries[next];
        if (entry.Face is not null) entry.Face.Color = HighlightColour;
        KeepInView(entry.Object);
    }

    private void KeepInView(SceneObject entry)
    {
        if (!listScroll.IsAlive() || entry.GetComponent<RectTransform>() is not { } rect) return;
        fileListPanel?.GetComponent<VerticalLayoutGroup>()?.Arrange();
        float top = rect.OffsetMin.Y, bottom = rect.OffsetMax.Y, view = listScroll.ScreenRect.Height;
        if (top < listScroll.ScrollOffset) listScroll.ScrollTo(top);
        else if (bottom > listScroll.ScrollOffset + view) listScroll.ScrollTo(bottom - view);
    }
}
