using Orvanta.Engine;
using Orvanta.Project;

namespace Orvanta.Export;

/// <summary>
/// Refuses a video output that would replace a project's own files: its key file or anything in its
/// media folder, however the path names them (links, "..", another hard link of the same file).
/// </summary>
public static class ProjectOutputGuard
{
    /// <summary>Why <paramref name="output"/> cannot take the video for the project whose key file is <paramref name="keyFile"/>; null when it can.</summary>
    public static string? Problem(string output, string keyFile) =>
        Problem(output, Path.GetDirectoryName(Path.GetFullPath(keyFile)) ?? "", new[] { keyFile });

    /// <summary>The same for the editor's opened project folder (empty while none is open): every key file in it and its media folder.</summary>
    public static string? ProblemForOpened(string output, string openedFolder)
    {
        if (string.IsNullOrEmpty(openedFolder) || !Directory.Exists(openedFolder)) return null;
        return Problem(output, openedFolder, Directory.EnumerateFiles(openedFolder, "*." + SavingSystem.KeyFileExtension));
    }

    /// <summary>The check for the editor an exporter sits in (its save controller knows the opened project).</summary>
    public static string? ProblemInEditor(Component exporter, string output) =>
        exporter.GetComponent<SavingSystem>() is { } saving ? ProblemForOpened(output, saving.OpenedProjectLocation) : null;

    private static string? Problem(string output, string folder, IEnumerable<string> keyFiles)
    {
        var target = FileIdentity.Resolved(output);
        var shown = Path.GetFileName(output);
        foreach (var keyFile in keyFiles)
            if (target == FileIdentity.Resolved(keyFile) || SameFile(output, keyFile))
                return $"The video cannot be written as \"{shown}\": that is the project's own file \"{Path.GetFileName(keyFile)}\". Choose another name.";
        var data = Path.Combine(folder, SavingSystem.DataFolder);
        if (FileIdentity.IsInside(target, data) || (FileIdentity.Of(output) is { } id && AnyFileIs(data, id)))
            return $"The video cannot be written as \"{shown}\": that is a file of the project's {SavingSystem.DataFolder} folder. Choose a place outside it.";
        return null;
    }

    private static bool SameFile(string a, string b) => FileIdentity.Of(a) is { } x && FileIdentity.Of(b) == x;

    private static bool AnyFileIs(string folder, (ulong, ulong) id)
    {
        if (!Directory.Exists(folder)) return false;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
                if (FileIdentity.Of(file) == id) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return false;
    }
}
