namespace Orvanta.Engine;

/// <summary>The music file extensions the player offers in its pickers and lists, lower case, without the dot.</summary>
public static class AudioFileTypes
{
    /// <summary>Every extension a music picker or list offers, most common first.</summary>
    public static IReadOnlyList<string> Extensions { get; } =
        ["mp3", "m4a", "flac", "ogg", "opus", "wav", "aiff", "aif", "aifc", "wma", "aac", "oga", "mka", "wv", "ape", "qoa"];

    /// <summary>True when the path ends in one of <see cref="Extensions"/> (in any case).</summary>
    public static bool IsAudioFile(string path) => KindOf(path) != AudioFormats.Kind.None;

    internal static AudioFormats.Kind KindOf(string fileName) => Path.GetExtension(fileName).ToLowerInvariant() switch
    {
        ".mp3" => AudioFormats.Kind.Mp3,
        ".wav" => AudioFormats.Kind.Wav,
        ".ogg" or ".oga" => AudioFormats.Kind.Ogg,
        ".qoa" => AudioFormats.Kind.Qoa,
        ".flac" => AudioFormats.Kind.Flac,
        ".opus" => AudioFormats.Kind.Opus,
        ".m4a" => AudioFormats.Kind.Mp4,
        ".aif" or ".aiff" or ".aifc" => AudioFormats.Kind.Aiff,
        ".wma" => AudioFormats.Kind.Asf,
        ".aac" or ".mka" or ".wv" or ".ape" => AudioFormats.Kind.Other,
        _ => AudioFormats.Kind.None,
    };
}
