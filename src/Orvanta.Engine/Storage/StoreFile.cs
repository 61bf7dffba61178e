using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvanta.Engine;

/// <summary>
/// Reads and writes one store file: a JSON object of keys, in the order they were first written.
/// Writes are atomic: the new content goes to a temporary file beside the target, is flushed to the
/// disk and then renamed over the target, so the file is always either the old or the new one.
/// </summary>
internal static class StoreFile
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private static int _tempCounter;

    /// <summary>The keys of the file, or null when there is no file.</summary>
    public static JsonObject? Read(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new StoreException($"The store file \"{path}\" cannot be read: {e.Message}", e);
        }
        try
        {
            return JsonNode.Parse(bytes) as JsonObject
                ?? throw new StoreException($"The store file \"{path}\" is not a store file (it holds no object of keys).");
        }
        catch (JsonException e)
        {
            throw new StoreException($"The store file \"{path}\" is unreadable: {e.Message}", e);
        }
    }

    public static JsonObject ReadExisting(string path) =>
        Read(path) ?? throw new StoreException($"The store file \"{path}\" does not exist.");

    public static void Write(string path, JsonObject keys) =>
        WriteAtomically(path, stream =>
        {
            using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            keys.WriteTo(writer, Indented);
        });

    public static void WriteBytes(string path, byte[] bytes) => WriteAtomically(path, stream => stream.Write(bytes));

    private static void WriteAtomically(string path, Action<Stream> write)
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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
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
            if (pid != Environment.ProcessId && !IsRunning(pid)) TryDelete(file);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
