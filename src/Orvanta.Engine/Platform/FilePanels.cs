namespace Orvanta.Engine;

/// <summary>A filter of a file panel: a display name and extensions without the dot ("png").</summary>
public sealed record FileFilter(string Name, params string[] Extensions)
{
    public bool Matches(string path)
    {
        var ext = Path.GetExtension(path);
        if (ext.Length < 2) return false;
        foreach (var e in Extensions)
            if (e == "*" || string.Equals(ext[1..], e, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}

/// <summary>
/// File panels of the desktop: each call is modal and returns when the user closes the panel.
/// A cancelled open panel gives an empty list, a cancelled save panel "".
/// </summary>
public interface IFilePanels
{
    IReadOnlyList<string> OpenFilePanel(string title, string directory, IReadOnlyList<FileFilter> filters, bool multiselect);
    string SaveFilePanel(string title, string directory, string defaultName, string extension);
    IReadOnlyList<string> OpenFolderPanel(string title, string directory, bool multiselect);
}

public static class FilePanels
{
    /// <summary>The open panel with one extension: one filter named "" holding it, or no filter when it is "".</summary>
    public static IReadOnlyList<string> OpenFilePanel(this IFilePanels panels, string title, string directory, string extension, bool multiselect) =>
        panels.OpenFilePanel(title, directory, SingleExtension(extension), multiselect);

    public static IReadOnlyList<FileFilter> SingleExtension(string extension) =>
        string.IsNullOrEmpty(extension) ? Array.Empty<FileFilter>() : new[] { new FileFilter("", extension) };

    /// <summary>A start folder as the panels use it: "" stays "", backslashes become the platform's separator.</summary>
    public static string NormalizeFolder(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return "";
        return Path.DirectorySeparatorChar == '\\' ? folder : folder.Replace('\\', Path.DirectorySeparatorChar);
    }

    /// <summary>Appends ".<paramref name="extension"/>" to a chosen save path that has no extension.</summary>
    public static string WithExtension(string path, string extension) =>
        path.Length == 0 || string.IsNullOrEmpty(extension) || Path.HasExtension(path) ? path : path + "." + extension;

    /// <summary>
    /// A native save panel asks before replacing the file typed in it; a name typed without the extension
    /// names another file, which it never asked about. That file when it exists (the panel is then shown
    /// again on it, so it asks), else null.
    /// </summary>
    public static string? UnaskedExisting(string chosen, string extension)
    {
        var path = WithExtension(chosen, extension);
        return path != chosen && File.Exists(path) ? path : null;
    }

    /// <summary>How often a save panel is shown again on an unasked existing file before it counts as cancelled.</summary>
    public const int MaxSaveAsks = 3;
}

public enum FilePanelKind { OpenFile, SaveFile, OpenFolder }

/// <summary>One call of a file panel, as the scripted panels record it and the in-app chooser shows it.</summary>
public sealed record FilePanelRequest(
    FilePanelKind Kind, string Title, string Directory, IReadOnlyList<FileFilter> Filters,
    bool Multiselect, string DefaultName = "", string Extension = "");
