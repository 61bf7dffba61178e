namespace Orvanta.Engine;

/// <summary>
/// Tells an audio file's format by its first bytes (else by its extension) and opens the matching
/// <see cref="AudioStreamSource"/>. MP3, WAV and OGG stream; QOA is decoded whole by raylib. FLAC
/// is refused with a message saying so.
/// </summary>
internal static class AudioFormats
{
    public enum Kind { None, Mp3, Wav, Ogg, Qoa, Flac }

    private const string Supported = "MP3, WAV or OGG";

    public static Kind Sniff(ReadOnlySpan<byte> b, string fileName)
    {
        if (b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WAVE"u8)) return Kind.Wav;
        if (b.Length >= 4 && b[..4].SequenceEqual("OggS"u8)) return Kind.Ogg;
        if (b.Length >= 4 && b[..4].SequenceEqual("fLaC"u8)) return Kind.Flac;
        if (b.Length >= 4 && b[..4].SequenceEqual("qoaf"u8)) return Kind.Qoa;
        if (b.Length >= 3 && b[..3].SequenceEqual("ID3"u8)) return Kind.Mp3;
        if (b.Length >= 2 && b[0] == 0xFF && (b[1] & 0xE0) == 0xE0) return Kind.Mp3;
        return Path.GetExtension(fileName).ToLowerInvariant() switch
        {
            ".mp3" => Kind.Mp3,
            ".wav" => Kind.Wav,
            ".ogg" => Kind.Ogg,
            ".qoa" => Kind.Qoa,
            ".flac" => Kind.Flac,
            _ => Kind.None,
        };
    }

    /// <summary>The format of the bytes, after the checks every format shares (empty, unknown, FLAC).</summary>
    public static Kind Identify(AudioBytes bytes)
    {
        Span<byte> head = stackalloc byte[12];
        int n;
        using (var stream = bytes.Open()) n = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        string name = bytes.FileName;
        if (n == 0) throw new AudioDecodeException($"\"{name}\" is empty: it holds no audio.");
        var kind = Sniff(head[..n], name);
        return kind switch
        {
            Kind.None => throw new AudioDecodeException($"\"{name}\" is not audio in a supported format ({Supported})."),
            Kind.Flac => throw new AudioDecodeException($"\"{name}\" is FLAC audio, which cannot be played; convert it to {Supported}."),
            _ => kind,
        };
    }

    /// <summary>Opens a streamed source on the bytes; null for a format that is only decoded whole.</summary>
    public static AudioStreamSource? OpenSource(AudioBytes bytes, Kind kind) => kind switch
    {
        Kind.Mp3 => Mp3StreamSource.Open(bytes),
        Kind.Wav => WavStreamSource.Open(bytes),
        Kind.Ogg => OggStreamSource.Open(bytes),
        _ => null,
    };

    /// <summary>Decodes a whole source at its own rate (on the calling thread), interleaved.</summary>
    public static float[] DecodeAll(AudioStreamSource source)
    {
        source.Scan();
        using var decoder = source.OpenDecoder();
        int channels = source.Channels;
        long cap = (long)(AudioLimits.MaxDuration.TotalSeconds * source.SampleRate) * channels;
        var data = new float[Math.Clamp((source.Frames + 1) * channels, 4096, Math.Min(cap, Array.MaxLength))];
        long used = 0;
        while (true)
        {
            if (data.Length - used < 4096 * channels)
            {
                if (data.LongLength >= cap) break;
                Array.Resize(ref data, (int)Math.Min(Math.Min(cap, Array.MaxLength), data.LongLength * 2));
            }
            int n;
            try { n = decoder.Read(data.AsSpan((int)used, (int)Math.Min(data.Length - used, 65536L * channels))); }
            catch (AudioDecodeException) when (used > 0) { break; } // a damaged end: keep what came before it
            if (n == 0) break;
            used += (long)n * channels;
        }
        if (used == 0) throw AudioLimits.Undecodable(source.Bytes.FileName, source.Format);
        if (used < data.Length) Array.Resize(ref data, (int)used);
        return data;
    }
}
