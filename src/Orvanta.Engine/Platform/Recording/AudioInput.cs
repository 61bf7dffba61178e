namespace Orvanta.Engine;

/// <summary>
/// Feeds a recorder with sound: what one audio source plays (after its volume), or the whole mix.
/// The sound follows the mixer's blocks, so the track keeps time with the pictures: a block in which
/// the source plays nothing (not started yet, ended, loading) goes in as silence. Blocks arrive on the
/// thread that renders the sound and are copied at once; playback is not changed, so the music stays audible.
/// </summary>
public sealed class AudioInput : IDisposable
{
    private readonly IMediaRecorder _recorder;
    private readonly AudioSource? _source;
    private readonly AudioSystem _audio;
    private readonly SourceTap? _sourceTap;
    private readonly MixTap _mixTap;
    private volatile bool _disposed;

    /// <summary>Records what <paramref name="source"/> plays, with silence while it plays nothing.</summary>
    public AudioInput(IMediaRecorder recorder, AudioSource source)
        : this(recorder, source.World.Audio, source) { }

    /// <summary>Records the whole mix of <paramref name="audio"/>, as it is produced.</summary>
    public AudioInput(IMediaRecorder recorder, AudioSystem audio)
        : this(recorder, audio, null) { }

    private AudioInput(IMediaRecorder recorder, AudioSystem audio, AudioSource? source)
    {
        _recorder = recorder;
        _audio = audio;
        _source = source;
        var s = recorder.Settings;
        if (!s.HasAudio) throw new RecorderException("This recording was made without a sound track.");
        if (s.SampleRate != audio.OutputSampleRate || s.AudioChannelCount != audio.OutputChannels)
            throw new RecorderException($"The recording takes sound at {s.SampleRate} Hz in {s.AudioChannelCount} channels, but the audio plays at {audio.OutputSampleRate} Hz in {audio.OutputChannels}.");
        _mixTap = new MixTap(this);
        if (source is not null)
        {
            _sourceTap = new SourceTap();
            source.AddTap(_sourceTap);
        }
        audio.AddTap(_mixTap);
    }

    private void OnMix(ReadOnlySpan<float> mix)
    {
        if (_disposed || _recorder.Failure is not null) return;
        if (_sourceTap is null)
        {
            _recorder.CommitSamples(mix);
            return;
        }
        // The source's taps run before the mix's within one block: what it played is staged by now.
        _recorder.CommitSamples(_sourceTap.Take(mix.Length));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _audio.RemoveTap(_mixTap);
        if (_sourceTap is not null && _source.IsAlive()) _source.RemoveTap(_sourceTap);
    }

    private sealed class MixTap(AudioInput input) : IAudioTap
    {
        public void OnAudioRendered(ReadOnlySpan<float> interleaved, int channels, int sampleRate) => input.OnMix(interleaved);
    }

    /// <summary>Holds the source's latest block until the mix's block of the same samples comes.</summary>
    private sealed class SourceTap : IAudioTap
    {
        private float[] _block = new float[Mixer.BlockFrames * 8];
        private int _length;

        public void OnAudioRendered(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
        {
            if (_block.Length < interleaved.Length) _block = new float[interleaved.Length];
            interleaved.CopyTo(_block);
            _length = interleaved.Length;
        }

        /// <summary>The staged block, or silence when the source rendered none; <paramref name="length"/> samples either way.</summary>
        public ReadOnlySpan<float> Take(int length)
        {
            if (_block.Length < length) _block = new float[length];
            if (_length != length) Array.Clear(_block, 0, length);
            _length = 0;
            return _block.AsSpan(0, length);
        }
    }
}
