namespace Orvanta.Engine;

/// <summary>
/// The rate conversion of <see cref="Resampler"/> done block by block, for audio decoded as it
/// plays: input frames are fed as they come, output frames are taken as soon as the filter has
/// all the input they need, and the frames are the same as converting the whole input at once.
/// <see cref="Restart"/> moves to any output frame; the input must then continue from
/// <see cref="InputFrame"/>.
/// </summary>
internal sealed unsafe class StreamResampler
{
    private readonly int _channels;
    private readonly int _up, _down;
    private readonly bool _passThrough;
    private readonly float[]? _filter;
    private readonly float[] _edge;
    private float[] _input;
    /// <summary>Input frame number of <c>_input[0]</c>.</summary>
    private long _inputStart;
    private int _inputFrames;
    private long _totalInput = -1;

    public StreamResampler(int channels, int fromRate, int toRate, int blockFrames)
    {
        _channels = channels;
        (_up, _down) = Resampler.Ratio(fromRate, toRate);
        _passThrough = fromRate == toRate;
        if (!_passThrough) _filter = Resampler.FilterFor(_up, _down, channels);
        _edge = new float[Resampler.Taps * channels];
        _input = new float[(blockFrames + 2 * Resampler.Taps) * channels];
    }

    /// <summary>The next output frame <see cref="Read"/> gives.</summary>
    public long OutputFrame { get; private set; }

    /// <summary>The input frame the next <see cref="Write"/> must start with.</summary>
    public long InputFrame => _inputStart + _inputFrames;

    /// <summary>True once the input has ended and every output frame was read.</summary>
    public bool Finished => _totalInput >= 0 && OutputFrame >= OutputFrames(_totalInput);

    /// <summary>Output frames that <paramref name="inputFrames"/> frames of input give.</summary>
    public long OutputFrames(long inputFrames) => _passThrough ? inputFrames : (inputFrames * _up + _down - 1) / _down;

    /// <summary>The first input frame output frame <paramref name="frame"/> depends on.</summary>
    public long FirstInputOf(long frame) => _passThrough ? frame : frame * _down / _up - Resampler.HalfTaps + 1;

    /// <summary>Goes to output frame <paramref name="frame"/>, dropping what was fed; input continues from <see cref="InputFrame"/>.</summary>
    public void Restart(long frame)
    {
        OutputFrame = frame;
        _inputStart = Math.Max(0, FirstInputOf(frame));
        _inputFrames = 0;
        _totalInput = -1;
    }

    /// <summary>Room for input frames before output must be read.</summary>
    public int Room => _input.Length / _channels - _inputFrames;

    /// <summary>Appends input frames (at most <see cref="Room"/>).</summary>
    public void Write(ReadOnlySpan<float> frames)
    {
        int n = frames.Length / _channels;
        if (n > Room) throw new InvalidOperationException("More input than the resampler has room for.");
        frames.CopyTo(_input.AsSpan(_inputFrames * _channels));
        _inputFrames += n;
    }

    /// <summary>The input has ended: the frames after it count as silence.</summary>
    public void EndOfInput() => _totalInput = InputFrame;

    /// <summary>Writes the output frames the input fed so far allows; returns how many.</summary>
    public int Read(Span<float> output)
    {
        int max = output.Length / _channels;
        int done = _passThrough ? ReadThrough(output, max) : ReadFiltered(output, max);
        Compact();
        return done;
    }

    private int ReadThrough(Span<float> output, int max)
    {
        int offset = (int)(OutputFrame - _inputStart);
        int n = Math.Min(max, _inputFrames - offset);
        if (n <= 0) return 0;
        _input.AsSpan(offset * _channels, n * _channels).CopyTo(output);
        OutputFrame += n;
        return n;
    }

    private int ReadFiltered(Span<float> output, int max)
    {
        int width = Resampler.Taps * _channels;
        long available = InputFrame;
        long limit = _totalInput >= 0 ? OutputFrames(_totalInput) : long.MaxValue;
        int done = 0;
        fixed (float* input = _input)
        fixed (float* taps = _filter)
        fixed (float* edge = _edge)
        fixed (float* outp = output)
        {
            while (done < max && OutputFrame < limit)
            {
                long position = OutputFrame * _down;
                long i = position / _up;
                int phase = Resampler.Phase(position - i * _up, _up);
                long first = i - Resampler.HalfTaps + 1;
                long last = first + Resampler.Taps;
                if (last > available && _totalInput < 0) break; // needs input that has not come yet
                float* window;
                if (first >= _inputStart && last <= available)
                {
                    window = input + (first - _inputStart) * _channels;
                }
                else
                {
                    for (int k = 0; k < Resampler.Taps; k++)
                    {
                        long f = first + k;
                        bool inside = f >= _inputStart && f < available;
                        for (int c = 0; c < _channels; c++)
                            edge[k * _channels + c] = inside ? input[(f - _inputStart) * _channels + c] : 0f;
                    }
                    window = edge;
                }
                Resampler.Dot(window, taps + (long)phase * width, _channels, outp + done * _channels);
                OutputFrame++;
                done++;
            }
        }
        return done;
    }

    /// <summary>Drops the input no later output frame needs.</summary>
    private void Compact()
    {
        long keepFrom = Math.Max(_inputStart, FirstInputOf(OutputFrame));
        int drop = (int)Math.Min(_inputFrames, keepFrom - _inputStart);
        if (drop <= 0) return;
        _input.AsSpan(drop * _channels, (_inputFrames - drop) * _channels).CopyTo(_input);
        _inputFrames -= drop;
        _inputStart += drop;
    }
}
