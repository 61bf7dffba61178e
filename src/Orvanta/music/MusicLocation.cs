namespace Orvanta.Music;

/// <summary>
/// The music's location texts: the absolute file URI a panel path becomes, the plain path a file URI
/// stands for, the form the MP3 file player takes, and the file name shown to the user.
/// URIs are written "file://" + the path with forward slashes, without percent-escapes, so the
/// location label stays readable and turns back into the same path.
/// </summary>
public static class MusicLocation
{
    public const string FileScheme = "file://";
    public const string FileRootPrefix = "file:///";

    /// <summary>
    /// "C:\Music\a.mp3" → "file:///C:/Music/a.mp3"; "/home/me/a.mp3" → "file:///home/me/a.mp3";
    /// a share "\\server\music\a.mp3" → "file://server/music/a.mp3". A relative path is made absolute first.
    /// </summary>
    public static string ToFileUri(string path)
    {
        var slashed = path.Replace('\\', '/');
        if (slashed.StartsWith("//", StringComparison.Ordinal)) return "file:" + slashed;
        if (!IsDriveRooted(slashed) && !slashed.StartsWith('/')) slashed = Path.GetFullPath(path).Replace('\\', '/');
        return slashed.StartsWith('/') ? FileScheme + slashed : FileRootPrefix + slashed;
    }

    /// <summary>The path a location names: a file URI loses its scheme, anything else is returned as it is.</summary>
    public static string ToLocalPath(string location)
    {
        if (!location.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase)) return location;
        var rest = location[FileScheme.Length..];
        if (rest.StartsWith('/'))
        {
            // "file:///C:/x" names C:/x; "file:///home/x" names /home/x.
            var afterRoot = rest[1..];
            return IsDriveRooted(afterRoot) ? afterRoot : rest;
        }
        return "//" + rest; // a share: file://server/x
    }

    /// <summary>
    /// What the MP3 file player is given for a location: every "file:///" removed. Off Windows a path
    /// keeps its root, so there "file:///" gives way to "/". A location without "file:///" is unchanged.
    /// </summary>
    public static string ForMp3Player(string location)
    {
        if (!location.Contains(FileRootPrefix, StringComparison.Ordinal)) return location;
        return location.Replace(FileRootPrefix, OperatingSystem.IsWindows() ? "" : "/", StringComparison.Ordinal);
    }

    /// <summary>The file name of a path or URL without its extension ("file:///m/My Song.mp3" → "My Song").</summary>
    public static string FileNameWithoutExtension(string location) =>
        Path.GetFileNameWithoutExtension(location.Replace('\\', '/').TrimEnd('/').Split('/')[^1]);

    private static bool IsDriveRooted(string path) =>
        path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] == '/';
}
