using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.UI;

/// <summary>Which control a press and the keys reach when the screen changes under them.</summary>
public sealed class PressRoutingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private Button Button(string name, float x, float y)
    {
        var obj = _host.World.CreateObject(name);
        obj.AddComponent<RectTransform>().SetRect(x, y, 100, 40);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    private void Press(bool down)
    {
        _host.Input.ReportButton(PointerButton.Primary, down);
        _host.Step();
    }

    /// <summary>Runs a change in the frame's update, as an operation started by the press would.</summary>
    private sealed class OnPress : Behaviour
    {
        public Action? Change;

        protected override void Update()
        {
            if (Input.GetButtonDown(PointerButton.Primary)) Change?.Invoke();
        }
    }

    // The pressed frame's own work swaps the control under the pointer and lays the controls out again:
    // the one drawn there when the button went down was hidden, so the press lands nowhere, and the one
    // shown in its place gets the press only from the next frame on.
    [Fact]
    public void A_control_shown_in_the_frame_of_a_press_takes_presses_from_the_next_one_on()
    {
        var before = Button("Before", 10, 10);
        var after = Button("After", 10, 10);
        after.SceneObject.SetActive(false);
        int beforeClicks = 0, afterClicks = 0;
        before.Clicked += () => beforeClicks++;
        after.Clicked += () => afterClicks++;
        var swap = _host.World.CreateObject("Swap").AddComponent<OnPress>();
        swap.Change = () =>
        {
            before.SceneObject.SetActive(false);
            after.SceneObject.SetActive(true);
            // Operations lay the controls out again at once, as the settings views do.
            Canvas.ForceUpdateCanvases(_host.World);
            swap.Change = null;
        };
        _host.Input.ReportPointer(new Vector2(50, 30));
        _host.Step();

        Press(true);
        Assert.False(after.IsPressed);
        Press(false);
        Assert.Equal((0, 0), (beforeClicks, afterClicks));

        Press(true);
        Assert.True(after.IsPressed);
        Press(false);
        Assert.Equal((0, 1), (beforeClicks, afterClicks));
    }

    // Keys go to the text box that has the keyboard and to nothing else; once Enter ends the edit
    // they reach the rest of the app again.
    [Fact]
    public void While_a_text_box_has_the_keyboard_no_one_else_sees_a_key()
    {
        var obj = _host.World.CreateObject("Box");
        obj.AddComponent<RectTransform>().SetRect(10, 10, 200, 30);
        var box = obj.AddComponent<InputField>();
        box.Text = "ab";
        var seen = new List<string>();
        var watcher = _host.World.CreateObject("Watcher").AddComponent<KeyWatcher>();
        watcher.Seen = seen;
        _host.Input.ReportPointer(new Vector2(50, 25));
        _host.Step();
        Press(true);
        Press(false);
        Assert.True(box.IsFocused);

        foreach (var key in new[] { KeyCode.Delete, KeyCode.W, KeyCode.Backspace })
        {
            _host.Input.ReportKey(key, true);
            _host.Step();
            _host.Input.ReportKey(key, false);
        }
        _host.Input.ReportKey(KeyCode.LeftControl, true);
        _host.Input.ReportKey(KeyCode.Z, true);
        _host.Step();
        _host.Input.ReportKey(KeyCode.Z, false);
        _host.Input.ReportKey(KeyCode.LeftControl, false);
        _host.Input.ReportTyped("c");
        _host.Step();
        Assert.Equal("ac", box.Text);
        Assert.Empty(seen);

        _host.Input.ReportKey(KeyCode.Enter, true);
        _host.Step();
        _host.Input.ReportKey(KeyCode.Enter, false);
        Assert.False(box.IsFocused);
        _host.Input.ReportKey(KeyCode.Delete, true);
        _host.Step();
        Assert.Equal(["Delete"], seen);
    }

    private sealed class KeyWatcher : Behaviour
    {
        public List<string>? Seen;
        private static readonly KeyCode[] Watched = [KeyCode.Delete, KeyCode.W, KeyCode.Z, KeyCode.Backspace];

        protected override void Update()
        {
            foreach (var key in Watched)
                if (Input.GetKeyDown(key) || Input.GetKey(key)) Seen!.Add(key.ToString());
        }
    }
}
