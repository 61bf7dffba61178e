namespace Orvanta.Engine;

/// <summary>
/// Moves a finished file to where the user wants it so that the target is either the whole new file
/// or untouched: on one file system a rename; across file systems a copy next to the target under a
/// temporary name, renamed over the target only once complete. Only regular files are written: a
/// target that is a folder, a device or a pipe is refused, and a link is followed to the file it names.
/// </summary>
public static class WholeFileMove
{
    /// <summary>The copy between file systems; tests hand in one that fails part-way.</summary>
    public delegate void Copier(Stream from, Stream to);

    private static void CopyAll(Stream from, Stream to) => from.CopyTo(to, 1 << 20);

    /// <summary>
    /// Moves <paramref name="source"/> to <paramref name="destination"/>, replacing a regular file
    /// there. On failure the destination and the source are as they were, and no temporary file stays.
    /// </summary>
    public static void Move(string source, string destination, Copier? copy = null, bool renameWithinFileSystem = true)
    {
        var target = FileIdentity.Resolved(destination);
        if (FileIdentity.IsSpecial(target))
            throw new IOException($"\"{destination}\" is not a regular file (a folder, a device or a pipe); only a regular file can be written there.");
        var folder = Path.GetDirectoryName(target) ?? throw new IOException($"\"{destination}\" has no folder.");
        Directory.CreateDirectory(folder);
        if (renameWithinFileSystem && FileIdentity.DeviceOf(source) is { } device && device == FileIdentity.DeviceOf(folder))
        {
            File.Move(source, target, overwrite: true);
            return;
        }
        var temporary = Path.Combine(folder, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.partial");
        try
        {
            using (var from = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var to = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                (copy ?? CopyAll)(from, to);
                to.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        TryDelete(source);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
