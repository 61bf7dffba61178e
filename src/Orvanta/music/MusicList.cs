using Orvanta.Engine;

namespace Orvanta.Music;

/// <summary>
/// The music list of a music controller: the start-up scan on a worker and the rows built from what it
/// found, one per file under the controller's row parent.
/// </summary>
internal sealed class MusicList(SelectMusic owner)
{
    private Task<List<string>>? _scan;
    private List<string> _files = new();
    private readonly List<SceneObject> _rows = new();

    public SelectMusic Owner { get; } = owner;

    public IReadOnlyList<string> Files => _files;

    public IReadOnlyList<SceneObject> Rows => _rows;

    public bool IsScanning => _scan is not null;

    public void SearchPhoneRoots()
    {
        _files = MusicFileSearch.SearchRoots(MusicFileSearch.PhoneRoots);
        BuildRows();
    }

    /// <summary>Scans on a worker, so a large storage never holds up a frame; the list follows when it is done.</summary>
    public void StartScan()
    {
        if (Owner.World.Platform.IsAndroid)
        {
            _scan = Task.Run(() => MusicFileSearch.SearchRoots(MusicFileSearch.PhoneRoots));
            return;
        }
        var folder = Owner.DesktopMusicFolder;
        _scan = Task.Run(() => MusicFileSearch.ListMusicFolder(folder));
    }

    /// <summary>Takes the scan's result once it is done; called each frame.</summary>
    public void ApplyScan()
    {
        if (_scan is not { IsCompleted: true } scan) return;
        _scan = null;
        if (scan.IsCompletedSuccessfully)
        {
            _files = scan.Result;
            BuildRows();
        }
        else
        {
            Owner.World.Log.Warning($"The music files could not be listed: {scan.Exception?.GetBaseException().Message}");
        }
    }

    /// <summary>One row per found file under the row parent, copied from the row template.</summary>
    private void BuildRows()
    {
        var world = Owner.World;
        foreach (var row in _rows) world.Destroy(row);
        _rows.Clear();
        var template = Owner.MusicFileBlockTemplate;
        var parent = Owner.ParentObject;
        if (!template.IsAlive() || !parent.IsAlive()) return;
        foreach (var path in _files)
        {
            var row = world.Instantiate(template, parent.Transform);
            row.SetActive(true);
            MusicFileBlock.Fill(row, path, Owner);
            _rows.Add(row);
        }
    }
}
