using NLayer;

namespace Orvanta.Engine;

/// <summary>
/// Decodes the frames of an <see cref="Mp3StreamSource"/> one by one with NLayer's frame decoder;
/// the frames are found and handed over here, so frame n always gives the samples from n × its
/// samples per frame. A frame depends on a few before it (the bit reservoir and the overlap of the
/// transform), so a seek starts decoding at least <see cref="WarmUpFrames"/> frames before its target
/// (at the entry of the seek table before that) and drops what comes before the target: the samples
/// are then the same as decoding from the start.
/// </summary>
internal sealed class Mp3StreamDecoder : IStreamDecoder
{
    private const int WarmUpFrames = 10;

    private readonly Mp3StreamSource _source;
    private readonly Stream _file;
    private readonly ByteWindow _window;
    private readonly MpegFrameDecoder _decoder = new();
    private readonly FrameBytes _frameBytes = new();
    private readonly int _channels, _samplesPerFrame;
    private readonly float[] _pcm;
    /// <summary>Byte offset and number of the next frame to decode.</summary>
    private long _offset, _frameNumber;
    /// <summary>Decoded samples of the last frame not handed out yet: from _pcmAt to _pcmEnd (in frames).</summary>
    private int _pcmAt, _pcmEnd;
    /// <summary>Samples per channel before this point are dropped (a seek's target).</summary>
    private long _dropUntil;
    /// <summary>The music frame the next frame handed out has (decoded samples less the lead-in).</summary>
    private long _position;

    public Mp3StreamDecoder(Mp3StreamSource source)
    {
        _source = source;
        _channels = source.Channels;
        _samplesPerFrame = source.First.SamplesPerFrame;
        _pcm = new float[_samplesPerFrame * 2];
        _file = source.Bytes.Open();
        _window = new ByteWindow(_file, 1 << 18);
        _offset = source.AudioStart;
        _dropUntil = source.LeadIn;
    }

    public int Read(Span<float> destination)
    {
        int frames = destination.Length / _channels;
        // The encoder's padding after the music is not played, once the scan knows where the music ends.
        if (_source.LengthIsExact) frames = (int)Math.Min(frames, Math.Max(0, _source.Frames - _position));
        if (frames == 0) return _source.WaitForScan() ? throw new AudioDecodeException(_source.Damage!) : 0;
        int done = 0;
        while (done < frames)
        {
            if (_pcmAt == _pcmEnd && !DecodeNext())
            {
                if (done > 0) break;
                if (_source.WaitForScan()) throw new AudioDecodeException(_source.Damage!);
                return 0;
            }
            int n = Math.Min(frames - done, _pcmEnd - _pcmAt);
            _pcm.AsSpan(_pcmAt * _channels, n * _channels).CopyTo(destination[(done * _channels)..]);
            _pcmAt += n;
            done += n;
        }
        AudioLimits.Clamp(destination[..(done * _channels)]);
        _position += done;
        return done;
    }

    public void Seek(long frame)
    {
        _position = Math.Max(0, frame);
        frame = _position + _source.LeadIn;
        long target = frame / _samplesPerFrame;
        long entry = Math.Max(0, target - WarmUpFrames) / Mp3StreamSource.FramesPerEntry;
        long offset = _source.EntryOffset(entry);
        if (offset < 0)
        {
            entry = _source.EntryCount - 1;
            offset = _source.EntryOffset(entry);
        }
        _decoder.Reset();
        _offset = offset;
        _frameNumber = entry * Mp3StreamSource.FramesPerEntry;
        _pcmAt = _pcmEnd = 0;
        _dropUntil = frame;
    }

    /// <summary>Decodes the next frame into <see cref="_pcm"/> (less what a seek drops); false at the end of the frames.</summary>
    private bool DecodeNext()
    {
        while (true)
        {
            if (_offset >= _source.EndOffset) return false;
            var head = _window.At(_offset, 4);
            if (!Mp3FrameHeader.TryParse(head, out var header) || !header.SameStream(_source.First)) return false;
            var bytes = _window.At(_offset, header.Length);
            if (bytes.Length < header.Length) return false;
            _frameBytes.Set(bytes, header);
            long first = _frameNumber * _samplesPerFrame;
            int got;
            try { got = _decoder.DecodeFrame(_frameBytes, _pcm.AsSpan()) / _channels; }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new AudioDecodeException(AudioLimits.Damaged(_source.Bytes.FileName, (double)first / _source.SampleRate));
            }
            _offset += header.Length;
            _frameNumber++;
            // A frame whose reservoir lies before a restart decodes to nothing: it still takes its time.
            if (got < _samplesPerFrame) Array.Clear(_pcm, got * _channels, (_samplesPerFrame - got) * _channels);
            long end = first + _samplesPerFrame;
            if (end <= _dropUntil) continue;
            _pcmAt = (int)Math.Max(0, _dropUntil - first);
            _pcmEnd = _samplesPerFrame;
            return true;
        }
    }

    public void Dispose() => _file.Dispose();

    /// <summary>One frame's bytes as NLayer reads them: the header's fields and a bit reader over the rest.</summary>
    private sealed class FrameBytes : IMpegFrame
    {
        private readonly byte[] _bytes = new byte[8192];
        private int _length, _position, _bitCount;
        private ulong _bits;
        private Mp3FrameHeader _header;

        public void Set(ReadOnlySpan<byte> frame, Mp3FrameHeader header)
        {
            _length = Math.Min(frame.Length, _bytes.Length);
            frame[.._length].CopyTo(_bytes);
            _header = header;
            Reset();
        }

        public int SampleRate => _header.SampleRate;
        public int SampleRateIndex => (_bytes[2] >> 2) & 3;
        public int FrameLength => _header.Length;
        public int BitRateIndex => _bytes[2] >> 4;
        public int BitRate => (_header.Length - ((_bytes[2] >> 1) & 1)) * _header.SampleRate / (_header.SamplesPerFrame / 8);
        public MpegVersion Version => _header.Version switch { 1 => MpegVersion.Version1, 2 => MpegVersion.Version2, _ => MpegVersion.Version25 };
        public MpegLayer Layer => _header.Layer switch { 1 => MpegLayer.LayerI, 2 => MpegLayer.LayerII, _ => MpegLayer.LayerIII };
        public MpegChannelMode ChannelMode => (MpegChannelMode)(_bytes[3] >> 6);
        public int ChannelModeExtension => (_bytes[3] >> 4) & 3;
        public int SampleCount => _header.SamplesPerFrame;
        public bool IsCopyrighted => (_bytes[3] & 8) != 0;
        public bool HasCrc => (_bytes[1] & 1) == 0;
        public bool IsCorrupted => false;

        public void Reset()
        {
            _position = 4 + (HasCrc ? 2 : 0);
            _bits = 0;
            _bitCount = 0;
        }

        /// <summary>The next bits, most significant first; past the end of the frame they read as zeros.</summary>
        public int ReadBits(int count)
        {
            while (_bitCount < count)
            {
                _bits = (_bits << 8) | (_position < _length ? _bytes[_position] : 0u);
                _position++;
                _bitCount += 8;
            }
            _bitCount -= count;
            return (int)((_bits >> _bitCount) & ((1UL << count) - 1));
        }
    }
}
