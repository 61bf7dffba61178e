namespace Orvanta.Engine;

/// <summary>A host that can keep showing frames and taking input while an in-app panel is open (the window host).</summary>
public interface IModalPanelHost
{
    /// <summary>Draws the chooser and feeds it input, frame after frame, until it is finished.</summary>
    void RunModal(FilePanelChooser chooser);
}

/// <summary>
/// File panels drawn inside the app with the <see cref="FileChooser"/>, for desktops without zenity.
/// Modal like the native ones: the call returns when the chooser closes. Without a host that can draw
/// (headless) every panel is cancelled.
/// </summary>
public sealed class InAppFilePanels : IFilePanels
{
    private readonly World _world;
    private readonly IModalPanelHost? _host;
    private readonly string _startFolder;

    public InAppFilePanels(World world, IModalPanelHost? host, string startFolder)
    {
        _world = world;
        _host = host;
        _startFolder = startFolder;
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
            _world.Log.Warning($"The file panel \"{request.Title}\" cannot be shown without a window; it counts as cancelled.");
            return Array.Empty<string>();
        }
        var chooser = new FilePanelChooser(_world, request, _startFolder);
        _host.RunModal(chooser);
        return chooser.Result;
    }
}

/// <summary>
/// One file panel shown with the app's <see cref="FileChooser"/>: its window set up from the request
/// (mode, extensions of every filter, start folder, default name), and the result once the chooser
/// returns a path or is cancelled.
/// </summary>
public sealed class FilePanelChooser
{
    /// <summary>Above the app's own notices, which may have been open when the panel was asked for.</summary>
    public const int SortingOrder = 2000;

    private readonly World _world;

    public FilePanelChooser(World world, FilePanelRequest request, string fallbackFolder)
    {
        _world = world;
        Request = request;
        Chooser = FileChooserWindow.Build(world, TitleOf(request), SortingOrder);
        Chooser.FoldersOnly = request.Kind == FilePanelKind.OpenFolder;
        var start = FilePanels.NormalizeFolder(request.Directory);
        Chooser.SetDirectory(NearestExisting(Directory.Exists(start) ? start : fallbackFolder.Length > 0 ? fallbackFolder : "."));
        Chooser.callbackYes = path => Finish(new[] { Path.GetFullPath(path) });
        Chooser.callbackNo = Cancel;
        Chooser.setup(request.Kind == FilePanelKind.SaveFile ? OPENSAVE.SAVE : OPENSAVE.OPEN, ExtensionsOf(request.Filters));
        if (request.Kind == FilePanelKind.OpenFolder && Chooser.openSaveButton?.SceneObject.GetComponentInChildren<Text>(true) is { } label) label.Value = "Choose";
        if (request.Kind == FilePanelKind.SaveFile && Chooser.fileInput is { } name)
        {
            name.SetTextWithoutNotify(request.DefaultName);
            world.UI.Focus(name);
        }
    }

    public FilePanelRequest Request { get; }
    public FileChooser Chooser { get; }
    public bool IsFinished { get; private set; }
    public IReadOnlyList<string> Result { get; private set; } = Array.Empty<string>();

    /// <summary>The extensions of all filters as the chooser takes them ("png|jpg"); null when any filter takes every file.</summary>
    public static string? ExtensionsOf(IReadOnlyList<FileFilter> filters)
    {
        var all = filters.SelectMany(f => f.Extensions).ToList();
        if (all.Count == 0 || all.Contains("*")) return null;
        return string.Join("|", all.Distinct(StringComparer.OrdinalIgnoreCase));
    }

    public void Cancel() => Finish(Array.Empty<string>());

    /// <summary>Removes the window at once (the world's own end-of-frame pass may be far away).</summary>
    public void Close()
    {
        if (Chooser.fileInput is { } name && ReferenceEquals(_world.UI.Focused, name)) _world.UI.Focus(null);
        if (Chooser.SceneObject.IsAlive()) _world.DestroyNow(Chooser.SceneObject);
    }

    private void Finish(IReadOnlyList<string> result)
    {
        if (IsFinished) return;
        Result = result;
        IsFinished = true;
    }

    private static string TitleOf(FilePanelRequest request) =>
        request.Title.Length > 0 ? request.Title : request.Kind switch
        {
            FilePanelKind.SaveFile => "Save file",
            FilePanelKind.OpenFolder => "Choose folder",
            _ => "Open file",
        };

    /// <summary>The folder itself when it exists, else its nearest existing parent (a fresh user may have no documents folder yet).</summary>
    private static string NearestExisting(string folder)
    {
        for (string? f = Path.GetFullPath(folder); f is not null; f = Path.GetDirectoryName(f))
            if (Directory.Exists(f)) return f;
        return Path.GetFullPath(".");
    }
}
