namespace Orvanta.Tests;

/// <summary>What a folder holds, to compare it byte for byte before and after an action.</summary>
internal static class FolderContents
{
    public const string FolderMark = "<folder>";

    /// <summary>Every file below <paramref name="folder"/> by relative path with its bytes (as base64), in ordinal order;
    /// with <paramref name="folders"/> every folder too, marked <see cref="FolderMark"/>. Paths <paramref name="skip"/> takes are left out.</summary>
    public static SortedDictionary<string, string> Of(string folder, bool folders = false, Func<string, bool>? skip = null)
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var entries = folders ? Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories) : Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
        foreach (var entry in entries)
        {
            var relative = Path.GetRelativePath(folder, entry);
            if (skip?.Invoke(relative) == true) continue;
            all[relative] = Directory.Exists(entry) ? FolderMark : Convert.ToBase64String(File.ReadAllBytes(entry));
        }
        return all;
    }
}
