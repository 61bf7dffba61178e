using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Orvanta.Engine;

/// <summary>A scenario step that cannot be carried out; the message names the line.</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>
/// Plays a scenario against a world, one step a line, through the same input the window reports:
/// <code>
/// # a comment; blank lines are skipped
/// click NAME                 click the middle of the shown control whose scene object is NAME
/// type TEXT                  type TEXT (into the text box that has the keyboard)
/// key [ctrl+][shift+][alt+]KEY   press and release a key (Enter, Escape, Backspace, A, F1, …)
/// move X Y                   move the pointer to window pixel X, Y (from the top-left)
/// press | release            primary button down or up where the pointer is
/// drag X1 Y1 X2 Y2 [FRAMES]  press at X1 Y1, move to X2 Y2 over FRAMES frames (10), release
/// scroll DY                  turn the wheel by DY notches (positive is up)
/// wait N | wait Ns           run N frames, or N seconds
/// screenshot FILE            write a PNG of the window (a relative path is from the working folder)
/// log TEXT                   write TEXT to the log
/// expect-screen NAME         fail unless NAME is the active screen
/// expect-shown NAME          fail unless an object NAME is shown
/// </code>
/// A click on a control that is missing, hidden, scrolled away or covered fails with a clear message.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly World _world;
    private readonly string[] _lines;
    private int _lineNumber;

    public ScriptPlayer(World world, string[] lines)
    {
        _world = world;
        _lines = lines;
    }

    public static ScriptPlayer FromFile(World world, string path) => new(world, File.ReadAllLines(path));

    /// <summary>The steps; each yield lets the host run one frame.</summary>
    public IEnumerator Run()
    {
        // One frame first, so the screen loaded at start-up is built before the first step.
        yield return null;
        for (int i = 0; i < _lines.Length; i++)
        {
            _lineNumber = i + 1;
            var line = _lines[i].TrimStart().TrimEnd('\r', '\n');
            if (line.Trim().Length == 0 || line[0] == '#') continue;
            int space = line.IndexOf(' ');
            string verb = (space < 0 ? line.TrimEnd() : line[..space]).ToLowerInvariant();
            // The text of "type" is everything after the one space that ends the step's name, spaces included.
            string typed = space < 0 ? "" : line[(space + 1)..];
            string rest = typed.Trim();
            var steps = verb switch
            {
                "click" => Click(rest),
                "type" => Type(typed),
                "key" => Key(rest),
                "move" => Move(rest),
                "press" => Button(true),
                "release" => Button(false),
                "drag" => Drag(rest),
                "scroll" => Scroll(rest),
                "drop" => Drop(rest),
                "wait" => Wait(rest),
                "screenshot" => Screenshot(rest),
                "log" => LogLine(rest),
                "expect-screen" => ExpectScreen(rest),
                "expect-shown" => ExpectShown(rest),
                _ => throw Fail($"unknown step \"{verb}\""),
            };
            while (steps.MoveNext()) yield return null;
        }
    }

    // Outside a running scenario (a test asking for a click point) there is no line to name.
    private ScriptException Fail(string what) => _lineNumber > 0 && _lineNumber <= _lines.Length
        ? new($"Script line {_lineNumber} (\"{_lines[_lineNumber - 1].Trim()}\"): {what}.")
        : new($"{char.ToUpperInvariant(what[0])}{what[1..]}.");

    private InputState Input => _world.Input;

    private IEnumerator Click(string name)
    {
        if (name.Length == 0) throw Fail("click needs the name of a control");
        var point = ClickPoint(name);
        Input.ReportPointer(point);
        yield return null;
        Input.ReportButton(PointerButton.Primary, true);
        yield return null;
        Input.ReportButton(PointerButton.Primary, false);
        yield return null;
    }

    /// <summary>The middle of the visible part of the named control, checked to be the control the pointer would hit there.</summary>
    public Vector2 ClickPoint(string name)
    {
        var obj = _world.Find(name);
        if (obj is null)
        {
            throw FindAny(name) is null
                ? Fail($"no control is named \"{name}\"")
                : Fail($"the control \"{name}\" is hidden");
        }
        var ui = _world.UI;
        ui.UpdateLayout();
        RectF? visible = null;
        foreach (var item in ui.Items)
            if (item.Element.SceneObject == obj) { visible = item.Rect.Intersect(item.Clip); break; }
        // A list's rows outside its scroll view are not listed at all.
        if (visible is null && HasScrollViewAbove(obj)) throw Fail($"the control \"{name}\" is scrolled out of view or has no size");
        if (visible is null) throw Fail($"\"{name}\" is not a shown control");
        if (visible.Value.Width <= 0 || visible.Value.Height <= 0) throw Fail($"the control \"{name}\" is scrolled out of view or has no size");
        var point = visible.Value.Center;
        var hit = ui.OpenPopup is { } open && open.PopupContains(point) ? open.Owner : ui.HitTest(point);
        if (hit is null || !(IsWithin(hit.SceneObject, obj) || IsWithin(obj, hit.SceneObject)))
            throw Fail($"the control \"{name}\" is covered by \"{hit?.SceneObject.Name ?? "nothing that takes the pointer"}\"");
        return point;
    }

    private static bool HasScrollViewAbove(SceneObject obj)
    {
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<ScrollRect>() is not null) return true;
        return false;
    }

    private static bool IsWithin(SceneObject obj, SceneObject ancestor)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == ancestor) return true;
        return false;
    }

    private SceneObject? FindAny(string name)
    {
        foreach (var screen in _world.Screens.Loaded)
            foreach (var root in screen.RootList)
            {
                var found = FindAnyIn(root, name);
                if (found is not null) return found;
            }
        return null;
    }

    private static SceneObject? FindAnyIn(SceneObject obj, string name)
    {
        if (obj.IsDestroyed) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.ChildList)
        {
            var found = FindAnyIn(child.SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    private IEnumerator Type(string text)
    {
        Input.ReportTyped(text);
        yield return null;
    }

    private IEnumerator Key(string keyText)
    {
        var parts = keyText.Split('+', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0) throw Fail("key needs a key name");
        var keys = new List<KeyCode>();
        foreach (var part in parts)
        {
            var key = part.ToLowerInvariant() switch
            {
                "ctrl" or "control" => KeyCode.LeftControl,
                "shift" => KeyCode.LeftShift,
                "alt" => KeyCode.LeftAlt,
                "cmd" or "command" => KeyCode.LeftCommand,
                "esc" => KeyCode.Escape,
                "return" => KeyCode.Enter,
                _ => ParseKey(part),
            };
            keys.Add(key);
        }
        foreach (var k in keys) Input.ReportKey(k, true);
        yield return null;
        for (int i = keys.Count - 1; i >= 0; i--) Input.ReportKey(keys[i], false);
        yield return null;
    }

    private KeyCode ParseKey(string name)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return KeyCode.Alpha0 + (name[0] - '0');
        if (Enum.TryParse<KeyCode>(name, ignoreCase: true, out var key) && key != KeyCode.None) return key;
        throw Fail($"unknown key \"{name}\"");
    }

    private float Number(string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) throw Fail($"\"{text}\" is not a number");
        return v;
    }

    private float[] Numbers(string rest, int min, int max)
    {
        var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < min || parts.Length > max) throw Fail($"expected {min}{(max > min ? "–" + max : "")} numbers");
        return parts.Select(Number).ToArray();
    }

    private IEnumerator Move(string rest)
    {
        var n = Numbers(rest, 2, 2);
        Input.ReportPointer(new Vector2(n[0], n[1]));
        yield return null;
    }

    private IEnumerator Button(bool down)
    {
        Input.ReportButton(PointerButton.Primary, down);
        yield return null;
    }

    private IEnumerator Drag(string rest)
    {
        var n = Numbers(rest, 4, 5);
        int frames = n.Length > 4 ? Math.Max(1, (int)n[4]) : 10;
        var from = new Vector2(n[0], n[1]);
        var to = new Vector2(n[2], n[3]);
        Input.ReportPointer(from);
        yield return null;
        Input.ReportButton(PointerButton.Primary, true);
        yield return null;
        for (int i = 1; i <= frames; i++)
        {
            Input.ReportPointer(Vector2.Lerp(from, to, i / (float)frames));
            yield return null;
        }
        Input.ReportButton(PointerButton.Primary, false);
        yield return null;
    }

    private IEnumerator Scroll(string rest)
    {
        Input.ReportScroll(new Vector2(0, Number(rest)));
        yield return null;
    }

    /// <summary>Files dropped onto the window where the pointer is: "drop a.mp3 | b.png" (relative paths from the working folder).</summary>
    private IEnumerator Drop(string rest)
    {
        var files = rest.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (files.Length == 0) throw Fail("drop needs one or more files");
        Input.ReportDroppedFiles(files.Select(Path.GetFullPath));
        yield return null;
    }

    private IEnumerator Wait(string rest)
    {
        if (rest.EndsWith('s'))
        {
            // Seconds on the host's clock, which a render's fixed frame clock does not speed up.
            double seconds = Number(rest[..^1]);
            double end = _world.Clock.HostNow + seconds;
            while (_world.Clock.HostNow < end - 1e-9) yield return null;
            yield break;
        }
        int frames = (int)Number(rest);
        for (int i = 0; i < frames; i++) yield return null;
    }

    private IEnumerator Screenshot(string file)
    {
        if (file.Length == 0) throw Fail("screenshot needs a file name");
        _world.Services.Get<IGraphicsDevice>().CaptureScreenshot(Path.GetFullPath(file));
        yield return null;
    }

    private IEnumerator LogLine(string text)
    {
        _world.Log.Info(text);
        yield break;
    }

    private IEnumerator ExpectScreen(string name)
    {
        if (_world.Screens.ActiveScreenName != name) throw Fail($"the active screen is \"{_world.Screens.ActiveScreenName}\", not \"{name}\"");
        yield break;
    }

    private IEnumerator ExpectShown(string name)
    {
        var obj = _world.Find(name) ?? throw Fail($"no shown object is named \"{name}\"");
        if (CoveredBy(obj) is { } cover) throw Fail($"\"{name}\" is covered by \"{cover.SceneObject.Name}\"");
        yield break;
    }

    /// <summary>
    /// The control that covers every shown part of an object's controls (each part's middle lies under a
    /// control drawn later that is neither inside the object nor one of its parents), or null when some
    /// part is in sight or the object draws nothing of its own.
    /// </summary>
    private UIBehaviour? CoveredBy(SceneObject obj)
    {
        var ui = _world.UI;
        ui.UpdateLayout();
        var items = ui.Items;
        UIBehaviour? cover = null;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!IsWithin(item.Element.SceneObject, obj)) continue;
            var visible = item.Rect.Intersect(item.Clip);
            if (visible.Width <= 0 || visible.Height <= 0) continue;
            var above = TopmostAbove(items, i, visible.Center, obj);
            if (above is null) return null;
            cover = above;
        }
        return cover;
    }

    private static UIBehaviour? TopmostAbove(IReadOnlyList<UIDrawItem> items, int index, Vector2 point, SceneObject obj)
    {
        for (int j = items.Count - 1; j > index; j--)
        {
            var other = items[j];
            if (other.IsBackground || !other.Element.RaycastTarget || !other.Element.IsActiveAndEnabled) continue;
            if (!other.Rect.Contains(point) || !other.Clip.Contains(point)) continue;
            var o = other.Element.SceneObject;
            return IsWithin(o, obj) || IsWithin(obj, o) ? null : other.Element;
        }
        return null;
    }
}
