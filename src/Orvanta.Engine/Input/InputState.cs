using System.Numerics;
using System.Text;

namespace Orvanta.Engine;

/// <summary>
/// The input of one frame. A host (or a test) reports raw events at any time; at the start of
/// each frame they become this frame's "went down", "held" and "went up" states, so a press and
/// release between two frames is still seen once. Pointer positions are window pixels from the
/// top-left corner.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)KeyCode.BackQuote + 1;
    private const int ButtonCount = 3;

    // Reported since the last frame began.
    private readonly bool[] _keyRaw = new bool[KeyCount];
    private readonly bool[] _keyPressedSince = new bool[KeyCount];
    private readonly bool[] _keyReleasedSince = new bool[KeyCount];
    private readonly bool[] _buttonRaw = new bool[ButtonCount];
    private readonly bool[] _buttonPressedSince = new bool[ButtonCount];
    private readonly bool[] _buttonReleasedSince = new bool[ButtonCount];
    private Vector2 _pointerRaw;
    private Vector2 _scrollSince;
    private readonly StringBuilder _typedSince = new();
    private readonly List<string> _droppedSince = new();
    private readonly List<string> _dropped = new();

    // This frame's view.
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyUp = new bool[KeyCount];
    private readonly bool[] _buttonHeld = new bool[ButtonCount];
    private readonly bool[] _buttonDown = new bool[ButtonCount];
    private readonly bool[] _buttonUp = new bool[ButtonCount];
    private Vector2 _lastFramePointer;
    private bool _pointerSeen;
    private string _typed = "";

    // ---- reporting (host and tests) ----

    public void ReportKey(KeyCode key, bool down)
    {
        int k = (int)key;
        if (down && !_keyRaw[k]) _keyPressedSince[k] = true;
        if (!down && _keyRaw[k]) _keyReleasedSince[k] = true;
        _keyRaw[k] = down;
    }

    public void ReportButton(PointerButton button, bool down)
    {
        int b = (int)button;
        if (down && !_buttonRaw[b]) _buttonPressedSince[b] = true;
        if (!down && _buttonRaw[b]) _buttonReleasedSince[b] = true;
        _buttonRaw[b] = down;
    }

    public void ReportPointer(Vector2 position) => _pointerRaw = position;
    public void ReportScroll(Vector2 delta) => _scrollSince += delta;
    public void ReportTyped(char c) => _typedSince.Append(c);
    public void ReportTyped(string text) => _typedSince.Append(text);

    /// <summary>Files dropped onto the window (from a file manager), where the pointer is.</summary>
    public void ReportDroppedFiles(IEnumerable<string> paths) => _droppedSince.AddRange(paths);

    // ---- reading (components) ----

    // While a text box has the keyboard the keys are its alone: everyone else reads every key as up,
    // except that a held Shift, Control or Alt still counts (it types nothing, and a Shift-click on
    // the scene means the same whatever box was being edited).
    public bool GetKey(KeyCode key) => (!KeyboardTaken || IsModifier(key)) && _keyHeld[(int)key];
    public bool GetKeyDown(KeyCode key) => !KeyboardTaken && _keyDown[(int)key];
    public bool GetKeyUp(KeyCode key) => !KeyboardTaken && _keyUp[(int)key];

    private static bool IsModifier(KeyCode key) => key is KeyCode.LeftShift or KeyCode.RightShift
        or KeyCode.LeftControl or KeyCode.RightControl or KeyCode.LeftAlt or KeyCode.RightAlt;

    /// <summary>Whether a text box has the keyboard; set by the interface, which lifts it while its own controls take the input.</summary>
    public bool KeyboardTaken { get; internal set; }

    /// <summary>Whether a key went down this frame, whatever has the keyboard: for modal panels, which take all input.</summary>
    internal bool KeyWentDown(KeyCode key) => _keyDown[(int)key];
    public bool GetButton(PointerButton button) => _buttonHeld[(int)button];
    public bool GetButtonDown(PointerButton button) => _buttonDown[(int)button];
    public bool GetButtonUp(PointerButton button) => _buttonUp[(int)button];

    /// <summary>
    /// Whether <paramref name="key"/> is held, a modifier (Ctrl, Shift, Alt) on either side of the
    /// keyboard: a shortcut set to the left Ctrl works with the right one too.
    /// </summary>
    public bool IsHeld(KeyCode key) => key switch
    {
        KeyCode.LeftControl or KeyCode.RightControl => Control,
        KeyCode.LeftShift or KeyCode.RightShift => Shift,
        KeyCode.LeftAlt or KeyCode.RightAlt => Alt,
        _ => GetKey(key),
    };

    public bool Shift => GetKey(KeyCode.LeftShift) || GetKey(KeyCode.RightShift);
    public bool Control => GetKey(KeyCode.LeftControl) || GetKey(KeyCode.RightControl);
    public bool Alt => GetKey(KeyCode.LeftAlt) || GetKey(KeyCode.RightAlt);

    public Vector2 PointerPosition { get; private set; }
    /// <summary>Pointer movement since the previous frame, in pixels (y grows downwards).</summary>
    public Vector2 PointerDelta { get; private set; }
    public Vector2 ScrollDelta { get; private set; }
    /// <summary>Characters typed since the previous frame.</summary>
    public string TypedText => _typed;
    public bool AnyKeyDown { get; private set; }
    /// <summary>Whether the user did anything this frame: a key or button went down or up or is held, the wheel turned, text was typed or files were dropped.</summary>
    public bool HadActivity { get; private set; }
    /// <summary>The files dropped onto the window since the previous frame (at <see cref="PointerPosition"/>), in the order they came.</summary>
    public IReadOnlyList<string> DroppedFiles => _dropped;

    internal void BeginFrame()
    {
        _dropped.Clear();
        if (_droppedSince.Count > 0)
        {
            _dropped.AddRange(_droppedSince);
            _droppedSince.Clear();
        }
        bool any = false, active = _dropped.Count > 0;
        for (int k = 0; k < KeyCount; k++)
        {
            _keyDown[k] = _keyPressedSince[k];
            _keyUp[k] = _keyReleasedSince[k];
            _keyHeld[k] = _keyRaw[k] || _keyPressedSince[k];
            any |= _keyDown[k];
            active |= _keyHeld[k] || _keyUp[k];
            _keyPressedSince[k] = _keyReleasedSince[k] = false;
        }
        for (int b = 0; b < ButtonCount; b++)
        {
            _buttonDown[b] = _buttonPressedSince[b];
            _buttonUp[b] = _buttonReleasedSince[b];
            _buttonHeld[b] = _buttonRaw[b] || _buttonPressedSince[b];
            any |= _buttonDown[b];
            active |= _buttonHeld[b] || _buttonUp[b];
            _buttonPressedSince[b] = _buttonReleasedSince[b] = false;
        }
        AnyKeyDown = any;
        PointerPosition = _pointerRaw;
        PointerDelta = _pointerSeen ? _pointerRaw - _lastFramePointer : Vector2.Zero;
        _lastFramePointer = _pointerRaw;
        _pointerSeen = true;
        ScrollDelta = _scrollSince;
        _scrollSince = Vector2.Zero;
        _typed = _typedSince.Length == 0 ? "" : _typedSince.ToString();
        _typedSince.Clear();
        HadActivity = active || ScrollDelta != Vector2.Zero || _typed.Length > 0;
    }

}
