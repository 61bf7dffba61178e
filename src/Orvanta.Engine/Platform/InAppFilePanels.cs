namespace Orvanta.Engine;

/// <summary>A host that can keep showing frames and taking input while an in-app panel is open (the window host).</summary>
public interface IModalPanelHost
{
    /// <summary>Draws the chooser and feeds it input, frame after frame, until it is finished.</summary>
    void RunModal(FilePanelChooser chooser);
}

/// <summary>
/// File panels drawn inside the app, for desktops without zenity. Modal like the native ones: the call
/// returns when the chooser closes. Without a host that can draw (headless) every panel is cancelled.
/// </summary>
public sealed class InAppFilePanels : IFilePanels
{
    private readonly IModalPanelHost? _host;
    private readonly string _startFolder;
    private readonly Log? _log;

    public InAppFilePanels(IModalPanelHost? host, string startFolder, Log? log = null)
    {
        _host = host;
        _startFolder = startFolder;
        _log = log;
    }

    public IReadOnlyList<string> OpenFilePanel(string title, string directory, IReadOnlyList<FileFilter> filters, bool multiselect) =>
        Run(new FilePanelRequest(FilePanelKind.OpenFile, title, directory, filters, multiselect));

    public string SaveFilePanel(string title, string directory, string defaultName, string extension)
    {
        var result = Run(new FilePanelRequest(FilePanelKind.SaveFile, title, directory, FilePanels.SingleExtension(extension), false, defaultName, extension));
        return result.Count > 0 ? result[0] : "";
    }

    public IReadOnlyList<string> OpenFolderPanel(string title, string directory, bool multiselect) =>
        Run(new FilePanelRequest(FilePanelKind.OpenFolder, title, directory, Array.Empty<FileFilter>(), multiselect));

    private IReadOnlyList<string> Run(FilePanelRequest request)
    {
        if (_host is null)
        {
            _log?.Warning($"The file panel \"{request.Title}\" cannot be shown without a window; it counts as cancelled.");
            return Array.Empty<string>();
        }
        var chooser = new FilePanelChooser(request, _startFolder);
        _host.RunModal(chooser);
        return chooser.Result;
    }
}

/// <summary>
/// The state of the in-app file panel: the folder shown, its entries (folders first, then the files
/// that pass the filters), the typed name, and the result once the user confirms or cancels.
/// </summary>
public sealed class FilePanelChooser
{
    public sealed record Entry(string Name, string FullPath, bool IsFolder);

    private readonly List<Entry> _entries = new();

    public FilePanelChooser(FilePanelRequest request, string fallbackFolder)
    {
        Request = request;
        var start = FilePanels.NormalizeFolder(request.Directory);
        Folder = Path.TrimEndingDirectorySeparator(NearestExisting(Directory.Exists(start) ? start : fallbackFolder.Length > 0 ? fallbackFolder : "."));
        Name = request.Kind == FilePanelKind.SaveFile ? FilePanels.WithExtension(request.DefaultName, request.Extension) : "";
        Refresh();
    }

    /// <summary>The folder itself when it exists, else its nearest existing parent (a fresh user may have no documents folder yet).</summary>
    private static string NearestExisting(string folder)
    {
        for (string? f = Path.GetFullPath(folder); f is not null; f = Path.GetDirectoryName(f))
            if (Directory.Exists(f)) return f;
        return Path.GetFullPath(".");
    }

    public FilePanelRequest Request { get; }
    public string Folder { get; private set; }
    public IReadOnlyList<Entry> Entries => _entries;
    /// <summary>The name typed or picked: a file for open and save panels, a sub-folder (or "" for the folder shown) for folder panels.</summary>
    public string Name { get; set; }
    public string? Error { get; private set; }
    public bool IsFinished { get; private set; }
    public IReadOnlyList<string> Result { get; private set; } = Array.Empty<string>();

    public void Refresh()
    {
        _entries.Clear();
        Error = null;
        try
        {
            foreach (var dir in Directory.GetDirectories(Folder).Order(StringComparer.OrdinalIgnoreCase))
                _entries.Add(new Entry(Path.GetFileName(dir), dir, true));
            if (Request.Kind == FilePanelKind.OpenFolder) return;
            foreach (var file in Directory.GetFiles(Folder).Order(StringComparer.OrdinalIgnoreCase))
                if (Request.Filters.Count == 0 || Request.Filters.Any(f => f.Matches(file)))
                    _entries.Add(new Entry(Path.GetFileName(file), file, false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error = e.Message;
        }
    }

    /// <summary>A click on an entry: a folder is entered; a file is taken as the name and, when opening, chosen.</summary>
    public void Pick(Entry entry)
    {
        if (entry.IsFolder)
        {
            Folder = entry.FullPath;
            if (Request.Kind != FilePanelKind.SaveFile) Name = "";
            Refresh();
            return;
        }
        Name = entry.Name;
        if (Request.Kind == FilePanelKind.OpenFile) Confirm();
    }

    public void Up()
    {
        var parent = Directory.GetParent(Folder);
        if (parent is null) return;
        Folder = parent.FullName;
        Refresh();
    }

    /// <summary>The open, save or choose button; an unusable name leaves the chooser open with <see cref="Error"/> set.</summary>
    public void Confirm()
    {
        var path = Name.Length == 0 ? Folder : Path.GetFullPath(Path.Combine(Folder, Name));
        switch (Request.Kind)
        {
            case FilePanelKind.OpenFile:
                if (!File.Exists(path)) { Error = $"There is no file \"{Name}\" here."; return; }
                break;
            case FilePanelKind.SaveFile:
                if (Name.Length == 0 || Directory.Exists(path)) { Error = "Type a file name."; return; }
                path = FilePanels.WithExtension(path, Request.Extension);
                break;
            case FilePanelKind.OpenFolder:
                if (!Directory.Exists(path)) { Error = $"There is no folder \"{Name}\" here."; return; }
                break;
        }
        Result = new[] { path };
        IsFinished = true;
    }

    public void Cancel()
    {
        Result = Array.Empty<string>();
        IsFinished = true;
    }
}
