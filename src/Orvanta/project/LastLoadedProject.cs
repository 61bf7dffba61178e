using Orvanta.Engine;

namespace Orvanta.Project;

/// <summary>
/// The last-project key ("LastLoadedProject" in "LastLoadedProject.json" of the app's data folder)
/// and the project that the library or an import asked to open in this run. Phones read the key at
/// every editor start; desktops open only a project asked for in this run, so a desktop editor never
/// reopens something from an earlier run by surprise.
/// </summary>
public sealed class LastLoadedProject
{
    private string? _requested;

    public static string FileIn(AppPaths paths) => paths.PersistentDataPath + "/" + SavingSystem.LastProjectFile;

    public static LastLoadedProject For(World world)
    {
        var existing = world.Services.TryGet<LastLoadedProject>();
        if (existing is not null) return existing;
        var created = new LastLoadedProject();
        world.Services.Set(created);
        return created;
    }

    /// <summary>Writes the key and remembers the project as the one the next editor start of this run opens.</summary>
    public void Set(World world, string projectPath)
    {
        Write(world, projectPath);
        _requested = projectPath;
    }

    /// <summary>
    /// Writes the key. The file holds nothing but it, so one that no longer reads as a key file (cut short,
    /// overwritten) is written anew with a warning rather than stopping the save that points at the project.
    /// </summary>
    public static void Write(World world, string projectPath)
    {
        var file = FileIn(world.Paths);
        try { KeyValueStore.Save(SavingSystem.LastProjectKey, projectPath, file); }
        catch (StoreException e)
        {
            world.Log.Warning($"The last-project file {file} is damaged ({e.Message}); it is written anew.");
            File.Delete(file);
            KeyValueStore.Save(SavingSystem.LastProjectKey, projectPath, file);
        }
    }

    /// <summary>The project asked for in this run, once; null when none was.</summary>
    public string? TakeRequest()
    {
        var requested = _requested;
        _requested = null;
        return requested;
    }
}
