namespace Orvanta.Engine;

/// <summary>
/// The playback state of one source: its clip, position, whether it plays, and the newest samples
/// it produced. Kept apart from the component so a copied source starts with a fresh one.
/// Rendering reads it on the mixer's thread under the audio lock.
/// </summary>
internal sealed class Voice(AudioSource owner, int channels)
{
    private readonly List<IAudioTap> _taps = new();

    public readonly AudioSource Owner = owner;
    public readonly SampleHistory History = new(channels);
    public readonly SpectrumCache Spectra = new();
    public AudioClip? Clip;
    /// <summary>Position in frames of the clip (fractional when the clip's rate differs from the output's).</summary>
    public double Position;
    public volatile bool Playing;
    public bool Paused;
    /// <summary>This source's reader of a streamed clip, and the clip it reads.</summary>
    private ClipStream? _reader;
    private AudioClip? _readerClip;
    private float[] _streamBlock = [];

    public void AddTap(IAudioTap tap)
    {
        if (!_taps.Contains(tap)) _taps.Add(tap);
    }

    public void RemoveTap(IAudioTap tap) => _taps.Remove(tap);

    public void NotifyTaps(ReadOnlySpan<float> block, int channels, int sampleRate)
    {
        for (int i = 0; i < _taps.Count; i++) _taps[i].OnAudioRendered(block, channels, sampleRate);
    }

    /// <summary>Takes a reader for a streamed clip (the clip's prepared one when it is free) and points it at the position.</summary>
    public void AttachReader()
    {
        if (Clip is not { IsStreamed: true } clip) return;
        if (!ReferenceEquals(_readerClip, clip)) DetachReader();
        if (_reader is null)
        {
            _reader = clip.OpenReader();
            _readerClip = clip;
            if (_streamBlock.Length < Mixer.BlockFrames * clip.Channels) _streamBlock = new float[Mixer.BlockFrames * clip.Channels];
        }
        _reader.Prepare((long)Position);
    }

    /// <summary>Hands the reader back to its clip.</summary>
    public void DetachReader()
    {
        if (_reader is null) return;
        _readerClip!.ReturnReader(_reader);
        _reader = null;
        _readerClip = null;
    }

    /// <summary>True once after this source's decoder first fell behind the mixer.</summary>
    public bool TakeStallReport() => _reader is not null && _reader.TakeStallReport();

    /// <summary>Moves the play position; a streamed clip starts decoding there at once.</summary>
    public void MoveTo(double position)
    {
        Position = position;
        _reader?.Prepare((long)position);
    }

    /// <summary>
    /// Renders the next frames of the clip into an interleaved block; false once playback has ended.
    /// <paramref name="waitForStreams"/> lets a streamed clip wait for its decoder instead of playing silence.
    /// </summary>
    public bool Render(Span<float> block, int frames, int channels, int outputRate, bool waitForStreams = false)
    {
        var clip = Clip;
        if (clip is null || !clip.IsReadyToPlay || clip.Samples == 0)
        {
            block.Clear();
            End();
            return false;
        }
        float gain = Owner.Mute ? 0f : Math.Clamp(Owner.Volume, 0f, 1f);
        bool loop = Owner.Loop;
        if (clip.IsStreamed) return RenderStreamed(clip, block, frames, channels, gain, loop, waitForStreams);
        var data = clip.Data;
        int cc = clip.Channels;
        int total = clip.Samples;
        double step = (double)clip.Frequency / outputRate;
        double pos = Position;

        for (int f = 0; f < frames; f++)
        {
            if (pos >= total)
            {
                if (!loop)
                {
                    block[(f * channels)..].Clear();
                    End();
                    return false;
                }
                pos %= total;
            }
            int i0 = (int)pos;
            int o = f * channels;
            if (step == 1.0)
            {
                int b = i0 * cc;
                for (int c = 0; c < channels; c++) block[o + c] = data[b + Math.Min(c, cc - 1)] * gain;
            }
            else
            {
                float frac = (float)(pos - i0);
                int i1 = i0 + 1 < total ? i0 + 1 : loop ? 0 : i0;
                int b0 = i0 * cc, b1 = i1 * cc;
                for (int c = 0; c < channels; c++)
                {
                    int k = Math.Min(c, cc - 1);
                    float a = data[b0 + k];
                    block[o + c] = (a + (data[b1 + k] - a) * frac) * gain;
                }
            }
            pos += step;
        }
        if (pos >= total && !loop)
        {
            End();
            return false;
        }
        Position = loop && pos >= total ? pos % total : pos;
        return true;
    }

    /// <summary>
    /// Streamed clips are decoded to the rate they were loaded at, which is the output's: their frames
    /// are mapped to the output channels one for one.
    /// </summary>
    private bool RenderStreamed(AudioClip clip, Span<float> block, int frames, int channels, float gain, bool loop, bool wait)
    {
        if (_reader is null || !ReferenceEquals(_readerClip, clip))
        {
            block.Clear();
            End();
            return false;
        }
        int cc = clip.Channels;
        int got = _reader.Read(_streamBlock, frames, (long)Position, loop, wait, out long next);
        var data = _streamBlock;
        for (int f = 0; f < got; f++)
        {
            int o = f * channels, b = f * cc;
            for (int c = 0; c < channels; c++) block[o + c] = data[b + Math.Min(c, cc - 1)] * gain;
        }
        if (got < frames || (!loop && _reader.IsAtEnd(next)))
        {
            block[(got * channels)..].Clear();
            End();
            return false;
        }
        Position = next;
        return true;
    }

    private void End()
    {
        Playing = false;
        Paused = false;
        Position = 0;
    }
}
