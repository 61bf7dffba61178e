namespace Orvanta.Engine;

/// <summary>
/// An MPEG audio file (MP3). Opening reads only the start: the tags are skipped, the first frame is
/// confirmed by the two after it, and the length is taken from its "Xing"/"Info"/"VBRI" header, or
/// estimated from its bit rate. <see cref="Scan"/> then walks every frame header once (on a worker,
/// after the clip is playable) for the exact length and a table of frame positions that seeks use;
/// where the frames stop before the file does, the file is damaged there and playback ends at that
/// point with a message.
/// </summary>
internal sealed class Mp3StreamSource : AudioStreamSource
{
    /// <summary>A table entry every this many frames; a seek decodes from the entry before its target.</summary>
    public const int FramesPerEntry = 16;
    private const int SearchBytes = 64 * 1024;

    private readonly object _gate = new();
    private readonly List<long> _offsets = new();
    private readonly long _fileLength;
    private long _scannedFrames;
    private bool _scanStarted, _scanned;

    private Mp3StreamSource(AudioBytes bytes, Mp3FrameHeader first, long audioStart, long fileLength, long frames, AudioTags tags,
        (int Delay, int Padding) gap)
        : base(bytes, "MP3", first.Channels, first.SampleRate, MusicFrames(frames, gap), exact: false)
    {
        Tags = tags;
        Gap = gap;
        First = first;
        AudioStart = audioStart;
        _fileLength = fileLength;
        _offsets.Add(audioStart);
        EndOffset = fileLength;
    }

    /// <summary>
    /// The decoder's own delay: a layer III decoder's first output sample is this many samples before the
    /// first sample coded (the overlap of its filter bank).
    /// </summary>
    public const int DecoderDelay = 529;

    public Mp3FrameHeader First { get; }
    /// <summary>The encoder's delay and padding from the LAME tag; (0, 0) for a file without one.</summary>
    public (int Delay, int Padding) Gap { get; }
    /// <summary>Decoded samples before the music's first sample: the encoder's and the decoder's delay, when the tag tells them.</summary>
    public int LeadIn => Gap.Delay > 0 || Gap.Padding > 0 ? Gap.Delay + DecoderDelay : 0;

    /// <summary>The music's length in samples of <paramref name="frames"/> MPEG frames, less the encoder's delay and padding.</summary>
    private static long MusicFrames(long samples, (int Delay, int Padding) gap) => Math.Max(0, samples - gap.Delay - gap.Padding);
    public long AudioStart { get; }
    /// <summary>Where the frames end (the file's end until the scan has found it).</summary>
    public long EndOffset { get; private set; }
    /// <summary>Why the frames end before the file does, once the scan has found it; null for a whole file.</summary>
    public string? Damage { get; private set; }

    public static Mp3StreamSource Open(AudioBytes bytes)
    {
        string name = bytes.FileName;
        using var stream = bytes.Open();
        long length = stream.Length;
        var window = new ByteWindow(stream, 256 * 1024);
        long pos = SkipId3(window);
        long start = FindFirstFrame(window, pos, out var first);
        if (start < 0) throw AudioLimits.Undecodable(name, "MP3");
        var frame = window.At(start, first.Length);
        long infoFrames = first.InfoFrameCount(frame);
        var gap = infoFrames >= 0 ? first.EncoderGap(frame) : (0, 0);
        long audioStart = infoFrames >= 0 ? start + first.Length : start;
        long frames = infoFrames > 0
            ? infoFrames * first.SamplesPerFrame
            : (length - audioStart) / first.Length * first.SamplesPerFrame;
        AudioLimits.CheckFormat(name, first.Channels, first.SampleRate);
        AudioLimits.CheckLength(name, frames, first.SampleRate, length - audioStart, Mp3FrameHeader.MinBytesPerSecond);
        return new Mp3StreamSource(bytes, first, audioStart, length, frames, Id3Tags.Read(stream), gap);
    }

    private static long SkipId3(ByteWindow window)
    {
        long pos = 0;
        while (true)
        {
            var h = window.At(pos, 10);
            if (h.Length < 10 || !h[..3].SequenceEqual("ID3"u8)) return pos;
            long size = (h[6] & 0x7F) << 21 | (h[7] & 0x7F) << 14 | (h[8] & 0x7F) << 7 | (h[9] & 0x7F);
            pos += 10 + size + ((h[5] & 0x10) != 0 ? 10 : 0);
        }
    }

    /// <summary>The first offset where a frame header is followed by two more of the same stream, or -1.</summary>
    private static long FindFirstFrame(ByteWindow window, long from, out Mp3FrameHeader first)
    {
        for (long p = from; p < from + SearchBytes; p++)
        {
            var b = window.At(p, 4);
            if (b.Length < 4) break;
            if (!Mp3FrameHeader.TryParse(b, out first)) continue;
            long next = p + first.Length;
            if (!Mp3FrameHeader.TryParse(window.At(next, 4), out var second) || !second.SameStream(first)) continue;
            if (!Mp3FrameHeader.TryParse(window.At(next + second.Length, 4), out var third) || !third.SameStream(first)) continue;
            return p;
        }
        first = default;
        return -1;
    }

    public override IStreamDecoder OpenDecoder() => new Mp3StreamDecoder(this);

    /// <summary>Walks every frame header: the exact length, the seek table and where damage stops the frames.</summary>
    public override void Scan()
    {
        lock (_gate)
        {
            if (_scanStarted) return;
            _scanStarted = true;
        }
        string? damage = null;
        long frames = 0, pos = AudioStart;
        try
        {
            using var stream = Bytes.Open();
            var window = new ByteWindow(stream, 1 << 20);
            while (true)
            {
                var b = window.At(pos, 4);
                if (b.Length < 4) break;
                if (!Mp3FrameHeader.TryParse(b, out var h) || !h.SameStream(First))
                {
                    if (!IsTag(window, pos)) damage = AudioLimits.Damaged(Bytes.FileName, Seconds(frames));
                    break;
                }
                if (pos + h.Length > _fileLength)
                {
                    damage = AudioLimits.CutOff(Bytes.FileName, Seconds(frames));
                    break;
                }
                frames++;
                pos += h.Length;
                if (frames % FramesPerEntry == 0)
                {
                    lock (_gate)
                    {
                        _offsets.Add(pos);
                        _scannedFrames = frames;
                        if (frames % (FramesPerEntry * 256) == 0) Monitor.PulseAll(_gate);
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            damage = $"\"{Bytes.FileName}\" could not be read any further: {e.Message}";
        }
        lock (_gate)
        {
            _scannedFrames = frames;
            EndOffset = pos;
            Damage = damage;
            _scanned = true;
            Monitor.PulseAll(_gate);
        }
        SetExactLength(MusicFrames(frames * First.SamplesPerFrame, Gap));
    }

    private static bool IsTag(ByteWindow window, long pos)
    {
        var b = window.At(pos, 8);
        return b.StartsWith("TAG"u8) || b.StartsWith("APETAGEX"u8) || b.StartsWith("LYRICS"u8) || b.StartsWith("ID3"u8);
    }

    private double Seconds(long frames) => (double)frames * First.SamplesPerFrame / First.SampleRate;

    /// <summary>The byte offset of table entry <paramref name="entry"/>, waiting for the scan to get there; -1 past the end.</summary>
    public long EntryOffset(long entry)
    {
        EnsureScanning();
        lock (_gate)
        {
            while (!_scanned && entry >= _offsets.Count) Monitor.Wait(_gate);
            return entry < _offsets.Count ? _offsets[(int)entry] : -1;
        }
    }

    /// <summary>Waits for the scan to end; true when the frames end at damage rather than at the end of the file.</summary>
    public bool WaitForScan()
    {
        EnsureScanning();
        lock (_gate)
        {
            while (!_scanned) Monitor.Wait(_gate);
            return Damage is not null;
        }
    }

    /// <summary>Runs the scan here when no worker has started it, so a waiter never waits for nothing.</summary>
    private void EnsureScanning()
    {
        bool run;
        lock (_gate) run = !_scanStarted;
        if (run) Scan();
    }

    public long EntryCount
    {
        get { lock (_gate) return _offsets.Count; }
    }
}

/// <summary>A sliding read buffer over a stream, for parsing headers at any offset without reading the file whole.</summary>
internal sealed class ByteWindow(Stream stream, int size)
{
    private readonly byte[] _buffer = new byte[size];
    private long _start;
    private int _count;

    /// <summary>The bytes at <paramref name="offset"/>, shorter than asked at the end of the stream.</summary>
    public ReadOnlySpan<byte> At(long offset, int count)
    {
        if (offset < 0) return default;
        if (count > _buffer.Length) count = _buffer.Length;
        if (offset < _start || offset + count > _start + _count)
        {
            if (offset >= stream.Length) return default;
            stream.Position = offset;
            _start = offset;
            _count = stream.ReadAtLeast(_buffer, _buffer.Length, throwOnEndOfStream: false);
        }
        int at = (int)(offset - _start);
        return _buffer.AsSpan(at, Math.Min(count, _count - at));
    }
}
