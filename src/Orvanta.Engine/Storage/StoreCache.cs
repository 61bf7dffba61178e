namespace Orvanta.Engine;

/// <summary>
/// The parsed keys of recently read store files, so that reading one key after another from a large
/// file parses it once per change of the file instead of once per key. An entry holds while the file
/// keeps the length and last-write time it had when it was parsed; every write through the store drops
/// the entry, and a keyed save puts what it wrote in its place. The cache keeps a few files and a bounded total of their sizes.
/// </summary>
internal static class StoreCache
{
    private const int MaxFiles = 32;
    private const long MaxTotalBytes = StoreFile.MaxFileBytes;
    /// <summary>Larger files are parsed on every read: kept, their parsed form would hold hundreds of megabytes.</summary>
    private const long MaxKeptFileBytes = MaxTotalBytes / 2;

    private sealed record Entry(long Length, DateTime WriteTimeUtc, KeyFile Keys);

    private static readonly object Gate = new();
    // Most recently used last.
    private static readonly List<(string Path, Entry Entry)> Entries = new();

    /// <summary>Runs <paramref name="read"/> on the keys of <paramref name="path"/>, parsed only when the file
    /// changed since the last read; <paramref name="missing"/> when there is no file.</summary>
    public static T Use<T>(string path, Func<KeyFile, T> read, Func<T> missing)
    {
        var full = FullPath(path);
        var stamp = Stamp(full);
        if (stamp is null)
        {
            // No file, or none that can be looked at: the plain read says which, as it always did.
            Forget(full);
            return KeyFile.TryRead(path) is { } unstamped ? read(unstamped) : missing();
        }
        KeyFile? keys = null;
        lock (Gate)
        {
            int i = Entries.FindIndex(e => e.Path == full);
            if (i >= 0)
            {
                var (_, entry) = Entries[i];
                Entries.RemoveAt(i);
                if (entry.Length == stamp.Value.Length && entry.WriteTimeUtc == stamp.Value.WriteTimeUtc)
                {
                    Entries.Add((full, entry));
                    keys = entry.Keys;
                }
            }
        }
        if (keys is null)
        {
            var parsed = KeyFile.TryRead(path);
            if (parsed is null) return missing();
            Remember(full, stamp.Value, parsed);
            keys = parsed;
        }
        // A parsed document fills in its nodes as they are first read, so readers take turns.
        lock (keys) return read(keys);
    }

    /// <summary>After <paramref name="keys"/> were written to <paramref name="path"/>: they stand for the file as it is now.</summary>
    public static void Wrote(string path, KeyFile keys)
    {
        var full = FullPath(path);
        if (Stamp(full) is { } stamp) Remember(full, stamp, keys);
        else Forget(full);
    }

    private static void Remember(string full, (long Length, DateTime WriteTimeUtc) stamp, KeyFile keys)
    {
        lock (Gate)
        {
            Entries.RemoveAll(e => e.Path == full);
            if (stamp.Length > MaxKeptFileBytes) return;
            Entries.Add((full, new Entry(stamp.Length, stamp.WriteTimeUtc, keys)));
            long total = Entries.Sum(e => e.Entry.Length);
            while (Entries.Count > MaxFiles || total > MaxTotalBytes)
            {
                total -= Entries[0].Entry.Length;
                Entries.RemoveAt(0);
            }
        }
    }

    /// <summary>Drops what is kept for <paramref name="path"/>: the file was written or is gone.</summary>
    public static void Forget(string path)
    {
        var full = FullPath(path);
        lock (Gate) Entries.RemoveAll(e => e.Path == full);
    }

    private static (long Length, DateTime WriteTimeUtc)? Stamp(string full)
    {
        try
        {
            var info = new FileInfo(full);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static string FullPath(string path)
    {
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return path; }
    }
}
