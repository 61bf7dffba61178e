using NLayer;

namespace Orvanta.Engine;

/// <summary>
/// Decodes the frames of an <see cref="Mp3StreamSource"/> with NLayer. Each start (the first read
/// and every seek) hands NLayer the bytes from a frame of the seek table onwards; frames decoded
/// before the target are dropped. A frame depends on a few before it (the bit reservoir and the
/// overlap of the transform), so a seek starts at least <see cref="WarmUpFrames"/> frames early and
/// the samples after it are the same as decoding from the start.
/// </summary>
internal sealed class Mp3StreamDecoder : IStreamDecoder
{
    private const int WarmUpFrames = 10;

    private readonly Mp3StreamSource _source;
    private readonly Stream _file;
    private readonly int _channels;
    private MpegFile? _mpeg;
    private float[] _buffer = [];
    /// <summary>The next frame (in samples per channel) <see cref="Read"/> gives.</summary>
    private long _frame;
    /// <summary>The frame the decoder is at, which runs ahead of <see cref="_frame"/> while dropping up to a seek target.</summary>
    private long _decoded;

    public Mp3StreamDecoder(Mp3StreamSource source)
    {
        _source = source;
        _channels = source.Channels;
        _file = source.Bytes.Open();
    }

    public int Read(Span<float> destination)
    {
        if (_mpeg is null) StartAt(0);
        int frames = destination.Length / _channels;
        while (_decoded < _frame) Drop(_frame - _decoded);
        int n = Decode(frames);
        if (n == 0)
        {
            if (_source.WaitForScan()) throw new AudioDecodeException(_source.Damage!);
            return 0;
        }
        _buffer.AsSpan(0, n * _channels).CopyTo(destination);
        AudioLimits.Clamp(destination[..(n * _channels)]);
        _frame += n;
        return n;
    }

    public void Seek(long frame)
    {
        frame = Math.Max(0, frame);
        long spf = _source.First.SamplesPerFrame;
        long start = Math.Max(0, frame / spf - WarmUpFrames);
        long entry = start / Mp3StreamSource.FramesPerEntry;
        long offset = _source.EntryOffset(entry);
        if (offset < 0)
        {
            // Past the last frame: the next read gives the end.
            entry = _source.EntryCount - 1;
            offset = _source.EntryOffset(entry);
        }
        StartAt(offset, entry * Mp3StreamSource.FramesPerEntry * spf);
        _frame = frame;
    }

    private void StartAt(long offset, long frame = 0)
    {
        _mpeg?.Dispose();
        if (offset == 0) offset = _source.AudioStart;
        var bytes = new StreamSlice(_file, offset, _source.EndOffset);
        try { _mpeg = new MpegFile(bytes); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AudioDecodeException(AudioLimits.Damaged(_source.Bytes.FileName, (double)frame / _source.SampleRate));
        }
        _decoded = frame;
        _frame = frame;
    }

    private void Drop(long frames)
    {
        int n = Decode((int)Math.Min(frames, 8192));
        if (n == 0) _decoded = _frame; // the target lies past the end: the next read ends
    }

    /// <summary>Decodes up to <paramref name="frames"/> frames into the buffer and moves the decoder on.</summary>
    private int Decode(int frames)
    {
        int want = frames * _channels;
        if (_buffer.Length < want) _buffer = new float[want];
        int got = 0;
        try
        {
            while (got < want)
            {
                int n = _mpeg!.ReadSamples(_buffer, got, want - got);
                if (n <= 0) break;
                got += n;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AudioDecodeException(AudioLimits.Damaged(_source.Bytes.FileName, (double)_decoded / _source.SampleRate));
        }
        int decoded = got / _channels;
        _decoded += decoded;
        return decoded;
    }

    public void Dispose()
    {
        _mpeg?.Dispose();
        _file.Dispose();
    }
}

/// <summary>A read-only, forward-only view of bytes [start, end) of a stream.</summary>
internal sealed class StreamSlice : Stream
{
    private readonly Stream _inner;
    private readonly long _start, _end;
    private long _position;

    public StreamSlice(Stream inner, long start, long end)
    {
        _inner = inner;
        _start = _position = start;
        _end = end;
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => _position - _start; set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        int n = (int)Math.Min(buffer.Length, _end - _position);
        if (n <= 0) return 0;
        _inner.Position = _position;
        n = _inner.Read(buffer[..n]);
        _position += n;
        return n;
    }

    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
