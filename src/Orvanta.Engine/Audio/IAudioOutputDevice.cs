namespace Orvanta.Engine;

/// <summary>Where the mix goes: a sound card that pulls blocks itself, or the null device the host clocks.</summary>
internal interface IAudioOutputDevice : IDisposable
{
    string Name { get; }
    /// <summary>Whether the mix reaches speakers (a sound card) rather than being dropped.</summary>
    bool IsHeard { get; }
    /// <summary>Called at the start of every frame; a clocked device renders what its clock says is due.</summary>
    void OnFrame();
}

/// <summary>
/// No sound card: renders the mix and drops it, as fast as a clock moves. The headless host
/// gives it the manual clock, the window host real time, so positions, end of track and spectra
/// follow the host's time exactly as they would with a card. On a manual clock nothing is heard in
/// real time, so streamed clips are waited for and every sample is rendered (tests, offline export).
/// </summary>
internal sealed class NullAudioDevice : IAudioOutputDevice
{
    private readonly AudioSystem _audio;
    private readonly IClock _clock;
    private readonly double _startedAt;
    private readonly long _startFrame;

    public NullAudioDevice(AudioSystem audio, IClock clock)
    {
        _audio = audio;
        _clock = clock;
        _startedAt = clock.Now;
        _startFrame = audio.Mixer.RenderedFrames;
    }

    public string Name => "null";

    /// <summary>On a clock that moves only when told to, streamed clips are waited for rather than played as silence.</summary>
    private bool WaitsForStreams => _clock is ManualClock or WorldClock { IsManual: true };
    public bool IsHeard => false;

    public void OnFrame()
    {
        long due = _startFrame + (long)Math.Round((_clock.Now - _startedAt) * _audio.OutputSampleRate);
        lock (_audio.Gate)
        {
            long frames = due - _audio.Mixer.RenderedFrames;
            while (frames > 0)
            {
                int n = (int)Math.Min(frames, 1 << 20);
                _audio.Mixer.Render(Span<float>.Empty, n, WaitsForStreams);
                frames -= n;
            }
        }
    }

    public void Dispose() { }
}
