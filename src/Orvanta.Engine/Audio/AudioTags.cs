namespace Orvanta.Engine;

/// <summary>
/// The title, artist and album a music file names itself with (null where the file says nothing),
/// read from its tags when the clip loads.
/// </summary>
public sealed record AudioTags(string? Title, string? Artist, string? Album)
{
    /// <summary>A file without tags, and every clip made in code.</summary>
    public static AudioTags None { get; } = new(null, null, null);

    /// <summary>True when the file names none of the three.</summary>
    public bool IsEmpty => Title is null && Artist is null && Album is null;

    /// <summary>The tags with blank values dropped and the rest trimmed of spaces and stray end-of-string marks.</summary>
    public static AudioTags From(string? title, string? artist, string? album)
    {
        var tags = new AudioTags(Clean(title), Clean(artist), Clean(album));
        return tags.IsEmpty ? None : tags;
    }

    private static string? Clean(string? value)
    {
        if (value is null) return null;
        value = value.Trim().TrimEnd('\0').Trim();
        return value.Length == 0 ? null : value;
    }
}
