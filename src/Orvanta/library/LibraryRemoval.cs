using Orvanta.Engine;

namespace Orvanta.Library;

/// <summary>
/// How a project leaves the library: desktops move its folder to the user's trash, where a file manager
/// can put it back; phones delete it. A library delete and the copy an import replaces both go this way.
/// </summary>
public static class LibraryRemoval
{
    public static bool UsesTrash(World world) => !world.Platform.IsMobile && !OperatingSystem.IsWindows();

    /// <summary>Removes <paramref name="folder"/> from the library.</summary>
    public static void Remove(World world, string folder) => For(world)(folder, null);

    /// <summary>
    /// The removal of this world's library as a plain action that any thread may run: it takes a folder and
    /// the place the trash records for it (the folder itself when null), for a copy set aside before it goes.
    /// </summary>
    public static Action<string, string?> For(World world)
    {
        var trash = UsesTrash(world) ? FreedesktopTrash.BesideAppData(world.Paths.PersistentDataPath) : null;
        return (folder, shownAs) =>
        {
            if (trash is not null) trash.MoveToTrash(folder, originalPath: shownAs);
            else Directory.Delete(folder, recursive: true);
        };
    }
}
