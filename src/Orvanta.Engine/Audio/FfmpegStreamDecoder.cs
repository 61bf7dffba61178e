using System.Runtime.InteropServices;

namespace Orvanta.Engine;

/// <summary>
/// Decodes an <see cref="FfmpegStreamSource"/> through an ffmpeg child writing interleaved floats to a
/// pipe. A seek starts a new child: where the file's timestamps resolve single samples, from a moment
/// <see cref="SeekLeadSeconds"/> before the target that falls on a sample (ffmpeg starts exactly on
/// it, and codecs with a pre-roll have settled by the target); elsewhere from the
/// start. The frames up to the target are dropped here, so a seek gives the samples a decode from the
/// start gives. The child is ended whenever the decoder seeks, ends or is disposed.
/// </summary>
internal sealed class FfmpegStreamDecoder : IStreamDecoder
{
    private const double SeekLeadSeconds = 0.2;

    private readonly FfmpegStreamSource _source;
    private readonly int _channels, _frameBytes;
    private readonly byte[] _scratch;
    private FfmpegChild? _child;
    /// <summary>The clip frame the next frame handed out has.</summary>
    private long _frame;
    /// <summary>Frames the child delivers before <see cref="_frame"/>, to drop.</summary>
    private long _drop;
    private bool _ended;

    public FfmpegStreamDecoder(FfmpegStreamSource source)
    {
        _source = source;
        _channels = source.Channels;
        _frameBytes = _channels * sizeof(float);
        _scratch = new byte[4096 * _frameBytes];
    }

    public int Read(Span<float> destination)
    {
        long end = _source.LengthIsExact ? _source.Frames : long.MaxValue;
        int frames = (int)Math.Min(destination.Length / _channels, Math.Max(0, end - _frame));
        if (_ended) return 0;
        if (frames == 0) return AtLength();
        var child = _child ??= Start();
        while (_drop > 0)
        {
            int n = ReadFrames(child, _scratch.AsSpan(0, (int)Math.Min(_scratch.Length, _drop * _frameBytes)));
            if (n == 0) return Finish(child);
            _drop -= n;
        }
        int got = ReadFrames(child, MemoryMarshal.AsBytes(destination[..(frames * _channels)]));
        if (got == 0) return Finish(child);
        AudioLimits.Clamp(destination[..(got * _channels)]);
        _frame += got;
        return got;
    }

    public void Seek(long frame)
    {
        Close();
        _frame = Math.Max(0, frame);
        _ended = false;
    }

    private FfmpegChild Start()
    {
        int rate = _source.SampleRate;
        // The start is a whole number of steps of `step` ms, each a whole number of samples, so ffmpeg's
        // microsecond position falls on a sample and the frames to drop are exact.
        long step = 1000 / GreatestCommonDivisor(rate, 1000);
        long startMs = 0;
        if (_source.Probe.SampleTimeBase && _source.Bytes.Path is not null)
            startMs = Math.Max(0, (long)Math.Floor(((double)_frame / rate - SeekLeadSeconds) * 1000 / step) * step);
        _drop = _frame - startMs * rate / 1000;
        if (startMs == 0 && _frame == 0 && _source.TakeFirstDecode() is { } first) return first;
        var tool = _source.Tool;
        string start = (startMs / 1000.0).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        return FfmpegChild.Start(tool.Ffmpeg, _source.DecodeArguments(start), _source.Bytes, tool.StallLimit);
    }

    private static long GreatestCommonDivisor(long a, long b) => b == 0 ? a : GreatestCommonDivisor(b, a % b);

    /// <summary>
    /// The music's length is reached: what the child still writes (an encoder's padding) is read to its
    /// end, so damage it reported on the way is still told; a child with much more to say is just ended.
    /// </summary>
    private int AtLength()
    {
        if (_child is not { } child)
        {
            _ended = true;
            return 0;
        }
        long left = _source.SampleRate;
        while (left > 0)
        {
            int n = ReadFrames(child, _scratch);
            if (n == 0) return Finish(child);
            left -= n;
        }
        _ended = true;
        Close();
        return 0;
    }

    /// <summary>Reads whole frames into <paramref name="bytes"/>; 0 at the end of the child's output.</summary>
    private int ReadFrames(FfmpegChild child, Span<byte> bytes)
    {
        int total = 0;
        while (total == 0 || total % _frameBytes != 0)
        {
            int n = child.Read(bytes[total..]);
            if (n == 0) break;
            total += n;
        }
        return total / _frameBytes;
    }

    /// <summary>The child's output has ended: 0 at a clean end, else the reason in words.</summary>
    private int Finish(FfmpegChild child)
    {
        _ended = true;
        int code = child.WaitForExit();
        bool stalled = child.Stalled;
        string errors = child.Errors;
        Close();
        string name = _source.Bytes.FileName;
        double seconds = (double)_frame / _source.SampleRate;
        if (stalled)
            throw new AudioDecodeException($"ffmpeg stopped answering while decoding \"{name}\" after {AudioLimits.Duration(seconds)}; it was ended and playback ends there.");
        if (code != 0)
        {
            if (_frame == 0) throw new AudioDecodeException($"\"{name}\" could not be decoded by ffmpeg: {(errors.Length > 0 ? errors : "the file is damaged or is not audio.")}");
            throw new AudioDecodeException(AudioLimits.Damaged(name, seconds));
        }
        if (_frame == 0 && _source.DeclaredFrames > 0) throw AudioLimits.Undecodable(name, _source.Format);
        if (_drop > 0) return 0; // a seek past the end
        // A clean end well before the declared length: the file is cut off (or its header claims too much).
        if (_source.CutOff || _frame + Math.Max(_source.SampleRate / 4, 1) < _source.DeclaredFrames)
            throw new AudioDecodeException(AudioLimits.CutOff(name, seconds));
        // ffmpeg went past damage it could not decode: everything else has played, and the user learns why it sounded wrong.
        if (errors.Length > 0) throw new AudioDecodeException($"\"{name}\" is damaged: parts that could not be decoded were skipped.");
        return 0;
    }

    private void Close()
    {
        _child?.Dispose();
        _child = null;
    }

    public void Dispose() => Close();
}
