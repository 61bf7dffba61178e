using Orvanta.Engine;

namespace Orvanta.Ui;

/// <summary>Enter presses a box's first button (or the one it names), Escape its last; only the box shown last takes the keys.</summary>
public sealed class DialogKeys : Behaviour
{
    public MessageBox? Box;
    /// <summary>The place of the button Enter presses; a question whose safe answer is last makes Enter give it too.</summary>
    public int EnterButton;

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
        (enter ? buttons[Math.Clamp(EnterButton, 0, buttons.Count - 1)] : buttons[^1]).Click();
    }
}
