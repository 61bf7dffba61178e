namespace Orvanta.Engine;

public enum AudioClipLoadState { Unloaded, Loading, Loaded, Failed }

/// <summary>
/// Sound as float PCM: interleaved frames of <see cref="Channels"/> samples at <see cref="Frequency"/>.
/// Clips made in code and by <see cref="DecodeNow"/> hold all their samples. Clips loaded from files
/// and bytes are streamed (<see cref="IsStreamed"/>): the load reads the headers and decodes the first
/// moment on a worker, then each source playing the clip decodes a few seconds ahead of itself, so
/// memory does not grow with the length of the file. <see cref="Samples"/> is the headers' length at
/// first and exact once the file has been scanned (<see cref="LengthIsExact"/>).
///
/// Until <see cref="LoadState"/> is <see cref="AudioClipLoadState.Loaded"/> a clip does not play. A load
/// that fails ends in <see cref="AudioClipLoadState.Failed"/> with the reason in <see cref="Error"/>; a
/// streamed file found damaged while it plays stays loaded, ends where the damage starts, and
/// <see cref="Error"/> says so.
/// </summary>
public sealed partial class AudioClip
{
    /// <summary>The rate clips are decoded to unless told otherwise: the mixer's usual output rate.</summary>
    public const int DefaultSampleRate = 48000;

    private volatile AudioClipLoadState _state;
    private float[] _data = [];

    private AudioClip(string name) => Name = name;

    public string Name { get; set; }
    public int Channels { get; private set; }
    public int Frequency { get; private set; }
    /// <summary>Length in frames (samples per channel).</summary>
    public int Samples { get => _samples; private set => _samples = value; }
    private volatile int _samples;
    /// <summary>Length in seconds.</summary>
    public float Length => Frequency > 0 ? (float)Samples / Frequency : 0f;
    public AudioClipLoadState LoadState => _state;
    public bool IsReadyToPlay => _state == AudioClipLoadState.Loaded;
    /// <summary>Why the load failed, or why playback of a damaged file ended early; null otherwise.</summary>
    public string? Error { get => _error; private set => _error = value; }
    private volatile string? _error;
    /// <summary>The rate of the file before it was resampled to <see cref="Frequency"/> (0 for clips made in code).</summary>
    public int SourceFrequency { get; private set; }

    /// <summary>
    /// The file's title, artist and album, known once the clip is ready to play (<see cref="AudioTags.None"/>
    /// before, and for clips without tags or made in code).
    /// </summary>
    public AudioTags Tags { get => _tags; internal set => _tags = value; }
    private volatile AudioTags _tags = AudioTags.None;

    /// <summary>The interleaved samples; empty until loaded.</summary>
    internal float[] Data => _data;

    /// <summary>Raised once when the load ends, loaded or failed, on the thread that finished it.</summary>
    public event Action<AudioClip>? LoadFinished;

    // ---- making clips ----

    /// <summary>An empty clip of the given size, ready to play, for filling in code (captured or synthesised sound).</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples));
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        var clip = new AudioClip(name);
        clip.SetDecoded(new float[(long)lengthSamples * channels], channels, frequency, 0);
        return clip;
    }

    /// <summary>Starts loading an audio file on a worker task; the clip is returned at once in the loading state.</summary>
    public static AudioClip Load(string path, int sampleRate = DefaultSampleRate)
    {
        var clip = NewLoading(Path.GetFileNameWithoutExtension(path));
        Task.Run(() => clip.StreamFromFile(path, sampleRate));
        return clip;
    }

    /// <summary>Starts loading audio bytes on a worker task; <paramref name="fileName"/> names the clip and hints at the format.</summary>
    public static AudioClip FromBytes(byte[] bytes, string fileName, int sampleRate = DefaultSampleRate)
    {
        var clip = NewLoading(Path.GetFileNameWithoutExtension(fileName));
        Task.Run(() => clip.StreamInto(AudioBytes.FromMemory(bytes, fileName), sampleRate));
        return clip;
    }

    /// <summary>Decodes on the calling thread (a worker's, a benchmark's or an exporter's, never the frame loop's).</summary>
    public static AudioClip DecodeNow(byte[] bytes, string fileName, int sampleRate = DefaultSampleRate)
    {
        var clip = NewLoading(Path.GetFileNameWithoutExtension(fileName));
        clip.DecodeInto(bytes, fileName, sampleRate);
        return clip;
    }

    internal static AudioClip NewLoading(string name) => new(name) { _state = AudioClipLoadState.Loading };

    internal void DecodeInto(byte[] bytes, string fileName, int sampleRate)
    {
        try
        {
            var decoded = WaveDecoder.Decode(bytes, fileName, sampleRate);
            Tags = decoded.Tags;
            SetDecoded(decoded.Samples, decoded.Channels, decoded.SampleRate, decoded.SourceSampleRate);
            LoadFinished?.Invoke(this);
        }
        catch (AudioDecodeException e)
        {
            Fail(e.Message);
        }
        catch (Exception e)
        {
            Fail($"\"{fileName}\" could not be decoded: {e.Message}");
        }
    }

    internal void Fail(string error)
    {
        Error = error;
        _data = [];
        _state = AudioClipLoadState.Failed;
        LoadFinished?.Invoke(this);
    }

    private void SetDecoded(float[] samples, int channels, int frequency, int sourceFrequency)
    {
        Channels = channels;
        Frequency = frequency;
        SourceFrequency = sourceFrequency;
        Samples = (int)(samples.LongLength / channels);
        _data = samples;
        _state = AudioClipLoadState.Loaded;
    }

    // ---- reading and writing samples ----

    /// <summary>
    /// Copies interleaved samples starting at frame <paramref name="offsetSamples"/>, wrapping at the end;
    /// false when not loaded. A streamed clip decodes them on the calling thread.
    /// </summary>
    public bool GetData(Span<float> destination, int offsetSamples)
    {
        if (_state != AudioClipLoadState.Loaded) return false;
        if (_stream is not null) return ReadStreamed(destination, offsetSamples);
        if (_data.Length == 0) return false;
        int start = (int)((long)(((offsetSamples % Samples) + Samples) % Samples) * Channels);
        int done = 0;
        while (done < destination.Length)
        {
            int n = Math.Min(destination.Length - done, _data.Length - start);
            _data.AsSpan(start, n).CopyTo(destination[done..]);
            done += n;
            start = 0;
        }
        return true;
    }

    /// <summary>Writes interleaved samples starting at frame <paramref name="offsetSamples"/>, wrapping at the end; false when not loaded or streamed.</summary>
    public bool SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        if (_state != AudioClipLoadState.Loaded || _data.Length == 0) return false;
        int start = (int)((long)(((offsetSamples % Samples) + Samples) % Samples) * Channels);
        int done = 0;
        while (done < source.Length)
        {
            int n = Math.Min(source.Length - done, _data.Length - start);
            source.Slice(done, n).CopyTo(_data.AsSpan(start));
            done += n;
            start = 0;
        }
        return true;
    }

    public override string ToString() => $"{Name} ({LoadState}, {Channels} ch, {Frequency} Hz, {Length:F2} s)";
}
