using Orvanta.Engine;

namespace Orvanta.Ui;

/// <summary>
/// The phone's confirmation dialog, drawn in the app: a title, a message, an accept and a cancel
/// button with their own labels, and an action for each (either may be none: the button then only
/// closes the dialog). The action of the pressed button runs after the dialog has closed. Enter
/// presses accept, Escape cancel.
/// </summary>
public static class ConfirmationDialog
{
    public static readonly Color CancelColour = Color.FromHex("#2C2866");

    public static MessageBox Show(World world, string title, string message, string acceptLabel, string cancelLabel,
        Action? onAccept, Action? onCancel)
    {
        var box = MessageBox.Show(world, message, title, result =>
        {
            if (result == DialogResult.Yes) onAccept?.Invoke();
            else onCancel?.Invoke();
        }, MessageBoxButtons.YesNo);
        var buttons = box.Buttons;
        MessageBox.SetLabel(buttons[0], acceptLabel);
        MessageBox.SetLabel(buttons[1], cancelLabel);
        // The accept button keeps the box's strong colour; cancel is the quiet choice.
        if (buttons[1].SceneObject.GetComponent<Image>() is { } cancelFace) cancelFace.Color = CancelColour;
        box.SceneObject.AddComponent<DialogKeys>().Box = box;
        return box;
    }

    public const string SaveLabel = "Save", DiscardLabel = "Don't save", CancelLabel = "Cancel";

    /// <summary>
    /// The question asked before unsaved work would be lost: "Save", "Don't save" and "Cancel". Enter
    /// presses "Save" and Escape "Cancel"; "Don't save", the one choice that loses work, takes a click and
    /// is drawn as a warning (red text on the plain face).
    /// </summary>
    public static MessageBox ShowSaveChoice(World world, string title, string message, Action onSave, Action onDiscard, Action? onCancel)
    {
        var box = MessageBox.Show(world, message, title, result =>
        {
            if (result == DialogResult.Yes) onSave();
            else if (result == DialogResult.No) onDiscard();
            else onCancel?.Invoke();
        }, MessageBoxButtons.YesNoCancel);
        var buttons = box.Buttons;
        MessageBox.SetLabel(buttons[0], SaveLabel);
        MessageBox.SetLabel(buttons[1], DiscardLabel);
        MessageBox.SetLabel(buttons[2], CancelLabel);
        ButtonLook.MakeDestructive(buttons[1]);
        if (buttons[2].SceneObject.GetComponent<Image>() is { } cancelFace) cancelFace.Color = CancelColour;
        box.SceneObject.AddComponent<DialogKeys>().Box = box;
        return box;
    }
}
