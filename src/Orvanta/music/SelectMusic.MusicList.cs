using Orvanta.Engine;

namespace Orvanta.Music;

// The music list: the start-up scan and the rows built from what it found.
public sealed partial class SelectMusic
{
    private Task<List<string>>? _scan;
    private readonly List<SceneObject> _rows = new();

    /// <summary>The rows of the music list, in the order of <see cref="MusicFiles"/>.</summary>
    public IReadOnlyList<SceneObject> MusicRows => _rows;

    /// <summary>True while the start-up scan runs.</summary>
    public bool IsScanning => _scan is not null;

    /// <summary>
    /// The phone's start-up scan: the MP3 files under the first storage root that can be listed and
    /// every one after it, the last one listed winning; then the music list shows them.
    /// </summary>
    public void SearchMusicFiles()
    {
        MusicFile = MusicFileSearch.SearchRoots(MusicFileSearch.PhoneRoots);
        BuildMusicRows();
    }

    /// <summary>The folder the desktop music list shows.</summary>
    public string DesktopMusicFolder => string.IsNullOrEmpty(MusicFolder) ? AppPaths.MusicFolder() : MusicFolder;

    /// <summary>Scans on a worker, so a large storage never holds up a frame; the list follows when it is done.</summary>
    private void StartMusicScan()
    {
        if (IsAndroid)
        {
            _scan = Task.Run(() => MusicFileSearch.SearchRoots(MusicFileSearch.PhoneRoots));
            return;
        }
        var folder = DesktopMusicFolder;
        _scan = Task.Run(() => MusicFileSearch.ListMusicFolder(folder));
    }

    private void ApplyMusicScan()
    {
        if (_scan is not { IsCompleted: true } scan) return;
        _scan = null;
        if (scan.IsCompletedSuccessfully)
        {
            MusicFile = scan.Result;
            BuildMusicRows();
        }
        else
        {
            Log.Warning($"The music files could not be listed: {scan.Exception?.GetBaseException().Message}");
        }
    }

    /// <summary>One row per found file under <see cref="ParentObject"/>, copied from <see cref="MusicFileBlockTemplate"/>.</summary>
    private void BuildMusicRows()
    {
        foreach (var row in _rows) World.Destroy(row);
        _rows.Clear();
        if (!MusicFileBlockTemplate.IsAlive() || !ParentObject.IsAlive()) return;
        foreach (var path in MusicFile)
        {
            var row = World.Instantiate(MusicFileBlockTemplate, ParentObject.Transform);
            row.SetActive(true);
            MusicFileBlock.Fill(row, path, this);
            _rows.Add(row);
        }
    }
}
