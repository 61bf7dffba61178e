namespace Orvanta.Engine;

/// <summary>What is handed to the share sheet: files (with optional MIME types), a title and a text.</summary>
public sealed class ShareRequest
{
    private readonly IShareSheet _sheet;
    private readonly List<(string Path, string? MimeType)> _files = new();

    internal ShareRequest(IShareSheet sheet) => _sheet = sheet;

    public IReadOnlyList<(string Path, string? MimeType)> Files => _files;
    public string Title { get; private set; } = "";
    public string Text { get; private set; } = "";

    /// <summary>Where the sheet put the files, when it knows (a desktop's save panel); empty when it handed them on or the user cancelled.</summary>
    public List<string> SavedTo { get; } = new();

    public ShareRequest AddFile(string path, string? mimeType = null)
    {
        _files.Add((path, mimeType));
        return this;
    }

    public ShareRequest SetTitle(string title) { Title = title; return this; }
    public ShareRequest SetText(string text) { Text = text; return this; }

    /// <summary>Hands the request to the share sheet; there is no result.</summary>
    public void Share() => _sheet.Share(this);
}

/// <summary>The phone's share sheet.</summary>
public interface IShareSheet
{
    void Share(ShareRequest request);
}

public static class ShareSheets
{
    public static ShareRequest CreateRequest(this IShareSheet sheet) => new(sheet);
}

/// <summary>
/// The share sheet on a desktop standing in for the phone: for each shared file it asks where to save
/// it (a save panel titled with the request's title) and copies it there. A cancelled panel shares nothing.
/// </summary>
public sealed class SaveAsShareSheet : IShareSheet
{
    private readonly IFilePanels _panels;
    private readonly Log? _log;

    public SaveAsShareSheet(IFilePanels panels, Log? log = null)
    {
        _panels = panels;
        _log = log;
    }

    public List<ShareRequest> Shared { get; } = new();

    public void Share(ShareRequest request)
    {
        Shared.Add(request);
        foreach (var (path, _) in request.Files)
        {
            if (!File.Exists(path)) throw new FileNotFoundException($"The shared file \"{path}\" does not exist.", path);
            // The panel names what is shared (the file's own name, a project's name for its archive);
            // the request's title names the app sharing it, which the panel's window already shows.
            var title = request.Title.Length > 0 ? $"Share \"{Path.GetFileNameWithoutExtension(path)}\": save {Path.GetFileName(path)}" : "Save " + Path.GetFileName(path);
            var target = _panels.SaveFilePanel(title, "", Path.GetFileNameWithoutExtension(path), Path.GetExtension(path).TrimStart('.'));
            if (target.Length == 0) continue;
            if (Path.GetFullPath(target) == Path.GetFullPath(path)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
            File.Copy(path, target, overwrite: true);
            request.SavedTo.Add(target);
            _log?.Info($"Shared {path} as {target}");
        }
    }
}
