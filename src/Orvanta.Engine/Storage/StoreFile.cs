using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvanta.Engine;

/// <summary>
/// Reads and writes one store file: a JSON object of keys, in the order they were first written.
/// Reads refuse files over <see cref="MaxFileBytes"/> before reading them and refuse a key written
/// twice. Writes are atomic: the new content goes to a temporary file beside the target, is flushed
/// to the disk and then renamed over the target, so the file is always either the old or the new
/// one, and a failed write never leaves the temporary file behind.
/// </summary>
internal static class StoreFile
{
    /// <summary>The largest store file read: far above any project's key file, low enough that reading one stays small in memory.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };
    private static int _tempCounter;

    /// <summary>The keys of the file, or null when there is no file.</summary>
    public static JsonObject? Read(string path)
    {
        ArraySegment<byte> bytes;
        try
        {
            if (!File.Exists(path)) return null;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (stream.Length > MaxFileBytes) throw TooLarge(path, stream.Length);
            bytes = ReadAll(stream, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new StoreException($"The store file \"{path}\" cannot be read: {e.Message}", e);
        }
        return Parse(bytes.AsSpan(), path);
    }

    /// <summary>The keys of a store file's content; <paramref name="path"/> names it in the error raised when it holds none.</summary>
    public static JsonObject Parse(ReadOnlySpan<byte> bytes, string path)
    {
        try
        {
            return JsonNode.Parse(bytes, default, Strict) as JsonObject
                ?? throw new StoreException($"The store file \"{path}\" is not a store file (it holds no object of keys).");
        }
        catch (JsonException e)
        {
            throw new StoreException($"The store file \"{path}\" is unreadable: {e.Message}", e);
        }
    }

    /// <summary>Reads at most <see cref="MaxFileBytes"/>, whatever length the file claimed when it was opened.</summary>
    private static ArraySegment<byte> ReadAll(FileStream stream, string path)
    {
        var buffer = new MemoryStream((int)Math.Min(stream.Length, MaxFileBytes) + 1);
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk)) > 0)
        {
            if (buffer.Length + read > MaxFileBytes) throw TooLarge(path, buffer.Length + read);
            buffer.Write(chunk, 0, read);
        }
        return new ArraySegment<byte>(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static StoreException TooLarge(string path, long length) =>
        new($"The store file \"{path}\" is too large to read ({length / (1024.0 * 1024.0):F0} MB; at most {MaxFileBytes / (1024 * 1024)} MB).");

    public static JsonObject ReadExisting(string path) => Read(path) ?? throw Missing(path);

    public static StoreException Missing(string path) => new($"The store file \"{path}\" does not exist.");

    public static void Write(string path, JsonObject keys) =>
        WriteAtomically(path, stream =>
        {
            using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            keys.WriteTo(writer, Indented);
        });

    public static void WriteBytes(string path, byte[] bytes) => WriteAtomically(path, stream => stream.Write(bytes));

    /// <summary>Writes <paramref name="path"/> through a temporary file and a rename. Any failure, of the
    /// file system or of <paramref name="write"/> itself, removes the temporary file and is raised as a
    /// <see cref="StoreException"/>.</summary>
    public static void WriteAtomically(string path, Action<Stream> write)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new StoreException($"\"{path}\" is not a usable store file path: {e.Message}", e);
        }
        var folder = Path.GetDirectoryName(full) ?? throw new StoreException($"\"{path}\" has no folder.");
        var name = Path.GetFileName(full);
        var temp = Path.Combine(folder, $".{name}.{Environment.ProcessId}-{Interlocked.Increment(ref _tempCounter)}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            RemoveStaleTemporaries(folder, name);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            StoreCache.Forget(full);
        }
        catch (Exception e)
        {
            TryDelete(temp);
            if (e is StoreException) throw;
            throw new StoreException($"The file \"{path}\" cannot be written: {e.Message}", e);
        }
    }

    /// <summary>Removes temporary files that a process killed during a write left behind.</summary>
    private static void RemoveStaleTemporaries(string folder, string name)
    {
        foreach (var file in Directory.EnumerateFiles(folder, $".{name}.*.tmp"))
        {
            var middle = Path.GetFileName(file)[(name.Length + 2)..^4];
            var dash = middle.IndexOf('-');
            if (dash <= 0 || !int.TryParse(middle.AsSpan(0, dash), out var pid)) continue;
            if (pid != Environment.ProcessId && !Processes.IsRunning(pid)) TryDelete(file);
        }
    }

    internal static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
