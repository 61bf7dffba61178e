using System.Diagnostics;

namespace Orvanta.Engine;

/// <summary>Whether the process that left a temporary file or a staging folder behind still runs.</summary>
public static class Processes
{
    public static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>A new folder name "<paramref name="prefix"/>&lt;pid&gt;-&lt;guid&gt;" in <paramref name="parent"/>, owned by this
    /// process, so <see cref="RemoveLeftovers"/> can tell what a killed process left behind.</summary>
    public static string OwnedFolder(string parent, string prefix) =>
        Path.Combine(parent, $"{prefix}{Environment.ProcessId}-{Guid.NewGuid():N}");

    /// <summary>Removes the folders named by <see cref="OwnedFolder"/> in <paramref name="parent"/> whose process no longer runs.</summary>
    public static void RemoveLeftovers(string parent, string prefix)
    {
        foreach (var folder in Leftovers(parent, prefix))
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The folders named by <see cref="OwnedFolder"/> in <paramref name="parent"/> whose process no longer runs.</summary>
    public static List<string> Leftovers(string parent, string prefix)
    {
        var left = new List<string>();
        if (!Directory.Exists(parent)) return left;
        IEnumerable<string> folders;
        try { folders = Directory.EnumerateDirectories(parent, prefix + "*").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return left; }
        foreach (var folder in folders)
        {
            var rest = Path.GetFileName(folder)[prefix.Length..];
            int dash = rest.IndexOf('-');
            if (dash <= 0 || !int.TryParse(rest.AsSpan(0, dash), out var pid)) continue;
            if (pid == Environment.ProcessId || IsRunning(pid)) continue;
            left.Add(folder);
        }
        return left;
    }
}
