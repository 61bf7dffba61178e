using Orvanta.Project;

namespace Orvanta.Library;

/// <summary>
/// What a project archive must hold: exactly one folder at its top, whose name is a valid project name,
/// with the key file "&lt;name&gt;/&lt;name&gt;.sav" and nothing else beside it at the top. The archive's own
/// file name does not matter (a download renamed "Alpha (1).zip" still holds "Alpha"). The folder and
/// the file that some systems add when they pack an archive ("__MACOSX/", ".DS_Store") are ignored.
/// </summary>
public static class ProjectArchiveShape
{
    private const string WhatItHolds = "a project archive holds one folder named like the project, with the project's key file and its Data folder inside";

    /// <summary>The project name inside an archive with the entry names <paramref name="entries"/> ("/" between parts);
    /// an <see cref="InvalidDataException"/> saying what is wrong otherwise.</summary>
    public static string ProjectName(IEnumerable<string> entries, string archiveName)
    {
        var names = entries.Where(n => !IsPackingLeftover(n)).ToList();
        var files = names.Where(n => !n.EndsWith('/')).ToList();
        if (files.Count == 0)
            throw Refused(archiveName, $"is empty: {WhatItHolds}.");

        var loose = files.Where(n => !n.Contains('/')).ToList();
        if (loose.Count > 0)
            throw Refused(archiveName, $"has {Listed(loose, "file")} at its top, outside any folder: {WhatItHolds}.");

        var tops = names.Select(n => n[..n.IndexOf('/')]).Distinct(StringComparer.Ordinal).ToList();
        if (tops.Count > 1)
            throw Refused(archiveName, $"holds {Listed(tops, "folder")} at its top, not one project: {WhatItHolds}.");

        var name = tops[0];
        if (ProjectNames.Problem(name) is { } problem)
            throw Refused(archiveName, $"holds the folder \"{Shown(name)}\", which cannot name a project ({problem.TrimEnd('.')}).");
        var keyFiles = files.Where(n => n.StartsWith(name + "/", StringComparison.Ordinal)
            && n.IndexOf('/', name.Length + 1) < 0 && n.EndsWith("." + SavingSystem.KeyFileExtension, StringComparison.OrdinalIgnoreCase)).ToList();
        var keyFile = name + "/" + name + "." + SavingSystem.KeyFileExtension;
        if (!keyFiles.Contains(keyFile, StringComparer.Ordinal))
            throw Refused(archiveName, $"has no project key file: its folder \"{name}\" must hold \"{name}.{SavingSystem.KeyFileExtension}\".");
        if (keyFiles.Count > 1)
            throw Refused(archiveName, $"holds {Listed(keyFiles.Select(k => k[(name.Length + 1)..]).ToList(), "key file")} in \"{name}\", not one project.");
        return name;
    }

    private static bool IsPackingLeftover(string entry) =>
        entry.StartsWith("__MACOSX/", StringComparison.Ordinal) || entry is ".DS_Store";

    private static InvalidDataException Refused(string archiveName, string what) => new($"\"{archiveName}\" {what}");

    /// <summary>"2 folders (\"A\", \"B\")", at most three names shown.</summary>
    private static string Listed(IReadOnlyList<string> items, string noun)
    {
        var shown = string.Join(", ", items.Take(3).Select(i => $"\"{Shown(i)}\""));
        if (items.Count > 3) shown += ", …";
        return items.Count == 1 ? $"the {noun} {shown}" : $"{items.Count} {noun}s ({shown})";
    }

    /// <summary>A name as a message can show it: control characters as "?", long names cut.</summary>
    private static string Shown(string name)
    {
        var plain = new string(name.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return plain.Length > 60 ? plain[..57] + "…" : plain;
    }
}
