namespace Orvanta.Engine;

/// <summary>
/// Feeds a recorder with a streamed clip's own samples: the file decoded at its own rate and in its
/// own channels, where the mix plays it resampled to the output rate. A lossless file thus reaches the
/// recording sample for sample. Frames [first, end) of the file are decoded on a worker with the same
/// decoder playback uses, never more than <see cref="LeadSeconds"/> ahead of what the owner has
/// allowed (the pictures made so far), so memory stays small however long the music is. Past the
/// file's end, or past damage in it, the track is silence up to <c>end</c>.
/// </summary>
public sealed class SourceTrackInput : IDisposable
{
    /// <summary>How far the sound may run ahead of the pictures: a moment the encoder buffers easily.</summary>
    public const double LeadSeconds = 1;
    private const int ChunkFrames = 4096;

    private readonly object _lock = new();
    private readonly IMediaRecorder _recorder;
    private readonly AudioStreamSource _source;
    private readonly long _first;
    private readonly long? _length;
    private readonly float _gain;
    private readonly int _channels;
    private readonly float[] _chunk;
    private readonly Thread _worker;
    // Guarded by _lock.
    private long _allowed, _done;
    private bool _stopped, _finished;
    private Action? _then;

    /// <param name="first">The file's first frame in the track.</param>
    /// <param name="end">The file frame the track ends before; null to end where the file ends.</param>
    /// <param name="gain">The factor every sample is scaled by (1 keeps them as they are).</param>
    public SourceTrackInput(IMediaRecorder recorder, AudioClip clip, long first, long? end, float gain)
    {
        if (!CanRecord(clip)) throw new RecorderException($"\"{clip.Name}\" cannot be recorded from its file.");
        var s = recorder.Settings;
        if (s.SampleRate != clip.SourceFrequency || s.AudioChannelCount != clip.Channels)
            throw new RecorderException($"The recording takes sound at {s.SampleRate} Hz in {s.AudioChannelCount} channels, but \"{clip.Name}\" is {clip.SourceFrequency} Hz in {clip.Channels}.");
        _recorder = recorder;
        _source = clip.StreamSource!;
        _first = Math.Max(0, first);
        _length = end is { } e ? Math.Max(0, e - _first) : null;
        _gain = gain;
        _channels = clip.Channels;
        _chunk = new float[ChunkFrames * _channels];
        Allow(0);
        _worker = new Thread(Run) { IsBackground = true, Name = "recorder music" };
        _worker.Start();
    }

    /// <summary>
    /// Whether <paramref name="clip"/> is a loaded file whose own samples a recording takes as they are:
    /// channels a speaker layout has, at a rate the encoded track carries.
    /// </summary>
    public static bool CanRecord(AudioClip clip) =>
        clip is { IsReadyToPlay: true, StreamSource: not null } && AudioSystem.SpeakerModeFor(clip.Channels) != 0 && FfmpegCommand.AacCarries(clip.SourceFrequency);

    /// <summary>Why decoding stopped before the file's end (the rest of the track is silence), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Frames committed so far.</summary>
    public long FramesCommitted
    {
        get { lock (_lock) return _done; }
    }

    /// <summary>Lets the worker decode the track up to <paramref name="seconds"/> (plus the lead) from its start.</summary>
    public void Allow(double seconds)
    {
        long frames = (long)Math.Floor((Math.Max(0, seconds) + LeadSeconds) * _source.SampleRate);
        lock (_lock)
        {
            if (frames <= _allowed) return;
            _allowed = frames;
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Lets the worker run to the track's end; <paramref name="then"/> runs on it once the last sample is committed (at once when it already is).</summary>
    public void Complete(Action then)
    {
        bool now;
        lock (_lock)
        {
            _allowed = long.MaxValue;
            now = _finished;
            if (!now) _then = then;
            Monitor.PulseAll(_lock);
        }
        if (now) then();
    }

    private void Run()
    {
        IStreamDecoder? decoder = null;
        bool fileEnded = false;
        try
        {
            while (true)
            {
                int frames;
                lock (_lock)
                {
                    long room = Math.Min(_allowed, _length ?? long.MaxValue) - _done;
                    while (!_stopped && room <= 0 && (_length is null || _done < _length))
                    {
                        Monitor.Wait(_lock);
                        room = Math.Min(_allowed, _length ?? long.MaxValue) - _done;
                    }
                    if (_stopped || room <= 0) break;
                    frames = (int)Math.Min(ChunkFrames, room);
                }
                var block = _chunk.AsSpan(0, frames * _channels);
                if (fileEnded) block.Clear();
                else
                {
                    int got = Decode(ref decoder, block);
                    if (got == 0)
                    {
                        fileEnded = true;
                        if (_length is null) break;
                        continue;
                    }
                    block = block[..(got * _channels)];
                    if (_gain != 1f)
                        for (int i = 0; i < block.Length; i++) block[i] *= _gain;
                }
                _recorder.CommitSamples(block);
                lock (_lock) _done += block.Length / _channels;
            }
        }
        finally
        {
            decoder?.Dispose();
            Action? then;
            lock (_lock)
            {
                _finished = true;
                then = _stopped ? null : _then;
                _then = null;
            }
            then?.Invoke();
        }
    }

    /// <summary>The next frames of the file into <paramref name="block"/>; 0 at its end, or where it is damaged.</summary>
    private int Decode(ref IStreamDecoder? decoder, Span<float> block)
    {
        try
        {
            if (decoder is null)
            {
                decoder = _source.OpenDecoder();
                decoder.Seek(_first);
            }
            return decoder.Read(block);
        }
        catch (Exception e) when (e is AudioDecodeException or IOException or UnauthorizedAccessException)
        {
            Failure = e.Message;
            return 0;
        }
    }

    /// <summary>Stops the worker (the track ends where it is) and waits for it, unless called on it.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            _stopped = true;
            Monitor.PulseAll(_lock);
        }
        if (Thread.CurrentThread != _worker) _worker.Join();
    }
}
