using System.Collections;
using Orvanta.Engine;

namespace Orvanta.Project;

/// <summary>
/// What the editor opens when it starts: on desktops the project the library or a drop asked for, on
/// phones the last project, as the phone reopens where the user left.
/// </summary>
internal static class EditorReopen
{
    public static IEnumerator Run(SavingSystem saving)
    {
        yield return null;
        var world = saving.World;
        var requested = LastLoadedProject.For(world).TakeRequest();
        if (!world.Platform.IsMobile)
        {
            if (requested is null) yield break;
            if (File.Exists(requested)) saving.OpenProject(requested);
            else world.Log.Error($"The project {requested} does not exist; the editor starts with a new composition.");
            yield break;
        }
        var lastProjectFile = LastLoadedProject.FileIn(world.Paths);
        try
        {
            saving.ProjectToLoad = KeyValueStore.Load<string>(SavingSystem.LastProjectKey, lastProjectFile);
            if (File.Exists(saving.ProjectToLoad)) saving.OpenLoadDialog();
        }
        // Before the first project there is no last-project file: a normal first start, not an error.
        catch (Exception e) when (!File.Exists(lastProjectFile)) { world.Log.Info("No project to reopen yet: " + e.Message); }
        catch (Exception e) { world.Log.Error(e.Message); }
    }
}
