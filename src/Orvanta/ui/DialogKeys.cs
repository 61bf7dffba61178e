using Orvanta.Engine;

namespace Orvanta.Ui;

/// <summary>Enter presses a box's first button, Escape its last; only the box shown last takes the keys.</summary>
public sealed class DialogKeys : Behaviour
{
    public MessageBox? Box;

    protected override void Update()
    {
        if (!Box.IsAlive()) return;
        var input = World.Input;
        bool enter = input.GetKeyDown(KeyCode.Enter), escape = input.GetKeyDown(KeyCode.Escape);
        if (!enter && !escape) return;
        var keys = World.FindObjectsOfType<DialogKeys>();
        if (keys.Count == 0 || !ReferenceEquals(keys[^1], this)) return;
        var buttons = Box.Buttons;
        if (buttons.Count == 0) return;
        (enter ? buttons[0] : buttons[^1]).Click();
    }
}
