using System.IO.Compression;

namespace Orvanta.Engine;

/// <summary>
/// Zip archives of folders. Compressing writes the folder's contents with paths relative to it;
/// extracting writes every entry below the destination and refuses archives with an entry that would
/// land outside it (an absolute path, a drive letter or ".." steps) or an encrypted entry, before
/// anything is written. Each extracted entry's checksum is checked; an archive with a damaged entry
/// leaves nothing of what it extracted behind.
/// </summary>
public static class ZipArchives
{
    /// <summary>Packs the files and folders inside <paramref name="sourceFolder"/> (not the folder itself) into <paramref name="zipPath"/>.</summary>
    public static void Compress(string sourceFolder, string zipPath, bool replaceExisting)
    {
        var source = Path.GetFullPath(sourceFolder);
        var target = Path.GetFullPath(zipPath);
        if (!Directory.Exists(source)) throw new DirectoryNotFoundException($"The folder \"{sourceFolder}\" to compress does not exist.");
        if (File.Exists(target) && !replaceExisting) throw new IOException($"The archive \"{zipPath}\" already exists.");
        if (Directory.Exists(target)) throw new IOException($"\"{zipPath}\" is a folder, not an archive file.");

        // List first, so an archive written inside the source folder never packs itself.
        var folders = Directory.GetDirectories(source, "*", SearchOption.AllDirectories);
        var files = Directory.GetFiles(source, "*", SearchOption.AllDirectories);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var temp = Path.Combine(Path.GetDirectoryName(target)!, $".{Path.GetFileName(target)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            using (var archive = new ZipArchive(stream, ZipArchiveMode.Create))
            {
                foreach (var folder in folders)
                    if (!Directory.EnumerateFileSystemEntries(folder).Any())
                        archive.CreateEntry(EntryName(source, folder) + "/");
                foreach (var file in files)
                    archive.CreateEntryFromFile(file, EntryName(source, file), CompressionLevel.Optimal);
            }
            File.Move(temp, target, overwrite: replaceExisting);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>One entry of an archive as <see cref="Inspect"/> reports it; names use "/" between parts.</summary>
    public sealed record EntryInfo(string Name, long Length, DateTimeOffset LastWriteTime)
    {
        public bool IsFolder => IsFolderEntry(Name);
    }

    /// <summary>The entries of <paramref name="zipPath"/>, after the checks that <see cref="Decompress"/> makes
    /// before it writes anything (readable, nothing encrypted, within <paramref name="limits"/>).</summary>
    public static IReadOnlyList<EntryInfo> Inspect(string zipPath, ZipLimits? limits = null)
    {
        if (!File.Exists(zipPath)) throw new FileNotFoundException($"The archive \"{zipPath}\" does not exist.", zipPath);
        using var archive = OpenRead(zipPath);
        CheckEntries(archive, zipPath, limits);
        return archive.Entries.Select(e => new EntryInfo(e.FullName.Replace('\\', '/'), e.Length, e.LastWriteTime)).ToList();
    }

    /// <summary>The content of the entry <paramref name="entryName"/>; null when it is longer than <paramref name="maxBytes"/>.</summary>
    public static byte[]? ReadEntry(string zipPath, string entryName, long maxBytes)
    {
        using var archive = OpenRead(zipPath);
        var entry = archive.Entries.FirstOrDefault(e => e.FullName.Replace('\\', '/') == entryName)
            ?? throw new FileNotFoundException($"\"{Path.GetFileName(zipPath)}\" holds no \"{entryName}\".");
        if (entry.Length > maxBytes) return null;
        try
        {
            using var stream = entry.Open();
            var content = new MemoryStream((int)entry.Length);
            stream.CopyTo(content);
            return content.ToArray();
        }
        catch (InvalidDataException e) { throw new InvalidDataException(Unreadable(zipPath), e); }
    }

    /// <summary>Extracts every entry of <paramref name="zipPath"/> below <paramref name="destinationFolder"/>,
    /// creating it when missing. An existing file is not replaced: meeting one is an error. Archives beyond
    /// <paramref name="limits"/> (<see cref="ZipLimits.Default"/>) are refused before anything is written.
    /// <paramref name="progress"/> hears the bytes written so far and the declared total; a cancelled
    /// <paramref name="cancel"/> stops the extraction, and like any failure it leaves nothing it wrote.</summary>
    public static void Decompress(string zipPath, string destinationFolder, ZipLimits? limits = null,
        Action<long, long>? progress = null, CancellationToken cancel = default)
    {
        if (!File.Exists(zipPath)) throw new FileNotFoundException($"The archive \"{zipPath}\" does not exist.", zipPath);
        var destination = Path.GetFullPath(destinationFolder);
        using var archive = OpenRead(zipPath);
        CheckEntries(archive, zipPath, limits);
        var targets = archive.Entries.Select(entry => (Entry: entry, Path: TargetOf(entry.FullName, destination))).ToList();
        var written = new WriteCount(ZipLimits.DeclaredTotal(archive), progress, cancel);

        var created = new List<string>();
        try
        {
            CreateFolder(destination, created);
            foreach (var (entry, target) in targets)
            {
                cancel.ThrowIfCancellationRequested();
                if (IsFolderEntry(entry.FullName))
                {
                    CreateFolder(target, created);
                    continue;
                }
                CreateFolder(Path.GetDirectoryName(target)!, created);
                Extract(entry, target, created, written);
            }
        }
        catch
        {
            // Newest first: files before the folders that hold them.
            for (int i = created.Count - 1; i >= 0; i--)
            {
                try
                {
                    if (File.Exists(created[i])) File.Delete(created[i]);
                    else if (Directory.Exists(created[i]) && !Directory.EnumerateFileSystemEntries(created[i]).Any()) Directory.Delete(created[i]);
                }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
            throw;
        }
    }

    private static void CheckEntries(ZipArchive archive, string zipPath, ZipLimits? limits)
    {
        foreach (var entry in archive.Entries)
        {
            if (entry.IsEncrypted)
                throw new InvalidDataException($"The archive entry \"{entry.FullName}\" is encrypted, which is not supported; the archive was not extracted.");
            if (Escapes(entry.FullName))
                throw new InvalidDataException($"The entry \"{entry.FullName}\" of \"{Path.GetFileName(zipPath)}\" would be written outside the folder it is unpacked into; the archive was not extracted.");
        }
        (limits ?? ZipLimits.Default).Check(archive, zipPath);
    }

    /// <summary>The bytes written by one extraction, which never pass the archive's declared total.</summary>
    private sealed class WriteCount(long declared, Action<long, long>? progress, CancellationToken cancel)
    {
        private long _written;

        public void Add(int bytes, string entryName)
        {
            cancel.ThrowIfCancellationRequested();
            if ((_written += bytes) > declared)
                throw new InvalidDataException($"The archive holds more data than it declares (at \"{entryName}\"); the archive was not extracted.");
            progress?.Invoke(_written, declared);
        }
    }

    /// <summary>Writes one entry to <paramref name="target"/> and checks its checksum on the way.</summary>
    private static void Extract(ZipArchiveEntry entry, string target, List<string> created, WriteCount count)
    {
        using var output = new FileStream(target, FileMode.CreateNew, FileAccess.Write);
        created.Add(target);
        using var input = entry.Open();
        var buffer = new byte[81920];
        var crc = new System.IO.Hashing.Crc32();
        long written = 0;
        int read;
        while ((read = input.Read(buffer)) > 0)
        {
            // A declared size can lie; more data than declared is refused, so the size limits hold.
            if ((written += read) > entry.Length)
                throw new InvalidDataException($"The archive entry \"{entry.FullName}\" holds more data than it declares; the archive was not extracted.");
            count.Add(read, entry.FullName);
            crc.Append(buffer.AsSpan(0, read));
            output.Write(buffer, 0, read);
        }
        if (crc.GetCurrentHashAsUInt32() != entry.Crc32)
            throw new InvalidDataException($"The archive entry \"{entry.FullName}\" is damaged (its checksum does not match); the archive was not extracted.");
    }

    private static void CreateFolder(string folder, List<string> created)
    {
        if (Directory.Exists(folder)) return;
        CreateFolder(Path.GetDirectoryName(folder)!, created);
        Directory.CreateDirectory(folder);
        created.Add(folder);
    }

    /// <summary>Where an entry lands below <paramref name="destination"/>; an error when that is outside it.</summary>
    public static string TargetOf(string entryName, string destination)
    {
        var name = entryName.Replace('\\', '/');
        bool escapes = Escapes(name);
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(destination));
        var target = escapes ? "" : Path.GetFullPath(Path.Combine(root, name.Replace('/', Path.DirectorySeparatorChar)));
        if (escapes || !(target.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || IsFolderEntry(name) && target == root))
            throw new InvalidDataException($"The archive entry \"{entryName}\" would be written outside \"{destination}\"; the archive was not extracted.");
        return target;
    }

    /// <summary>Whether an entry name points outside whatever folder it is unpacked into: an absolute path, a drive letter, ".." or a NUL.</summary>
    private static bool Escapes(string entryName)
    {
        var name = entryName.Replace('\\', '/');
        return name.StartsWith('/')
            || (name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0]))
            || name.Split('/').Any(part => part == "..")
            || name.Contains('\0');
    }

    private static ZipArchive OpenRead(string zipPath)
    {
        try { return ZipFile.OpenRead(zipPath); }
        // The archive is named as the user picked it; the zip reader's own wording ("End of Central
        // Directory record could not be found") says nothing to them and stays in the inner exception.
        catch (InvalidDataException e) { throw new InvalidDataException(Unreadable(zipPath), e); }
    }

    /// <summary>Why an archive cannot be opened at all: it is damaged, cut short or not a zip file.</summary>
    public static string Unreadable(string zipPath) =>
        $"\"{Path.GetFileName(zipPath)}\" is not a readable zip archive: it is damaged, cut short or not a zip file.";

    private static bool IsFolderEntry(string name) => name.EndsWith('/') || name.EndsWith('\\');

    private static string EntryName(string root, string path) =>
        Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/');
}
