using Orvanta.Engine;
using Orvanta.Ui;

namespace Orvanta.Testing;

/// <summary>
/// Answers the question opening a project asks over unsaved work: a test that opens a project over a
/// changed composition means to replace it, so it answers "Don't save" when the question shows.
/// </summary>
internal static class UnsavedWorkAnswer
{
    public static void DontSaveIfAsked(World world)
    {
        foreach (var box in world.FindObjectsOfType<MessageBox>())
        {
            if (!box.IsAlive() || !box.SceneObject.ActiveInHierarchy) continue;
            var dontSave = box.Buttons.FirstOrDefault(b => b.SceneObject.GetComponentInChildren<Text>(true)?.Value == "Don't save");
            if (dontSave is null) continue;
            dontSave.Click();
            return;
        }
    }
}
