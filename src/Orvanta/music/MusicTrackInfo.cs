using Orvanta.Engine;
using Orvanta.Visualizer;

namespace Orvanta.Music;

/// <summary>
/// The music controller's track as the composition's layers read it: the position and length of the
/// music playing (or loaded) and the title, artist and album its file names itself with. A file without
/// a title is named by its file name; a missing artist or album reads "". Sits beside <see cref="SelectMusic"/>.
/// </summary>
public sealed class MusicTrackInfo : Behaviour, ITrackInfo
{
    private SelectMusic? _music;
    private AudioClip? _titled;
    private string _title = "";

    protected override void Awake() => _music = GetComponent<SelectMusic>();

    private AudioSource? Output
    {
        get
        {
            if (_music is null) return null;
            if (_music.source.IsAlive() && _music.source.Clip is not null) return _music.source;
            var player = _music.Mp3Player;
            return player.IsAlive() && player.OutputSource.IsAlive() ? player.OutputSource : null;
        }
    }

    public float Position => Output is { } s ? s.Time : 0;

    public float Length => Output?.Clip is { } clip ? clip.Length : 0;

    // The tags are known once the clip is ready; the fallback title is made once per clip.
    public string Title
    {
        get
        {
            var clip = Output?.Clip;
            if (clip is null) return "";
            if (clip.Tags.Title is { } title) return title;
            if (!ReferenceEquals(clip, _titled))
            {
                _titled = clip;
                _title = Path.GetFileNameWithoutExtension(clip.Name);
            }
            return _title;
        }
    }

    public string Artist => Output?.Clip?.Tags.Artist ?? "";

    public string Album => Output?.Clip?.Tags.Album ?? "";
}
