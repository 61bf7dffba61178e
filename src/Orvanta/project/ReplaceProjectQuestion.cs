using Orvanta.Engine;
using Orvanta.Ui;

namespace Orvanta.Project;

/// <summary>
/// Asks before a save writes into a folder that already holds another project than the open one:
/// "Replace" saves the project whole in its place, "Cancel" (also the answer of Enter and Escape)
/// writes nothing. One question at a time.
/// </summary>
public sealed class ReplaceProjectQuestion(World world)
{
    public const string Title = "Alert";
    public const string ReplaceLabel = "Replace", CancelLabel = "Cancel";

    private MessageBox? _box;

    /// <summary>The question while it is open.</summary>
    public MessageBox? Box => _box.IsAlive() ? _box : null;

    public static string Message(string name, string directory, bool toTrash) =>
        $"A project named \"{name}\" is already saved in \"{directory}\".\n"
        + $"\"{ReplaceLabel}\" {(toTrash ? "moves it to the trash" : "deletes it")} and saves this project in its place.";

    /// <summary>Runs <paramref name="replace"/> once the user presses "Replace"; any other answer does nothing.</summary>
    public void Ask(string name, string directory, bool toTrash, Action replace)
    {
        if (Box is not null) return;
        var box = MessageBox.Show(world, Message(name, directory, toTrash), Title, result =>
        {
            if (result == DialogResult.OK) replace();
        }, MessageBoxButtons.OKCancel);
        var buttons = box.Buttons;
        MessageBox.SetLabel(buttons[0], ReplaceLabel);
        MessageBox.SetLabel(buttons[1], CancelLabel);
        // Replacing takes a deliberate click: it reads as a warning, and the keys give "Cancel".
        ButtonLook.MakeDestructive(buttons[0]);
        var keys = box.SceneObject.AddComponent<DialogKeys>();
        keys.Box = box;
        keys.EnterButton = buttons.Count - 1;
        _box = box;
    }
}
