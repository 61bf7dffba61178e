namespace Orvanta.Engine;

/// <summary>
/// File panels for tests: each call takes the next scripted answer and records the request.
/// A call with no answer scripted fails, so a test never waits on a panel nobody answers.
/// </summary>
public sealed class ScriptedFilePanels : IFilePanels
{
    private readonly Queue<Func<FilePanelRequest, IReadOnlyList<string>>> _answers = new();

    public List<FilePanelRequest> Requests { get; } = new();

    /// <summary>The next panel returns these paths (none: the user cancels).</summary>
    public ScriptedFilePanels Answer(params string[] paths)
    {
        _answers.Enqueue(_ => paths);
        return this;
    }

    public ScriptedFilePanels Cancel() => Answer();

    /// <summary>The next panel answers from its request (to check the request while it is open).</summary>
    public ScriptedFilePanels Answer(Func<FilePanelRequest, IReadOnlyList<string>> answer)
    {
        _answers.Enqueue(answer);
        return this;
    }

    public int Pending => _answers.Count;

    public IReadOnlyList<string> OpenFilePanel(string title, string directory, IReadOnlyList<FileFilter> filters, bool multiselect) =>
        Next(new FilePanelRequest(FilePanelKind.OpenFile, title, directory, filters, multiselect));

    public string SaveFilePanel(string title, string directory, string defaultName, string extension)
    {
        var paths = Next(new FilePanelRequest(FilePanelKind.SaveFile, title, directory, FilePanels.SingleExtension(extension), false, defaultName, extension));
        return paths.Count > 0 ? paths[0] : "";
    }

    public IReadOnlyList<string> OpenFolderPanel(string title, string directory, bool multiselect) =>
        Next(new FilePanelRequest(FilePanelKind.OpenFolder, title, directory, Array.Empty<FileFilter>(), multiselect));

    private IReadOnlyList<string> Next(FilePanelRequest request)
    {
        Requests.Add(request);
        if (_answers.Count == 0)
            throw new InvalidOperationException($"The {request.Kind} panel \"{request.Title}\" opened, but no answer was scripted for it.");
        return _answers.Dequeue()(request);
    }
}
