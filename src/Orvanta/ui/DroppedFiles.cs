using Orvanta.Engine;
using Orvanta.Music;
using Orvanta.Settings;

namespace Orvanta.Ui;

/// <summary>What a file dropped onto the window can be to the app.</summary>
public enum DroppedKind { Music, Picture, ProjectKeyFile, ProjectArchive, Unsupported, NotAFile }

/// <summary>
/// Sorts files dropped onto the window and words the message about them. One file is taken at a
/// time, the first one the place it was dropped on can use; the message says what was taken and why
/// each other one was not.
/// </summary>
public static class DroppedFiles
{
    public const string Title = "Info";
    public const string RefusedWhileExporting = "Files cannot be dropped while a video is exported. Drop them again once it has finished.";

    public static DroppedKind KindOf(string path)
    {
        if (!File.Exists(path)) return DroppedKind.NotAFile;
        if (SelectMusic.MusicFilesFilter.Matches(path)) return DroppedKind.Music;
        if (ObjectsSettings.ImageFiles.Matches(path)) return DroppedKind.Picture;
        var extension = Path.GetExtension(path);
        if (extension.Equals(".sav", StringComparison.OrdinalIgnoreCase)) return DroppedKind.ProjectKeyFile;
        if (extension.Equals(".zip", StringComparison.OrdinalIgnoreCase)) return DroppedKind.ProjectArchive;
        return DroppedKind.Unsupported;
    }

    /// <summary>The first file whose kind <paramref name="usable"/> takes, or null; every other file with the reason it was left.</summary>
    public static (string? Taken, List<(string File, string Reason)> Left) Choose(IReadOnlyList<string> files, Func<DroppedKind, bool> usable, string unusableHere)
    {
        string? taken = null;
        var left = new List<(string, string)>();
        foreach (var file in files)
        {
            var kind = KindOf(file);
            if (taken is null && usable(kind)) taken = file;
            else left.Add((file, kind switch
            {
                DroppedKind.NotAFile => "not a file",
                DroppedKind.Unsupported => "not a kind of file Orvanta opens",
                _ when !usable(kind) => unusableHere,
                _ => "one file is taken at a time",
            }));
        }
        return (taken, left);
    }

    /// <summary>"Took "a.mp3" as the music." and a line for each file left; null when there is nothing to say.</summary>
    public static string? Message(string? takenAs, IReadOnlyList<(string File, string Reason)> left)
    {
        if (left.Count == 0) return null;
        var lines = new List<string>();
        if (takenAs is not null) lines.Add(takenAs);
        foreach (var (file, reason) in left) lines.Add($"Not taken: \"{Path.GetFileName(file)}\" ({reason}).");
        return string.Join("\n", lines);
    }
}
