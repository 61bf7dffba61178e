using Orvanta.Engine;

namespace Orvanta.Project;

/// <summary>
/// The projects saved or opened on this machine, most recent first, kept in the keyed store file
/// "RecentProjects.sav" of the app's data folder: at most <see cref="Limit"/> key files, each once.
/// Reading drops the ones whose key file is gone.
/// </summary>
public static class RecentProjects
{
    public const int Limit = 20;
    public const string FileName = "RecentProjects.sav";
    public const string CountKey = "RecentProjectsCount";
    public const string EntryKey = "RecentProject";

    public static string FileIn(AppPaths paths) => Path.Combine(paths.PersistentDataPath, FileName);

    /// <summary>Puts <paramref name="keyFile"/> at the top; a failure to write the list is logged, never raised.</summary>
    public static void Remember(World world, string keyFile)
    {
        try
        {
            var full = Path.GetFullPath(keyFile);
            var list = Read(world.Paths);
            list.RemoveAll(p => SamePath(p, full));
            list.Insert(0, full);
            Write(world.Paths, list);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or StoreException or ArgumentException)
        {
            world.Log.Warning($"The recent projects could not be updated: {e.Message}");
        }
    }

    /// <summary>The key files that still exist, most recent first; the stored list is trimmed to them.</summary>
    public static List<string> List(World world)
    {
        try
        {
            var stored = Read(world.Paths);
            var existing = stored.Where(File.Exists).ToList();
            if (existing.Count != stored.Count) Write(world.Paths, existing);
            return existing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or StoreException)
        {
            world.Log.Warning($"The recent projects could not be read: {e.Message}");
            return new List<string>();
        }
    }

    /// <summary>The stored list; the file is read once.</summary>
    private static List<string> Read(AppPaths paths)
    {
        var list = new List<string>();
        if (KeyFile.TryRead(FileIn(paths)) is not { } file) return list;
        int count = Math.Clamp(file.Load(CountKey, 0), 0, Limit);
        for (int i = 0; i < count; i++)
        {
            var path = file.Load(EntryKey + i, "");
            if (path.Length > 0 && !list.Any(p => SamePath(p, path))) list.Add(path);
        }
        return list;
    }

    /// <summary>Saves the entries and the count in one write of the file (entries of a longer earlier list stay, as the count says to ignore them).</summary>
    private static void Write(AppPaths paths, List<string> list)
    {
        var path = FileIn(paths);
        var file = KeyFile.ReadOrEmpty(path);
        int count = Math.Min(list.Count, Limit);
        for (int i = 0; i < count; i++) file.Save(EntryKey + i, list[i]);
        file.Save(CountKey, count);
        file.WriteTo(path);
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(a, b, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}
