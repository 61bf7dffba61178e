using Orvanta.Engine;

namespace Orvanta.Music;

/// <summary>
/// The music bar's own texts: the play position and length as a clock, the tags of the music, and its
/// location as a person reads it (the demo track by that name, the home folder as "~").
/// </summary>
public static class MusicBarTexts
{
    public const string DemoTrackLabel = "Demo track";

    /// <summary>"1:02:07" from an hour on, "4:05" below; fractions of a second are dropped.</summary>
    public static string Clock(double seconds)
    {
        long whole = double.IsFinite(seconds) && seconds > 0 ? (long)Math.Floor(seconds) : 0;
        long h = whole / 3600, m = whole / 60 % 60, s = whole % 60;
        return h > 0 ? $"{h}:{m:00}:{s:00}" : $"{m}:{s:00}";
    }

    /// <summary>"1:02:07 / 1:30:00": where playback is, and how long the music is.</summary>
    public static string Time(double position, double length) => $"{Clock(Math.Min(position, length))} / {Clock(length)}";

    /// <summary>"Title — Artist", or the one of them the file has; null when it has neither.</summary>
    public static string? Tags(AudioTags tags) => (tags.Title, tags.Artist) switch
    {
        ({ } title, { } artist) => $"{title} — {artist}",
        ({ } title, null) => title,
        (null, { } artist) => artist,
        _ => null,
    };

    /// <summary>
    /// The location of the music for the eye: a "file://" address as its path, the demo track (or a
    /// project's copy of it) as <see cref="DemoTrackLabel"/>, and a path in <paramref name="home"/> starting with "~".
    /// </summary>
    public static string Location(string location, string? demoTrack, string? home)
    {
        if (location.Length == 0) return "";
        string path = MusicLocation.ToLocalPath(location);
        if (!string.IsNullOrEmpty(demoTrack) && (SamePath(path, demoTrack) || IsCopyOf(path, demoTrack))) return DemoTrackLabel;
        return string.IsNullOrEmpty(home) ? path : PathDisplay.ForUser(path, home);
    }

    /// <summary>
    /// A project keeps a copy of its music in its own folder: the demo track's copy has the demo track's
    /// file name and length. Two looks at the file system, made only when the location changes.
    /// </summary>
    private static bool IsCopyOf(string path, string demoTrack)
    {
        if (!string.Equals(Path.GetFileName(path), Path.GetFileName(demoTrack), StringComparison.Ordinal)) return false;
        try
        {
            var copy = new FileInfo(path);
            var demo = new FileInfo(demoTrack);
            return copy.Exists && demo.Exists && copy.Length == demo.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return false; }
    }

    private static bool SamePath(string a, string b)
    {
        try { return string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
    }
}
