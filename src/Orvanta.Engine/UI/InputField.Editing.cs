using System.Numerics;

namespace Orvanta.Engine;

/// <summary>Caret, selection, clipboard and key repeat of a text box, and the pointer placing the caret.</summary>
public sealed partial class InputField : IPointerDownHandler, IDragHandler
{
    /// <summary>Space between the box's left edge and its text, in pixels; the painter draws the text there too.</summary>
    public const float TextInset = 6f;

    private const double RepeatDelay = 0.45, RepeatInterval = 0.035, DoubleClickSeconds = 0.4;

    private string _textAtFocus = "";
    private bool _placedByPointer;
    private KeyCode _repeatKey;
    private double _repeatAt;
    private double _lastPressTime = -1;
    private int _lastPressPosition = -1;

    /// <summary>Caret and selection.</summary>
    public TextEditState Edit { get; } = new();

    /// <summary>How far the text is scrolled left so the caret stays in view, in pixels.</summary>
    public float ScrollX { get; private set; }

    private FontMetrics? _metrics;
    private bool _metricsTried;

    /// <summary>Width of the first <paramref name="count"/> characters at this box's font size.</summary>
    public float PrefixWidth(string text, int count)
    {
        if (!_metricsTried)
        {
            _metricsTried = true;
            try { _metrics = Font.Default(FontSize).Metrics; }
            catch (Exception e) when (e is FontNotFoundException or IOException or InvalidDataException) { _metrics = null; }
        }
        var span = text.AsSpan(0, Math.Clamp(count, 0, text.Length));
        return _metrics?.MeasureLine(span, FontSize) ?? span.Length * FontSize * 0.55f;
    }

    /// <summary>The keys of one frame while this box has the keyboard.</summary>
    internal void HandleKeys(InputState input, double now, UISystem ui)
    {
        bool ctrl = input.Control, shift = input.Shift;
        if (input.TypedText.Length > 0 && !ctrl) Type(input.TypedText);

        if (ctrl && input.GetKeyDown(KeyCode.A)) Edit.SelectAll(_text);
        if (ctrl && input.GetKeyDown(KeyCode.C)) CopySelection(ui);
        if (ctrl && input.GetKeyDown(KeyCode.X) && !ReadOnly && CopySelection(ui)) Text = Edit.Insert(_text, "");
        if (ctrl && input.GetKeyDown(KeyCode.V)) Paste(ui);

        if (Repeats(input, KeyCode.LeftArrow, now)) Edit.Left(_text, shift, ctrl);
        if (Repeats(input, KeyCode.RightArrow, now)) Edit.Right(_text, shift, ctrl);
        if (Repeats(input, KeyCode.Backspace, now)) Backspace();
        if (Repeats(input, KeyCode.Delete, now)) DeleteForward();
        if (input.GetKeyDown(KeyCode.Home)) Edit.MoveTo(0, shift);
        if (input.GetKeyDown(KeyCode.End)) Edit.MoveTo(_text.Length, shift);

        if (input.GetKeyDown(KeyCode.Escape))
        {
            Text = _textAtFocus;
            ui.Focus(null);
        }
        else if (input.GetKeyDown(KeyCode.Enter)) ui.Focus(null);
        KeepCaretInView();
    }

    private bool CopySelection(UISystem ui)
    {
        if (!Edit.HasSelection) return false;
        ui.Clipboard.SetText(Edit.Selected(_text));
        return true;
    }

    private void Paste(UISystem ui)
    {
        var pasted = ui.Clipboard.GetText();
        int line = pasted.IndexOfAny(['\r', '\n']);
        if (line >= 0) pasted = pasted[..line];
        Type(pasted);
    }

    // True on the frame a key goes down, then, while it is held, after a delay at a steady rate.
    private bool Repeats(InputState input, KeyCode key, double now)
    {
        if (input.GetKeyDown(key))
        {
            _repeatKey = key;
            _repeatAt = now + RepeatDelay;
            return true;
        }
        if (_repeatKey != key || !input.GetKey(key)) return false;
        if (now < _repeatAt) return false;
        _repeatAt = Math.Max(_repeatAt + RepeatInterval, now - RepeatInterval);
        return true;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!AcceptsInput) return;
        int position = PositionAt(e.Position);
        double now = World.Time.UnscaledTime;
        bool twice = now - _lastPressTime < DoubleClickSeconds && Math.Abs(position - _lastPressPosition) <= 1;
        _lastPressTime = twice ? -1 : now;
        _lastPressPosition = position;
        _placedByPointer = true;
        if (twice) Edit.SelectWordAt(_text, position);
        else Edit.MoveTo(position, World.Input.Shift && IsFocused);
        if (!IsFocused) UI.Focus(this);
        _placedByPointer = false;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsFocused) return;
        Edit.MoveTo(PositionAt(e.Position), true);
        KeepCaretInView();
    }

    private int PositionAt(Vector2 pointer)
    {
        float x = pointer.X - (ScreenRect.X + TextInset) + ScrollX;
        return TextEditState.PositionAt(_text, x, PrefixWidth);
    }

    // Scrolls so the caret is inside the box, and back when the text got shorter than the scroll.
    private void KeepCaretInView()
    {
        float visible = MathF.Max(1, ScreenRect.Width - 2 * TextInset);
        float caret = PrefixWidth(_text, Edit.Caret);
        float full = PrefixWidth(_text, _text.Length);
        if (caret - ScrollX > visible) ScrollX = caret - visible;
        if (caret < ScrollX) ScrollX = caret;
        ScrollX = Math.Clamp(ScrollX, 0, MathF.Max(0, full - visible));
    }
}
