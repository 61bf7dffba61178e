namespace Orvanta.Engine;

/// <summary>
/// A file decoded by the ffmpeg program (FLAC, AAC/M4A, Opus, AIFF, WMA and whatever else it reads):
/// ffprobe gives the rate, channels, tags and a length, exact where the container states it to the
/// sample; otherwise <see cref="Scan"/> makes it exact by counting every sample of a first decode.
/// An MP4/M4A file ends at its edit list, before the encoder's padding of the last block.
/// </summary>
internal sealed class FfmpegStreamSource : AudioStreamSource
{
    /// <summary>Below this no codec ffmpeg reads codes even silence: a longer claim cannot be held by the file.</summary>
    private const double MinBytesPerSecond = 50;

    private FfmpegStreamSource(AudioBytes bytes, FfmpegTool tool, FfmpegProbe probe)
        : base(bytes, FormatName(probe.Codec), probe.Channels, probe.SampleRate, probe.Frames, probe.FramesExact)
    {
        Tool = tool;
        Probe = probe;
        Tags = probe.Tags;
    }

    public FfmpegTool Tool { get; }
    public FfmpegProbe Probe { get; }
    /// <summary>The length the headers declared, against which a decode that ends early is told cut off.</summary>
    public long DeclaredFrames => Probe.Frames;
    /// <summary>True for an Ogg file whose last page is not marked as the last: it was cut off.</summary>
    public bool CutOff { get; private init; }

    public static FfmpegStreamSource Open(AudioBytes bytes, FfmpegTool? tool)
    {
        if (tool is null) throw FfmpegTool.Missing(bytes.FileName);
        // The decode from the start needs nothing the probe says: it starts beside the probe, and the first decoder takes it.
        var first = FfmpegChild.Start(tool.Ffmpeg, DecodeArguments(bytes, "0", "f32le", mono: false), bytes, tool.StallLimit);
        try
        {
            var probe = FfmpegProbe.Run(tool, bytes);
            long size;
            using (var stream = bytes.Open())
            {
                size = stream.Length;
                // Ogg Opus states its length to the sample in its pages, so no first pass is needed.
                if (probe is { Codec: "opus", Container: "ogg", SampleRate: 48000 } && OggPages.OpusFrames(stream) is { } frames)
                    probe = probe with { Frames = frames, FramesExact = true };
            }
            AudioLimits.CheckLength(bytes.FileName, probe.Frames, probe.SampleRate, size, MinBytesPerSecond);
            return new FfmpegStreamSource(bytes, tool, probe) { CutOff = probe.Container == "ogg" && !EndsWithLastOggPage(bytes), _first = first };
        }
        catch
        {
            first.Dispose();
            throw;
        }
    }

    private FfmpegChild? _first;

    /// <summary>The decode from the start that began with the probe, once; null after.</summary>
    public FfmpegChild? TakeFirstDecode() => Interlocked.Exchange(ref _first, null);

    /// <summary>Whether the last Ogg page in the file's final 64 KB carries the end-of-stream mark.</summary>
    private static bool EndsWithLastOggPage(AudioBytes bytes)
    {
        using var stream = bytes.Open();
        return !OggPages.TryReadLast(stream, out _, out bool last) || last;
    }

    public override IStreamDecoder OpenDecoder() => new FfmpegStreamDecoder(this);

    /// <summary>The arguments of a decode to interleaved floats from <paramref name="start"/> (seconds, as ffmpeg reads them) on.</summary>
    public List<string> DecodeArguments(string start, string format = "f32le", bool mono = false) => DecodeArguments(Bytes, start, format, mono);

    private static List<string> DecodeArguments(AudioBytes bytes, string start, string format, bool mono)
    {
        var args = new List<string> { "-v", "error", "-hide_banner" };
        if (bytes.Path is not null) args.Add("-nostdin");
        if (start != "0") args.AddRange(["-ss", start]);
        args.AddRange(["-i", bytes.Path ?? "pipe:0", "-map", "0:a:0", "-vn", "-sn", "-dn"]);
        if (mono) args.AddRange(["-ac", "1"]);
        args.AddRange(["-c:a", format == "u8" ? "pcm_u8" : "pcm_f32le", "-f", format, "pipe:1"]);
        return args;
    }

    /// <summary>Counts the samples of a whole decode for the exact length; a failed count leaves the estimate.</summary>
    public override void Scan()
    {
        if (LengthIsExact) return;
        long frames = 0;
        var buffer = new byte[1 << 16];
        try
        {
            using var child = FfmpegChild.Start(Tool.Ffmpeg, DecodeArguments("0", "u8", mono: true), Bytes, Tool.StallLimit);
            int n;
            while ((n = child.Read(buffer)) > 0) frames += n;
            if (child.WaitForExit() != 0 && frames == 0) return;
            if (child.Stalled) return;
        }
        catch (AudioDecodeException) { return; }
        if (frames > 0) SetExactLength(frames);
    }

    /// <summary>The format's name for messages: "FLAC", "AAC", "Opus".</summary>
    internal static string FormatName(string codec) => codec switch
    {
        "flac" => "FLAC",
        "aac" => "AAC",
        "alac" => "ALAC",
        "opus" => "Opus",
        "vorbis" => "OGG",
        "mp3" => "MP3",
        _ when codec.StartsWith("wma", StringComparison.Ordinal) => "WMA",
        _ when codec.StartsWith("pcm_", StringComparison.Ordinal) => "PCM",
        _ => codec.ToUpperInvariant(),
    };
}
