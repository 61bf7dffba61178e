using Orvanta.Engine;
using Orvanta.Project;

namespace Orvanta.Library;

/// <summary>
/// Brings a project archive (".zip", as sharing makes it) or a project's key file (".sav", whose whole
/// folder is copied) into the library's "Data" folder. Everything is first unpacked or copied into a
/// staging folder of the app's own storage; only when that has worked does the new folder take the
/// place of the old one, so a damaged archive or a failing copy leaves the library as it was.
/// </summary>
public static class ProjectImport
{
    public const string AlreadyInLibrary = "This project is already in your library.";
    public const string UnknownKindLog = "The file does not exist: ";
    private const string StagingPrefix = ".Import-";

    public enum Outcome { Imported, AlreadyInLibrary, NotAProject }

    /// <summary>Imports <paramref name="file"/>; failures are raised with a message for the user.</summary>
    public static Outcome Import(World world, string file)
    {
        var data = world.Paths.PersistentDataPath;
        var library = data + "/Data/";
        Directory.CreateDirectory(library);
        var extension = Path.GetExtension(file);
        var name = Path.GetFileNameWithoutExtension(file);
        // Compared exactly: a "PROJECT.ZIP" is not taken for an archive.
        if (extension is not (".zip" or ".sav"))
        {
            world.Log.Info(UnknownKindLog + file);
            return Outcome.NotAProject;
        }
        if (ProjectNames.Problem(name) is { } problem)
            throw new InvalidDataException($"\"{Path.GetFileName(file)}\" cannot be imported, because its name does not name a project. {problem}");

        if (extension == ".zip")
        {
            ImportArchive(data, library, file, name);
            LastLoadedProject.For(world).Set(world, Path.GetDirectoryName(file) + "/" + name + "/" + name + ".sav");
            return Outcome.Imported;
        }
        var source = Path.GetFullPath(Path.GetDirectoryName(Path.GetFullPath(file)) ?? "/");
        var target = Path.GetFullPath(library + name);
        if (SamePath(source, target)) return Outcome.AlreadyInLibrary;
        if (IsInside(target, source))
            throw new IOException($"The folder of \"{Path.GetFileName(file)}\" holds the library itself, so it cannot be copied into it. Keep the key file in its own project folder and import it from there.");
        var staging = StagingFolder(data);
        try
        {
            BrowseProject.CopyFolder(source, staging);
            ReplaceFolder(data, staging, target);
        }
        finally { DeleteQuietly(staging); }
        LastLoadedProject.For(world).Set(world, file);
        return Outcome.Imported;
    }

    /// <summary>
    /// Unpacks into staging, then moves each top-level item into the library. An item named like the
    /// archive replaces the project of that name; any other item must be new to the library.
    /// </summary>
    private static void ImportArchive(string data, string library, string zip, string name)
    {
        var staging = StagingFolder(data);
        try
        {
            ZipArchives.Decompress(zip, staging);
            var items = Directory.GetFileSystemEntries(staging);
            foreach (var item in items)
            {
                var itemName = Path.GetFileName(item);
                var target = library + itemName;
                if (itemName != name && (Directory.Exists(target) || File.Exists(target)))
                    throw new IOException($"\"{itemName}\" is already in your library, so \"{Path.GetFileName(zip)}\" was not imported. Rename or delete that project first.");
            }
            foreach (var item in items)
            {
                var itemName = Path.GetFileName(item);
                var target = Path.GetFullPath(library + itemName);
                if (Directory.Exists(item)) ReplaceFolder(data, item, target);
                else File.Move(item, target, overwrite: itemName == name);
            }
        }
        finally { DeleteQuietly(staging); }
    }

    /// <summary>Puts <paramref name="fresh"/> where <paramref name="target"/> is; the old folder is set aside first and comes back if the move fails.</summary>
    private static void ReplaceFolder(string data, string fresh, string target)
    {
        if (!Directory.Exists(target))
        {
            Directory.Move(fresh, target);
            return;
        }
        var old = StagingFolder(data);
        Directory.Move(target, old);
        try { Directory.Move(fresh, target); }
        catch
        {
            Directory.Move(old, target);
            throw;
        }
        DeleteQuietly(old);
    }

    private static string StagingFolder(string data) => Path.Combine(data, StagingPrefix + Guid.NewGuid().ToString("N"));

    private static void DeleteQuietly(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b), PathComparison);

    /// <summary>Whether <paramref name="path"/> is <paramref name="folder"/> or lies below it.</summary>
    private static bool IsInside(string path, string folder)
    {
        var f = Path.TrimEndingDirectorySeparator(folder);
        var p = Path.TrimEndingDirectorySeparator(path);
        if (SamePath(p, f)) return true;
        // The root keeps its separator when trimmed, so it is its own prefix.
        var prefix = f.EndsWith(Path.DirectorySeparatorChar) ? f : f + Path.DirectorySeparatorChar;
        return p.StartsWith(prefix, PathComparison);
    }

    private static StringComparison PathComparison => OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
}
