namespace Orvanta.Engine;

/// <summary>
/// Copies chosen files and folders of one folder (the root) elsewhere, taking only what belongs to the
/// root: regular files and real folders. A link is followed only to a regular file inside the root
/// (its content is copied); a link that leads out of the root, a link to a folder, a device, a named
/// pipe or a socket is refused with a message, before anything is written. Reading a pipe would block
/// for ever and a device can be endless, so neither is ever opened.
/// </summary>
public static class ContainedCopy
{
    /// <summary>One file to copy: where it is, its path below the root ("/" between parts) and its size.</summary>
    public sealed record Item(string Source, string Relative, long Length);

    /// <summary>The files that copying <paramref name="entries"/> (paths below <paramref name="root"/>) takes,
    /// folders walked through; an <see cref="IOException"/> naming the first entry that cannot be taken.</summary>
    public static IReadOnlyList<Item> Plan(string root, IEnumerable<string> entries, CancellationToken cancel = default)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var items = new List<Item>();
        foreach (var entry in entries)
        {
            var path = Path.Combine(full, entry);
            if (Directory.Exists(path) || File.Exists(path) || new FileInfo(path).LinkTarget is not null)
                Add(full, path, items, cancel);
        }
        return items;
    }

    private static void Add(string root, string path, List<Item> items, CancellationToken cancel)
    {
        cancel.ThrowIfCancellationRequested();
        var relative = Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/');
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            var linked = LinkedFile(root, path, relative);
            items.Add(new Item(linked, relative, new FileInfo(linked).Length));
            return;
        }
        if (Directory.Exists(path))
        {
            foreach (var child in new DirectoryInfo(path).EnumerateFileSystemInfos())
                Add(root, child.FullName, items, cancel);
            return;
        }
        if (!MediaFiles.IsRegularFile(path)) throw NotRegular(relative);
        items.Add(new Item(path, relative, info.Length));
    }

    /// <summary>The regular file inside <paramref name="root"/> that the link at <paramref name="path"/> leads to.</summary>
    private static string LinkedFile(string root, string path, string relative)
    {
        if (Directory.Exists(path))
            throw new IOException($"\"{relative}\" is a link to a folder; only the project's own files and folders can be copied.");
        var target = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName;
        if (target is null || !IsInside(root, target) || PassesThroughLink(root, target))
            throw new IOException($"\"{relative}\" is a link to a file outside the project; only the project's own files can be copied.");
        if (!MediaFiles.IsRegularFile(target)) throw NotRegular(relative);
        return target;
    }

    /// <summary>Whether a folder between <paramref name="root"/> and <paramref name="target"/> is itself a link (which could lead anywhere).</summary>
    private static bool PassesThroughLink(string root, string target)
    {
        for (var folder = Path.GetDirectoryName(target); folder is not null && folder.Length > root.Length; folder = Path.GetDirectoryName(folder))
            if (new DirectoryInfo(folder).LinkTarget is not null) return true;
        return false;
    }

    private static bool IsInside(string root, string path)
    {
        var full = Path.GetFullPath(path);
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    private static IOException NotRegular(string relative) =>
        new($"\"{relative}\" is not a regular file (a device, a pipe or a socket); only regular files can be copied.");

    /// <summary>Copies <paramref name="items"/> below <paramref name="destination"/> (an existing file there is an
    /// error). <paramref name="progress"/> hears the bytes copied and the total; a cancelled token stops the copy.</summary>
    public static void Copy(IReadOnlyList<Item> items, string destination, Action<long, long>? progress = null, CancellationToken cancel = default)
    {
        long total = items.Sum(i => i.Length), done = 0;
        var buffer = new byte[81920];
        Directory.CreateDirectory(destination);
        foreach (var item in items)
        {
            cancel.ThrowIfCancellationRequested();
            // Checked again right before opening: the file may have been swapped for a pipe meanwhile.
            if (!MediaFiles.IsRegularFile(item.Source)) throw NotRegular(item.Relative);
            var target = Path.Combine(destination, item.Relative.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            using (var input = new FileStream(item.Source, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan))
            using (var output = new FileStream(target, FileMode.CreateNew, FileAccess.Write))
            {
                long left = item.Length;
                int read;
                // Never more than the size planned: a file that grows meanwhile cannot fill the disk.
                while (left > 0 && (read = input.Read(buffer, 0, (int)Math.Min(buffer.Length, left))) > 0)
                {
                    cancel.ThrowIfCancellationRequested();
                    output.Write(buffer, 0, read);
                    left -= read;
                    progress?.Invoke(done += read, total);
                }
            }
            // The copy keeps the file's date, which tells the user which copy is newer.
            File.SetLastWriteTimeUtc(target, File.GetLastWriteTimeUtc(item.Source));
        }
    }
}
