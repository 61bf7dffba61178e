using Orvanta.Engine;
using Orvanta.Settings;
using Orvanta.Ui;

namespace Orvanta.Project;

/// <summary>Shows why a save's name or folder cannot be used: on its box in the save window, or in a notice.</summary>
internal static class SaveNameMarks
{
    /// <summary>Marks the name box (or, for the folder, the folder box) of the save window with why it
    /// cannot be used, or says so in a notice when that window is not open; null takes the marks away.</summary>
    public static void Show(SavingSystem saving, string? problem, bool folder)
    {
        if (problem is null)
        {
            FieldMessage.Unmark(saving.ProjectName);
            FieldMessage.Unmark(saving.SaveProjLocBox);
            return;
        }
        var box = folder ? saving.SaveProjLocBox : saving.ProjectName;
        if (saving.SaveWindowObject.IsAlive() && saving.SaveWindowObject!.ActiveSelf && box.IsAlive())
        {
            FieldMessage.Mark(box, problem);
            return;
        }
        saving.World.Log.Warning("The project was not saved: " + problem);
        SryMessageBox.Show(saving.World, problem, SavingSystem.SaveFailedTitle);
    }
}
