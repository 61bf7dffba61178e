namespace Orvanta.Visualizer;

/// <summary>What the layers that show the track read: its position and length, and its tags.</summary>
public interface ITrackInfo
{
    /// <summary>Seconds played; 0 without music.</summary>
    float Position { get; }
    /// <summary>Seconds in all; 0 without music.</summary>
    float Length { get; }
    /// <summary>The track's title; the file name when the music carries none; "" without music.</summary>
    string Title { get; }
    /// <summary>"" when the music does not name one.</summary>
    string Artist { get; }
    /// <summary>"" when the music does not name one.</summary>
    string Album { get; }
}

/// <summary>
/// Finds the scene's track information for a layer and keeps it; a search that finds nothing is tried again
/// only every so many frames, so a scene without music costs nothing per frame.
/// </summary>
public struct TrackInfoLookup
{
    private const int RetryFrames = 30;
    private ITrackInfo? _found;
    private int _nextTry;

    public ITrackInfo? Find(Orvanta.Engine.World world)
    {
        if (_found is Orvanta.Engine.EngineObject o && Orvanta.Engine.EngineObjectExtensions.IsAlive(o)) return _found;
        if (_found is not null and not Orvanta.Engine.EngineObject) return _found;
        _found = null;
        int frame = world.Time.FrameCount;
        if (frame < _nextTry) return null;
        _nextTry = frame + RetryFrames;
        _found = world.FindObjectOfType<ITrackInfo>();
        return _found;
    }
}
