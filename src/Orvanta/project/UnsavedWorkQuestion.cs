using Orvanta.Engine;
using Orvanta.Ui;

namespace Orvanta.Project;

/// <summary>
/// Asks before the editor is left with unsaved work (the home screen, a new project, opening another
/// project, closing the window): "Save" saves and then leaves once the project is written (a project without a folder yet
/// asks for its name first), "Don't save" leaves, "Cancel" stays. One question at a time.
/// </summary>
internal sealed class UnsavedWorkQuestion(SavingSystem saving)
{
    public const string Title = "Unsaved changes";

    private MessageBox? _box;
    private Action? _afterSave;

    public bool IsAsking => _box.IsAlive();

    /// <summary>Runs <paramref name="leave"/> at once when nothing is unsaved, else asks first.</summary>
    public void Ask(string question, Action leave)
    {
        if (!saving.HasUnsavedChanges)
        {
            leave();
            return;
        }
        if (IsAsking) return;
        _afterSave = null;
        _box = ConfirmationDialog.ShowSaveChoice(saving.World, Title, question, () => SaveThen(leave), leave, null);
    }

    public const string ExportButtonName = "ExportBtn";

    private void SaveThen(Action leave)
    {
        _afterSave = leave;
        saving.OpenSaveWindowInView();
    }

    /// <summary>A save the user asked for has written the project: the leaving it was for goes on.</summary>
    public void OnSaved()
    {
        var leave = _afterSave;
        _afterSave = null;
        leave?.Invoke();
    }

    /// <summary>Once no save runs and the save window is closed without one, the leaving is given up.</summary>
    public void Update()
    {
        if (_afterSave is null || saving.IsSaving) return;
        if (saving.SaveWindowObject.IsAlive() && saving.SaveWindowObject.ActiveInHierarchy) return;
        _afterSave = null;
    }
}
