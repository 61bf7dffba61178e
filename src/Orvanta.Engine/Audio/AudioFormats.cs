namespace Orvanta.Engine;

/// <summary>
/// Tells an audio file's format by its first bytes (else by its extension) and opens the matching
/// <see cref="AudioStreamSource"/> with the decoder <see cref="DecoderOf"/> chooses for the format.
/// </summary>
internal static class AudioFormats
{
    public enum Kind { None, Mp3, Wav, Ogg, Qoa, Flac, Opus, Mp4, Aiff, Asf, Other }

    /// <summary>Who decodes a format: one of our own decoders in this process, raylib (whole), or the ffmpeg program.</summary>
    public enum Decoder { InProcess, Raylib, Ffmpeg }

    private const string Supported = "MP3, WAV, OGG, FLAC, M4A, Opus, AIFF or WMA";

    /// <summary>
    /// The decoder of each format, decided once by measuring (`./scripts/bench music`, hour-long files),
    /// never per file or per run, so the preview and the export always decode a file the same way. Our
    /// MP3 and WAV decoders open in 1-15 ms and seek in 5-50 ms, and NVorbis opens an OGG in about 10 ms
    /// and seeks in 65-90 ms, where an ffmpeg child takes 50-60 ms only to start (OGG through ffmpeg:
    /// 110-220 ms to open, 80-140 ms to seek); every other format goes to ffmpeg.
    /// </summary>
    public static Decoder DecoderOf(Kind kind) => kind switch
    {
        Kind.Mp3 or Kind.Wav or Kind.Ogg => Decoder.InProcess,
        Kind.Qoa => Decoder.Raylib,
        _ => Decoder.Ffmpeg,
    };

    public static Kind Sniff(ReadOnlySpan<byte> b, string fileName)
    {
        if (b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WAVE"u8)) return Kind.Wav;
        if (b.Length >= 4 && b[..4].SequenceEqual("OggS"u8))
            return b.Length >= 36 && b.Slice(28, 8).SequenceEqual("OpusHead"u8) ? Kind.Opus : Kind.Ogg;
        if (b.Length >= 4 && b[..4].SequenceEqual("fLaC"u8)) return Kind.Flac;
        if (b.Length >= 4 && b[..4].SequenceEqual("qoaf"u8)) return Kind.Qoa;
        if (b.Length >= 12 && b[..4].SequenceEqual("FORM"u8) && (b.Slice(8, 4).SequenceEqual("AIFF"u8) || b.Slice(8, 4).SequenceEqual("AIFC"u8))) return Kind.Aiff;
        if (b.Length >= 8 && b.Slice(4, 4).SequenceEqual("ftyp"u8)) return Kind.Mp4;
        if (b.Length >= 8 && b[..8].SequenceEqual((ReadOnlySpan<byte>)[0x30, 0x26, 0xB2, 0x75, 0x8E, 0x66, 0xCF, 0x11])) return Kind.Asf;
        if (b.Length >= 3 && b[..3].SequenceEqual("ID3"u8)) return Kind.Mp3;
        if (b.Length >= 2 && b[0] == 0xFF && (b[1] & 0xE0) == 0xE0 && (b[1] & 0x06) != 0) return Kind.Mp3; // layer bits 00 are ADTS AAC
        return AudioFileTypes.KindOf(fileName);
    }

    /// <summary>The format of the bytes, after the checks every format shares (empty, unknown).</summary>
    public static Kind Identify(AudioBytes bytes)
    {
        Span<byte> head = stackalloc byte[64];
        int n;
        using (var stream = bytes.Open()) n = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        string name = bytes.FileName;
        if (n == 0) throw new AudioDecodeException($"\"{name}\" is empty: it holds no audio.");
        var kind = Sniff(head[..n], name);
        return kind == Kind.None ? throw new AudioDecodeException($"\"{name}\" is not audio in a supported format ({Supported}).") : kind;
    }

    /// <summary>Opens a streamed source on the bytes with the format's decoder; null for a format that is only decoded whole.</summary>
    public static AudioStreamSource? OpenSource(AudioBytes bytes, Kind kind) => DecoderOf(kind) switch
    {
        Decoder.Raylib => null,
        Decoder.Ffmpeg => FfmpegStreamSource.Open(bytes, FfmpegTool.Find()),
        _ => kind switch
        {
            Kind.Mp3 => Mp3StreamSource.Open(bytes),
            Kind.Wav => WavStreamSource.Open(bytes),
            _ => OggStreamSource.Open(bytes),
        },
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
