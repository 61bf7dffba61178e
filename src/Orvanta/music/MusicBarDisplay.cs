using Orvanta.Engine;

namespace Orvanta.Music;

/// <summary>
/// Keeps the music bar's time and info labels up to date: the time once a second of it changes (one
/// short text a second of playback), the info (the music's tags, else its location for the eye) when
/// the music or its location changes, so a frame that changes nothing makes no text.
/// </summary>
internal sealed class MusicBarDisplay(SelectMusic owner)
{
    private long _position = -1, _length = -1;
    private string? _location;
    private AudioTags? _tags;

    public SelectMusic Owner => owner;

    public void Update(AudioClip? clip, float position)
    {
        double length = clip is { LoadState: AudioClipLoadState.Loaded } ? clip.Length : 0;
        long p = (long)Math.Floor(Math.Max(0, position)), l = (long)Math.Floor(length);
        if ((p != _position || l != _length) && owner.TimeLbl.IsAlive())
        {
            _position = p;
            _length = l;
            MusicLabels.SetText(owner.TimeLbl, length > 0 ? MusicBarTexts.Time(position, length) : "");
        }

        string location = owner.PathLbl.IsAlive() ? owner.PathLbl.Value : "";
        var tags = clip?.Tags ?? AudioTags.None;
        if (ReferenceEquals(location, _location) && ReferenceEquals(tags, _tags)) return;
        _location = location;
        _tags = tags;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        MusicLabels.SetText(owner.MusicInfoLbl, MusicBarTexts.Tags(tags) ?? MusicBarTexts.Location(location, owner.DemoTrackPath, home));
    }
}
