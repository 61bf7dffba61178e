using System.Collections.Concurrent;
using System.Globalization;

namespace Orvanta.Engine;

/// <summary>
/// Replaces several files of a folder as one change. The new files are written into a hidden staging
/// folder inside the target (so renames never cross a file system), each flushed to the disk. The
/// commit then writes a marker into the staging folder and renames every staged file over its
/// place in the target, files in subfolders first and top-level files last; files of the target that
/// were not staged stay. A process killed before the marker leaves the target as it was; one killed
/// after it leaves the marker, and <see cref="Recover"/> (run before the folder is read or staged
/// into again) finishes those renames. Either way the folder ends up wholly old or wholly new.
/// </summary>
public sealed class StagedFolder : IDisposable
{
    private const string Prefix = ".staging-";
    private const string CommitMarker = ".committed";
    private static int _counter;
    /// <summary>Staging folders of this process still being written; recovery leaves them alone.</summary>
    private static readonly ConcurrentDictionary<string, byte> Open = new(StringComparer.Ordinal);
    private bool _committed;

    private StagedFolder(string target, string path)
    {
        Target = target;
        Path = path;
    }

    /// <summary>The folder the files are for.</summary>
    public string Target { get; }

    /// <summary>The staging folder.</summary>
    public string Path { get; }

    /// <summary>Creates the target when missing, finishes or removes what earlier stagings left in it and starts a new one.</summary>
    public static StagedFolder Begin(string target)
    {
        var full = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(target));
        Directory.CreateDirectory(full);
        Recover(full);
        var name = string.Create(CultureInfo.InvariantCulture, $"{Prefix}{Environment.ProcessId}-{Interlocked.Increment(ref _counter)}");
        var path = System.IO.Path.Combine(full, name);
        Open[path] = 0;
        try { Directory.CreateDirectory(path); }
        catch
        {
            Open.TryRemove(path, out _);
            throw;
        }
        return new StagedFolder(full, path);
    }

    /// <summary>Where the staged copy of <paramref name="relative"/> is written (its folder exists).</summary>
    public string PathOf(string relative)
    {
        var path = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        return path;
    }

    /// <summary>Stages <paramref name="relative"/> with the content <paramref name="write"/> produces, flushed to the disk.</summary>
    public void Write(string relative, Action<Stream> write)
    {
        using var stream = new FileStream(PathOf(relative), FileMode.Create, FileAccess.Write, FileShare.None, 81920);
        write(stream);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Stages a copy of the file <paramref name="source"/> as <paramref name="relative"/>.</summary>
    public void CopyFrom(string relative, string source)
    {
        using var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, FileOptions.SequentialScan);
        Write(relative, input.CopyTo);
    }

    /// <summary>Swaps every staged file into the target and removes the staging folder.</summary>
    public void Commit()
    {
        if (_committed) throw new InvalidOperationException("The staged files were committed already.");
        var marker = System.IO.Path.Combine(Path, CommitMarker);
        using (var stream = new FileStream(marker + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None, 1))
            stream.Flush(flushToDisk: true);
        File.Move(marker + ".tmp", marker);
        _committed = true;
        Finish(Path, Target);
        Open.TryRemove(Path, out _);
    }

    /// <summary>Removes the staging folder unless it was committed; the target stays as it was.</summary>
    public void Dispose()
    {
        Open.TryRemove(Path, out _);
        if (!_committed) TryDeleteFolder(Path);
    }

    /// <summary>Finishes the committed stagings in <paramref name="target"/> that no running save owns and removes the uncommitted ones.</summary>
    public static void Recover(string target)
    {
        if (!Directory.Exists(target)) return;
        foreach (var staging in Directory.EnumerateDirectories(target, Prefix + "*"))
        {
            if (Open.ContainsKey(System.IO.Path.GetFullPath(staging)) || OwnerRuns(staging)) continue;
            if (File.Exists(System.IO.Path.Combine(staging, CommitMarker))) Finish(staging, target);
            else TryDeleteFolder(staging);
        }
    }

    /// <summary>Moves every staged file to its place (subfolders first), then removes the staging folder. Safe to run again after a kill.</summary>
    private static void Finish(string staging, string target)
    {
        var files = Directory.GetFiles(staging, "*", SearchOption.AllDirectories)
            .Select(f => System.IO.Path.GetRelativePath(staging, f))
            .Where(r => r != CommitMarker)
            .OrderBy(r => r.Contains(System.IO.Path.DirectorySeparatorChar) ? 0 : 1)
            .ThenBy(r => r, StringComparer.Ordinal);
        foreach (var relative in files)
        {
            var destination = System.IO.Path.Combine(target, relative);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(destination)!);
            File.Move(System.IO.Path.Combine(staging, relative), destination, overwrite: true);
        }
        File.Delete(System.IO.Path.Combine(staging, CommitMarker));
        TryDeleteFolder(staging);
    }

    private static bool OwnerRuns(string staging)
    {
        var name = System.IO.Path.GetFileName(staging)[Prefix.Length..];
        var dash = name.IndexOf('-');
        if (dash <= 0 || !int.TryParse(name.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) return false;
        return pid != Environment.ProcessId && Processes.IsRunning(pid);
    }

    private static void TryDeleteFolder(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
