namespace Orvanta.Engine;

/// <summary>
/// The audio of one world: the mixer, the output device it feeds, the queries on the mixed output,
/// the microphone and the clip loader. A new world plays into the null device clocked by the
/// world's clock; the host wiring moves it to the sound card when one opens.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    /// <summary>Taken by the renderer and by every change of what plays; never held while calling raylib.</summary>
    internal readonly object Gate = new();
    private readonly World _world;
    private readonly SpectrumAnalyzer _analyzer = new();
    private readonly SpectrumCache _mixSpectra = new();
    private IAudioOutputDevice _device;

    internal AudioSystem(World world, int sampleRate = AudioClip.DefaultSampleRate, int channels = 2)
    {
        _world = world;
        Mixer = new Mixer(sampleRate, channels);
        _device = new NullAudioDevice(this, world.Clock);
        Microphone = new Microphone(this);
    }

    internal Mixer Mixer { get; }
    internal Log? Log => _world.Log;
    internal int CurrentFrame => _world.Time.FrameCount;

    public int OutputSampleRate => Mixer.SampleRate;
    public int OutputChannels => Mixer.Channels;

    /// <summary>The speaker layout as a code: raw 0, mono 1, stereo 2, quad 3, surround 4, 5.1 5, 7.1 6, pro-logic 7.</summary>
    public int SpeakerMode => SpeakerModeFor(OutputChannels);

    /// <summary>The speaker-mode code of <paramref name="channels"/> channels; 0 (raw) for a count no layout has.</summary>
    public static int SpeakerModeFor(int channels) => channels switch
    {
        1 => 1,
        2 => 2,
        4 => 3,
        5 => 4,
        6 => 5,
        8 => 6,
        _ => 0,
    };

    /// <summary>True when the mix goes to a sound card; false on the null device.</summary>
    public bool HasSystemDevice => _device.IsHeard;
    public string DeviceName => _device.Name;

    public Microphone Microphone { get; }

    /// <summary>
    /// Moves the mix from the null device to <paramref name="device"/> (the sound card the host wiring
    /// opened); with none the null device clocked by the world's clock stays, and false is returned.
    /// </summary>
    internal bool UseOutputDevice(IAudioOutputDevice? device)
    {
        if (device is null)
        {
            Log?.Info("No audio output device opened; sound is mixed without being heard.");
            return false;
        }
        IAudioOutputDevice old;
        lock (Gate)
        {
            old = _device;
            _device = device;
        }
        old.Dispose();
        Log?.Info($"Audio plays through the sound card at {OutputSampleRate} Hz, {OutputChannels} channels.");
        return true;
    }

    private IAudioOutputDevice? _heldDevice;

    /// <summary>
    /// Sends the mix to a silent device on the world's clock until <see cref="ReleaseOutput"/>; the
    /// sound card stays open and plays silence meanwhile (offline rendering).
    /// </summary>
    internal void HoldOutput()
    {
        lock (Gate)
        {
            if (_heldDevice is not null) return;
            _heldDevice = _device;
            _device = new NullAudioDevice(this, _world.Clock);
        }
    }

    internal void ReleaseOutput()
    {
        IAudioOutputDevice silent;
        lock (Gate)
        {
            if (_heldDevice is null) return;
            silent = _device;
            _device = _heldDevice;
            _heldDevice = null;
            if (_device is NullAudioDevice) _device = new NullAudioDevice(this, _world.Clock);
        }
        silent.Dispose();
    }

    /// <summary>Whether <paramref name="device"/> is the one the mix goes to now.</summary>
    internal bool Feeds(IAudioOutputDevice device)
    {
        lock (Gate) return ReferenceEquals(_device, device);
    }

    /// <summary>Renders what the clocked device says is due now, between frames.</summary>
    internal void RenderDue() => _device.OnFrame();

    /// <summary>Starts loading an audio file on a worker, decoded to the output rate.</summary>
    public AudioClip LoadClip(string path) => AudioClip.Load(path, OutputSampleRate);

    /// <summary>Starts decoding audio bytes on a worker, to the output rate.</summary>
    public AudioClip LoadClip(byte[] bytes, string fileName) => AudioClip.FromBytes(bytes, fileName, OutputSampleRate);

    /// <summary>The newest <c>samples.Length</c> samples of one channel of the mix, oldest first.</summary>
    public void GetOutputData(float[] samples, int channel) => GetOutputData(Mixer.History, samples, channel);

    /// <summary>
    /// The spectrum of the mix: <c>samples.Length</c> (a power of two from 64 to 8192) magnitudes of
    /// the transform of the newest 2 × N samples of one channel under the window; entry k covers
    /// k × (rate ÷ 2) ÷ N Hz. A sine of amplitude A centred on a bin reads A ÷ 2 there.
    /// </summary>
    public void GetSpectrumData(float[] samples, int channel, FftWindow window) =>
        GetSpectrumData(Mixer.History, _mixSpectra, samples, channel, window);

    /// <summary>Hands every block of the mix to a recorder (see <see cref="IAudioTap"/>).</summary>
    public void AddTap(IAudioTap tap)
    {
        lock (Gate) Mixer.AddTap(tap);
    }

    public void RemoveTap(IAudioTap tap)
    {
        lock (Gate) Mixer.RemoveTap(tap);
    }

    internal void GetOutputData(SampleHistory history, float[] samples, int channel)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ValidateChannel(channel);
        CopyNewest(history, samples, channel);
    }

    internal void GetSpectrumData(SampleHistory history, SpectrumCache cache, float[] samples, int channel, FftWindow window)
    {
        ArgumentNullException.ThrowIfNull(samples);
        _analyzer.Query(this, history, cache, samples, channel, window);
    }

    internal void CopyNewest(SampleHistory history, Span<float> destination, int channel)
    {
        lock (Gate) history.CopyNewest(destination, channel, Mixer.RenderedFrames);
    }

    internal void ValidateChannel(int channel)
    {
        if ((uint)channel >= (uint)OutputChannels)
            throw new ArgumentOutOfRangeException(nameof(channel), channel, $"The output has {OutputChannels} channels (0 to {OutputChannels - 1}).");
    }

    /// <summary>Start of a frame: the clocked device renders what is due and captures are collected.</summary>
    internal void BeginFrame()
    {
        _device.OnFrame();
        Microphone.Collect();
        AudioSource? stalled;
        lock (Gate) stalled = Mixer.TakeStalled();
        if (stalled?.Clip is { } clip)
            Log?.Warning($"Decoding \"{clip.Name}\" fell behind playback; the missing moment played as silence.");
    }

    public void Dispose()
    {
        Microphone.EndAll();
        IAudioOutputDevice device;
        lock (Gate) device = _device;
        device.Dispose();
    }
}
