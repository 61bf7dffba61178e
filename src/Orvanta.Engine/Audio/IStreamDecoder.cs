namespace Orvanta.Engine;

/// <summary>
/// Decodes one audio file from the start or from any frame, a block at a time, as float samples at
/// the file's own rate. Damage found while decoding throws <see cref="AudioDecodeException"/>.
/// </summary>
internal interface IStreamDecoder : IDisposable
{
    /// <summary>Decodes interleaved frames into <paramref name="destination"/>; returns the frames written, 0 at the end.</summary>
    int Read(Span<float> destination);

    /// <summary>Continues decoding at <paramref name="frame"/> exactly (as if decoded from the start up to there).</summary>
    void Seek(long frame);
}

/// <summary>
/// What the headers of one audio file say (channels, rate, length), and how to open decoders on it.
/// One per clip; every voice playing the clip opens its own decoder. The length is the declared or
/// estimated one until the file has been scanned, exact after.
/// </summary>
internal abstract class AudioStreamSource
{
    private long _frames;
    private volatile bool _exact;

    protected AudioStreamSource(AudioBytes bytes, string format, int channels, int sampleRate, long frames, bool exact)
    {
        Bytes = bytes;
        Format = format;
        Channels = channels;
        SampleRate = sampleRate;
        _frames = frames;
        _exact = exact;
    }

    public AudioBytes Bytes { get; }
    /// <summary>The format's name for messages: "MP3", "WAV", "OGG".</summary>
    public string Format { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>Length in frames at <see cref="SampleRate"/>.</summary>
    public long Frames => Interlocked.Read(ref _frames);
    public bool LengthIsExact => _exact;
    /// <summary>The file's title, artist and album, read with its headers.</summary>
    public AudioTags Tags { get; protected init; } = AudioTags.None;

    /// <summary>Raised (on the thread that found it) when the exact length becomes known.</summary>
    public event Action<long>? ExactLengthFound;

    public abstract IStreamDecoder OpenDecoder();

    /// <summary>Work to do once on a worker after the clip is playable (a scan that makes the length exact).</summary>
    public virtual void Scan() { }

    public void SetExactLength(long frames)
    {
        Interlocked.Exchange(ref _frames, frames);
        ExactLengthFound?.Invoke(frames);
        _exact = true; // last, so whoever sees it exact also sees the clip's length updated

    }
}

/// <summary>Where the bytes of an audio file are: a file on disk (opened anew for each reader) or bytes in memory.</summary>
internal sealed class AudioBytes
{
    private readonly string? _path;
    private readonly byte[]? _bytes;

    private AudioBytes(string fileName, string? path, byte[]? bytes)
    {
        FileName = fileName;
        _path = path;
        _bytes = bytes;
    }

    /// <summary>The file's path; null for bytes in memory.</summary>
    public string? Path => _path;

    public static AudioBytes FromFile(string path) => new(System.IO.Path.GetFileName(path), path, null);
    public static AudioBytes FromMemory(byte[] bytes, string fileName) => new(fileName, null, bytes);

    /// <summary>The file name, for messages and as a hint of the format.</summary>
    public string FileName { get; }

    public Stream Open() => _bytes is not null
        ? new MemoryStream(_bytes, writable: false)
        : new FileStream(_path!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1 << 16);
}
