namespace Orvanta.Engine;

/// <summary>
/// Renders blocks at the output rate from every playing source, keeps the newest samples of the
/// mix and of each source, and hands blocks to the taps. Called with the audio lock held.
/// </summary>
internal sealed class Mixer
{
    public const int BlockFrames = 512;

    private readonly float[] _mix;
    private readonly float[] _voice;
    private readonly List<AudioSource> _playing = new();
    private readonly List<IAudioTap> _taps = new();

    public Mixer(int sampleRate, int channels)
    {
        SampleRate = sampleRate;
        Channels = channels;
        _mix = new float[BlockFrames * channels];
        _voice = new float[BlockFrames * channels];
        History = new SampleHistory(channels);
    }

    public int SampleRate { get; }
    public int Channels { get; }
    public SampleHistory History { get; }
    /// <summary>Output frames rendered since the start: the mixer's clock.</summary>
    public long RenderedFrames { get; private set; }
    public int PlayingCount => _playing.Count;

    public void Add(AudioSource source)
    {
        if (!_playing.Contains(source)) _playing.Add(source);
    }

    public void Remove(AudioSource source) => _playing.Remove(source);

    /// <summary>A playing source whose streamed clip's decoder fell behind since the last call, or null.</summary>
    public AudioSource? TakeStalled()
    {
        for (int i = 0; i < _playing.Count; i++)
            if (_playing[i].Voice.TakeStallReport()) return _playing[i];
        return null;
    }

    public void AddTap(IAudioTap tap)
    {
        if (!_taps.Contains(tap)) _taps.Add(tap);
    }

    public void RemoveTap(IAudioTap tap) => _taps.Remove(tap);

    /// <summary>
    /// Renders <paramref name="frames"/> frames; writes them to <paramref name="output"/> when it is not empty.
    /// <paramref name="waitForStreams"/> (an output on a manual clock) waits for streamed clips' decoders
    /// rather than playing silence where they are behind.
    /// </summary>
    public void Render(Span<float> output, int frames, bool waitForStreams = false)
    {
        int channels = Channels;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(BlockFrames, frames - done);
            var mix = _mix.AsSpan(0, n * channels);
            bool any = _playing.Count > 0;
            if (any || _taps.Count > 0 || !output.IsEmpty) mix.Clear();
            long end = RenderedFrames + n;
            for (int i = _playing.Count - 1; i >= 0; i--)
            {
                var source = _playing[i];
                var block = _voice.AsSpan(0, n * channels);
                bool still = source.Voice.Render(block, n, channels, SampleRate, waitForStreams);
                source.Voice.History.Write(block, n, end);
                source.Voice.NotifyTaps(block, channels, SampleRate);
                float gain = source.GroupGain;
                if (gain > 0)
                    for (int s = 0; s < block.Length; s++) mix[s] += block[s] * gain;
                if (!still) _playing.RemoveAt(i);
            }
            RenderedFrames = end;
            if (any) History.Write(mix, n, end);
            if (!output.IsEmpty) mix.CopyTo(output.Slice(done * channels, n * channels));
            for (int t = 0; t < _taps.Count; t++) _taps[t].OnAudioRendered(mix, channels, SampleRate);
            done += n;
        }
    }
}
