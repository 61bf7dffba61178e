namespace Orvanta.Project;

/// <summary>
/// Which texts can name a project. The name becomes a folder name and the key file's name, so it
/// must be one plain name: never a path, never a name the file system treats specially.
/// </summary>
public static class ProjectNames
{
    public const int MaxLength = 200;

    /// <summary>Why <paramref name="name"/> cannot name a project, in words short enough for the line under the name box; null when it can.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "Give the project a name.";
        if (name is "." or "..") return "A project name cannot be \".\" or \"..\".";
        if (name.Contains('/') || name.Contains('\\')) return "A project name cannot contain \"/\" or \"\\\".";
        if (name.Any(char.IsControl)) return "No line breaks, tabs or control characters.";
        if (name.Length > MaxLength) return $"At most {MaxLength} characters (this one has {name.Length}).";
        return null;
    }

    /// <summary>
    /// The first of "<paramref name="name"/> (2)", "(3)", … that <paramref name="taken"/> refuses, cut so
    /// that it stays a valid project name however long <paramref name="name"/> is.
    /// </summary>
    public static string FreeName(string name, Func<string, bool> taken)
    {
        for (int n = 2; ; n++)
        {
            var suffix = $" ({n})";
            var stem = name.Length + suffix.Length > MaxLength ? name[..(MaxLength - suffix.Length)] : name;
            // Never half a character pair at the cut.
            if (stem.Length > 0 && char.IsHighSurrogate(stem[^1])) stem = stem[..^1];
            stem = stem.TrimEnd();
            var candidate = stem + suffix;
            if (Problem(candidate) is null && !taken(candidate)) return candidate;
        }
    }

    /// <summary>
    /// The folder a project named <paramref name="name"/> is saved into when the user picks
    /// <paramref name="chosenFolder"/>: that folder itself when it already is the project's own folder
    /// (it holds "<paramref name="name"/>.sav", or no project at all), otherwise a folder of that name
    /// inside it, so that no two projects ever share a media folder.
    /// </summary>
    public static string OwnFolder(string chosenFolder, string name)
    {
        var keyFile = Path.Combine(chosenFolder, name + "." + SavingSystem.KeyFileExtension);
        if (File.Exists(keyFile)) return chosenFolder;
        bool holdsProject = Directory.Exists(chosenFolder)
            && (Directory.EnumerateFiles(chosenFolder, "*." + SavingSystem.KeyFileExtension).Any()
                || Directory.Exists(Path.Combine(chosenFolder, SavingSystem.DataFolder)));
        return holdsProject ? Path.Combine(chosenFolder, name) : chosenFolder;
    }
}
