using System.Globalization;
using System.Text.Json;

namespace Orvanta.Engine;

/// <summary>
/// What ffprobe says of a file's first audio stream: codec, rate, channels, length, its time base and
/// its tags. <see cref="Frames"/> is exact where the container states the length to the sample
/// (FLAC, PCM, the edit list of an MP4/M4A file), else the container's estimate.
/// </summary>
internal sealed record FfmpegProbe(
    string Container, string Codec, int SampleRate, int Channels, long Frames, bool FramesExact, bool SampleTimeBase, AudioTags Tags)
{
    /// <summary>True for MP4/M4A files, whose edit list ends the sound before the last block's padding.</summary>
    public bool EndsAtEditList => Container.Contains("mp4", StringComparison.Ordinal) || Container.Contains("mov", StringComparison.Ordinal);

    public static FfmpegProbe Run(FfmpegTool tool, AudioBytes bytes)
    {
        string name = bytes.FileName;
        string[] args =
        [
            "-v", "error", "-select_streams", "a:0",
            "-show_entries", "stream=codec_name,sample_rate,channels,time_base,duration_ts,duration:stream_tags:format=format_name,duration:format_tags",
            "-of", "json", "-i", bytes.Path ?? "pipe:0",
        ];
        string json;
        int code;
        string errors;
        using (var child = FfmpegChild.Start(tool.Ffprobe, args, bytes, tool.StallLimit))
        {
            json = child.ReadAllText();
            code = child.WaitForExit();
            errors = child.Errors;
            if (child.Stalled) throw new AudioDecodeException($"ffmpeg stopped answering while reading \"{name}\"; it was ended.");
        }
        if (code != 0) throw new AudioDecodeException($"\"{name}\" could not be read as audio by ffmpeg: {Reason(errors)}");
        try { return Parse(json, name); }
        catch (JsonException) { throw AudioLimits.Undecodable(name, "audio"); }
    }

    /// <summary>Why, in words, with ffmpeg's own reason (without the file name it starts with) after it.</summary>
    private static string Reason(string errors)
    {
        const string words = "the file is damaged or is not audio";
        if (errors.Length == 0) return words + ".";
        int colon = errors.LastIndexOf(": ", StringComparison.Ordinal);
        string reason = colon >= 0 ? errors[(colon + 2)..] : errors;
        return $"{words} ({reason.TrimEnd('.')}).";
    }

    internal static FfmpegProbe Parse(string json, string name)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (!root.TryGetProperty("streams", out var streams) || streams.GetArrayLength() == 0)
            throw new AudioDecodeException($"\"{name}\" holds no sound that can be played.");
        var stream = streams[0];
        var format = root.TryGetProperty("format", out var f) ? f : default;
        string container = Text(format, "format_name") ?? "";
        string codec = Text(stream, "codec_name") ?? "";
        int rate = (int)Math.Min(int.MaxValue, Number(stream, "sample_rate") ?? 0);
        int channels = (int)Math.Min(int.MaxValue, Number(stream, "channels") ?? 0);
        // ffmpeg guesses a format from the name alone for bytes it cannot place: nothing in them is sound.
        if (rate <= 0 || channels <= 0) throw AudioLimits.Undecodable(name, FfmpegStreamSource.FormatName(codec));
        AudioLimits.CheckFormat(name, channels, rate);

        bool sampleTimeBase = false, exact = false;
        long frames = 0;
        if (Text(stream, "time_base") is { } tb && TimeBase(tb) is var (num, den) && num > 0 && den > 0)
        {
            sampleTimeBase = den / num >= rate; // a tick of the time base is no longer than a sample
            if (Number(stream, "duration_ts") is { } ticks && ticks > 0)
            {
                frames = (long)Math.Round((double)ticks * num * rate / den);
                exact = num == 1 && den == rate && (codec == "flac" || codec.StartsWith("pcm_", StringComparison.Ordinal)
                    || container.Contains("mp4", StringComparison.Ordinal));
            }
        }
        if (frames <= 0 && (Seconds(stream) ?? Seconds(format)) is { } seconds) frames = (long)Math.Round(seconds * rate);
        var tags = ReadTags(format, stream);
        return new FfmpegProbe(container, codec, rate, channels, Math.Max(0, frames), exact && frames > 0, sampleTimeBase, tags);
    }

    /// <summary>The container's tags, else the stream's (Ogg files keep them on the stream); names in any case.</summary>
    private static AudioTags ReadTags(JsonElement format, JsonElement stream)
    {
        string? Tag(string key) => Find(format, key) ?? Find(stream, key);
        return AudioTags.From(Tag("title"), Tag("artist") ?? Tag("album_artist"), Tag("album"));
    }

    private static string? Find(JsonElement element, string key)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("tags", out var tags) || tags.ValueKind != JsonValueKind.Object)
            return null;
        foreach (var p in tags.EnumerateObject())
            if (string.Equals(p.Name, key, StringComparison.OrdinalIgnoreCase) && p.Value.ValueKind == JsonValueKind.String) return p.Value.GetString();
        return null;
    }

    private static string? Text(JsonElement element, string key) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static long? Number(JsonElement element, string key)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n)) return n;
        return v.ValueKind == JsonValueKind.String && long.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n) ? n : null;
    }

    private static double? Seconds(JsonElement element) =>
        Text(element, "duration") is { } d && double.TryParse(d, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 ? s : null;

    private static (long, long)? TimeBase(string text)
    {
        var parts = text.Split('/');
        return parts.Length == 2 && long.TryParse(parts[0], CultureInfo.InvariantCulture, out long a) && long.TryParse(parts[1], CultureInfo.InvariantCulture, out long b)
            ? (a, b) : null;
    }
}
