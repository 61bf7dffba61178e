using Orvanta.Engine;
using Orvanta.Project;

namespace Orvanta.Library;

/// <summary>What an import brings in, as found by <see cref="ProjectImport.Inspect"/> before anything is written.</summary>
/// <param name="Name">The project's name in the archive or the key file's name.</param>
/// <param name="SavedAt">When the key file being imported was last saved (local time).</param>
/// <param name="Files">For a key file: the files of the project to copy (its key file and its Data folder).</param>
/// <param name="InLibrary">The key file is the one of the library's own copy of the project.</param>
public sealed record ImportPlan(string File, bool IsArchive, string Name, DateTime SavedAt, long TotalBytes,
    IReadOnlyList<ContainedCopy.Item> Files, bool InLibrary = false);

/// <summary>
/// Brings a project archive (".zip", as sharing makes it) or a project's key file (".sav": the key file
/// and its Data folder) into the library's "Data" folder, in three steps that a worker runs: inspect
/// (refuse what is not one project, before anything is written), stage (unpack or copy into a hidden
/// folder of the app's data folder, on the library's file system) and swap in (rename the staged
/// folder into the library, the replaced copy set aside and removed only once the new one is in).
/// A refused, failed or cancelled import leaves the library as it was.
/// </summary>
public static class ProjectImport
{
    public const string AlreadyInLibrary = "This project is already in your library.";
    public const string StagingPrefix = ".Import-";

    public static string Library(AppPaths paths) => LoadProjects.ProjectsFolder(paths);

    /// <summary>The key file of the library's project <paramref name="name"/>.</summary>
    public static string KeyFileOf(AppPaths paths, string name) =>
        Library(paths) + name + "/" + name + "." + SavingSystem.KeyFileExtension;

    /// <summary>Checks <paramref name="file"/> and says what importing it brings; a refusal is raised with a message for the user.</summary>
    public static ImportPlan Inspect(AppPaths paths, string file, CancellationToken cancel = default)
    {
        var extension = Path.GetExtension(file);
        var fileName = Path.GetFileName(file);
        if (!File.Exists(file)) throw new FileNotFoundException($"\"{file}\" does not exist.", file);
        if (!MediaFiles.IsRegularFile(file)) throw new IOException($"\"{fileName}\" is not a regular file (a device, a pipe or a socket).");
        if (extension.Equals(".zip", StringComparison.OrdinalIgnoreCase)) return InspectArchive(file);
        if (extension.Equals("." + SavingSystem.KeyFileExtension, StringComparison.OrdinalIgnoreCase)) return InspectKeyFile(paths, file, cancel);
        throw new InvalidDataException($"\"{fileName}\" is neither a project archive (.zip) nor a project's key file (.sav).");
    }

    private static ImportPlan InspectArchive(string zip)
    {
        var entries = ZipArchives.Inspect(zip);
        var name = ProjectArchiveShape.ProjectName(entries.Select(e => e.Name), Path.GetFileName(zip));
        var keyFile = entries.First(e => e.Name == name + "/" + name + "." + SavingSystem.KeyFileExtension);
        // Read before anything is asked or unpacked: a file of another kind under the key file's name is no project.
        if (ZipArchives.ReadEntry(zip, keyFile.Name, KeyFile.MaxFileBytes) is not { } content || !KeyFile.IsKeyFile(content))
            throw new InvalidDataException($"\"{Path.GetFileName(zip)}\" holds \"{keyFile.Name}\", which is not a project's key file: its content cannot be read as one.");
        return new ImportPlan(zip, true, name, keyFile.LastWriteTime.LocalDateTime, entries.Sum(e => e.Length), Array.Empty<ContainedCopy.Item>());
    }

    private static ImportPlan InspectKeyFile(AppPaths paths, string file, CancellationToken cancel)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        var fileName = Path.GetFileName(file);
        if (ProjectNames.Problem(name) is { } problem)
            throw new InvalidDataException($"\"{fileName}\" cannot be imported, because its name does not name a project. {problem}");
        // Read whole before anything is asked or copied: a file of another kind under a key file's name is no project.
        try { KeyFile.Read(file); }
        catch (StoreException e)
        {
            throw new InvalidDataException($"\"{fileName}\" is not a project's key file: its content cannot be read as one.", e);
        }
        var source = Path.GetDirectoryName(Path.GetFullPath(file)) ?? "/";
        var library = Path.GetFullPath(Library(paths));
        if (SamePath(source, library + name))
            return new ImportPlan(file, false, name, File.GetLastWriteTime(file), 0, Array.Empty<ContainedCopy.Item>(), InLibrary: true);
        var media = Path.Combine(source, SavingSystem.DataFolder);
        if (IsInside(library, media) || IsInside(Path.GetFullPath(paths.PersistentDataPath), media))
            throw new IOException($"The folder of \"{fileName}\" holds the library itself, so it cannot be copied into it. Keep the key file in its own project folder and import it from there.");
        // A save killed while it swapped its files in is finished first, so the copy is one whole project.
        StagedFolder.Recover(source);
        var files = ContainedCopy.Plan(source, new[] { fileName, SavingSystem.DataFolder }, cancel);
        // The key file is always copied under its project's name, whatever case its extension has.
        files = files.Select(f => f.Relative == fileName ? f with { Relative = name + "." + SavingSystem.KeyFileExtension } : f).ToList();
        return new ImportPlan(file, false, name, File.GetLastWriteTime(file), files.Sum(f => f.Length), files);
    }

    /// <summary>Unpacks or copies the project into <paramref name="stagingRoot"/>; returns the staged project folder.</summary>
    public static string Stage(ImportPlan plan, string stagingRoot, Action<long, long>? progress, CancellationToken cancel)
    {
        var staged = Path.Combine(stagingRoot, plan.Name);
        if (plan.IsArchive) ZipArchives.Decompress(plan.File, stagingRoot, progress: progress, cancel: cancel);
        else ContainedCopy.Copy(plan.Files, staged, progress, cancel);
        return staged;
    }

    /// <summary>
    /// Moves the staged project into the library as <paramref name="finalName"/> (its key file renamed to
    /// match). With <paramref name="replace"/> the library's copy of that name is set aside first and
    /// handed to <paramref name="remove"/> (with its place in the library) once the new copy is in; when
    /// any step fails, the library's copy is put back. Returns the new key file.
    /// </summary>
    public static string SwapIn(AppPaths paths, string staged, string stagedName, string finalName, bool replace, Action<string, string> remove)
    {
        var ext = "." + SavingSystem.KeyFileExtension;
        if (finalName != stagedName) File.Move(Path.Combine(staged, stagedName + ext), Path.Combine(staged, finalName + ext));
        var target = Path.GetFullPath(Library(paths) + finalName);
        Directory.CreateDirectory(Library(paths));
        if (!replace)
        {
            if (Directory.Exists(target) || File.Exists(target))
                throw new IOException($"A project named \"{finalName}\" came into the library meanwhile.");
            Directory.Move(staged, target);
            return KeyFileOf(paths, finalName);
        }
        FolderSwap.Replace(target, staged, StagingFolder(paths) + "-replaced", remove);
        return KeyFileOf(paths, finalName);
    }

    /// <summary>When the library's project <paramref name="name"/> was last saved (its key file's date, else its folder's); null when there is none.</summary>
    public static DateTime? LibraryCopySavedAt(AppPaths paths, string name)
    {
        var folder = Library(paths) + name;
        if (!Directory.Exists(folder)) return File.Exists(folder) ? File.GetLastWriteTime(folder) : null;
        var keyFile = Path.Combine(folder, name + "." + SavingSystem.KeyFileExtension);
        return File.Exists(keyFile) ? File.GetLastWriteTime(keyFile) : Directory.GetLastWriteTime(folder);
    }

    /// <summary>A folder of its own inside the app's data folder, where nothing of the library is; named after this process.</summary>
    public static string StagingFolder(AppPaths paths) => Processes.OwnedFolder(paths.PersistentDataPath, StagingPrefix);

    /// <summary>Removes the staging folders that an import killed half-way left behind (their process no longer runs).</summary>
    public static void RemoveLeftovers(AppPaths paths) => Processes.RemoveLeftovers(paths.PersistentDataPath, StagingPrefix);

    public static void DeleteQuietly(string folder)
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
