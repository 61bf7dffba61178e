namespace Orvanta.Engine;

/// <summary>
/// One reader of a streamed clip: a worker decodes ahead into a ring of <see cref="BufferSeconds"/>
/// at the clip's rate, and the mixer reads from the ring. A read at another position than the
/// ring's start seeks: inside what is decoded it skips ahead, else decoding restarts at the nearest
/// frame before the target. With looping on, the worker decodes across the end into the start.
///
/// When the ring runs dry a real-time output plays silence for the missing frames (counted in
/// <see cref="Stalls"/>) and never waits; an output on a manual clock waits for the worker, so
/// offline rendering gets every sample. Damage found while decoding ends the clip at that point,
/// with the message in <see cref="Failure"/>.
/// </summary>
internal sealed class ClipStream : IThreadPoolWorkItem, IDisposable
{
    public const double BufferSeconds = 2;
    private const int ChunkFrames = 4096;
    private static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(10);

    private readonly object _lock = new();
    private readonly AudioClip _clip;
    private readonly AudioStreamSource _source;
    private readonly int _channels;
    private readonly float[] _ring;
    private readonly int _capacity;
    private readonly float[] _decoded;
    private readonly float[] _resampled;
    private readonly StreamResampler _resampler;
    private IStreamDecoder? _decoder;

    // Guarded by _lock.
    private int _read, _count;
    /// <summary>Clip frame of the ring's first frame: where the reader is.</summary>
    private long _head;
    /// <summary>Clip frame the next frame the worker adds has (behind <see cref="_head"/> after a stall).</summary>
    private long _tail;
    private long _end = -1;
    private bool _loop, _pumping, _idleAtEnd, _disposed;
    private long _seekTarget = -1;
    private int _generation;
    /// <summary>Decoding has (re)started and has not delivered yet: silence now is the start-up of a seek, not a stall.</summary>
    private bool _starting = true;

    public ClipStream(AudioClip clip, AudioStreamSource source)
    {
        _clip = clip;
        _source = source;
        _channels = source.Channels;
        _capacity = (int)(BufferSeconds * clip.Frequency);
        _ring = new float[_capacity * _channels];
        _decoded = new float[ChunkFrames * _channels];
        _resampler = new StreamResampler(_channels, source.SampleRate, clip.Frequency, ChunkFrames);
        _resampled = new float[((int)_resampler.OutputFrames(ChunkFrames) + 2 * Resampler.Taps) * _channels];
        _resampler.Restart(0);
    }

    /// <summary>Why decoding stopped early, or null.</summary>
    public string? Failure { get; private set; }
    /// <summary>Times a read found the ring dry and played silence, not counting the moment a start or seek takes to decode.</summary>
    public int Stalls { get; private set; }
    private bool _stallReported;

    /// <summary>True once, after the first stall: the stall is logged once however often it happens.</summary>
    public bool TakeStallReport()
    {
        lock (_lock)
        {
            if (Stalls == 0 || _stallReported) return false;
            _stallReported = true;
            return true;
        }
    }

    /// <summary>Decodes the first <paramref name="frames"/> frames on the calling thread (the loader's), so playback starts at once.</summary>
    public void Prefill(int frames)
    {
        lock (_lock)
        {
            if (_pumping) return;
            _pumping = true;
        }
        while (true)
        {
            lock (_lock)
            {
                if (_count >= Math.Min(frames, _capacity / 2) || _idleAtEnd || _disposed)
                {
                    _pumping = false;
                    return;
                }
            }
            if (!PumpOnce()) return;
        }
    }

    /// <summary>Starts decoding at <paramref name="frame"/> unless the ring already reaches it.</summary>
    public void Prepare(long frame)
    {
        lock (_lock) Reposition(frame);
    }

    /// <summary>
    /// Reads up to <paramref name="frames"/> frames at clip frame <paramref name="position"/> into
    /// <paramref name="destination"/> (interleaved in the clip's channels); returns the frames read,
    /// fewer only at the end. <paramref name="next"/> is the position after them.
    /// </summary>
    public int Read(Span<float> destination, int frames, long position, bool loop, bool wait, out long next)
    {
        int done = 0;
        lock (_lock)
        {
            _loop = loop;
            if (position != _head) Reposition(position);
            var deadline = DateTime.UtcNow + LongestWait;
            while (done < frames)
            {
                if (_end >= 0 && _head >= _end)
                {
                    if (!loop || Failure is not null || _end == 0) break;
                    _head = 0;
                    if (_count == 0 && _idleAtEnd) RequestSeek(0);
                    continue;
                }
                if (_count == 0)
                {
                    if (wait && DateTime.UtcNow < deadline)
                    {
                        Schedule();
                        Monitor.Wait(_lock, LongestWait);
                        continue;
                    }
                    int missing = frames - done;
                    if (_end >= 0) missing = (int)Math.Min(missing, _end - _head);
                    destination.Slice(done * _channels, missing * _channels).Clear();
                    _head += missing;
                    done += missing;
                    if (!_starting) Stalls++;
                    break;
                }
                int n = Math.Min(frames - done, _count);
                if (_end >= 0) n = (int)Math.Min(n, _end - _head);
                int first = Math.Min(n, _capacity - _read);
                _ring.AsSpan(_read * _channels, first * _channels).CopyTo(destination[(done * _channels)..]);
                _ring.AsSpan(0, (n - first) * _channels).CopyTo(destination[((done + first) * _channels)..]);
                _read = (_read + n) % _capacity;
                _count -= n;
                _head += n;
                done += n;
            }
            if (_capacity - _count >= _capacity / 4) Schedule();
            next = _head;
        }
        return done;
    }

    /// <summary>True when <paramref name="position"/> is the clip's end, as far as decoding has found it.</summary>
    public bool IsAtEnd(long position)
    {
        lock (_lock) return _end >= 0 && position >= _end;
    }

    private void Reposition(long frame)
    {
        if (frame == _head) return;
        long ahead = frame - _head;
        if (ahead > 0 && ahead < _count && (_end < 0 || frame < _end))
        {
            _read = (int)((_read + ahead) % _capacity);
            _count -= (int)ahead;
            _head = frame;
            Schedule();
            return;
        }
        _head = frame;
        RequestSeek(frame);
    }

    private void RequestSeek(long frame)
    {
        _generation++;
        _seekTarget = frame;
        _count = 0;
        _read = 0;
        _tail = frame;
        _idleAtEnd = false;
        _starting = true;
        Schedule();
    }

    private void Schedule()
    {
        if (_pumping || _disposed || (_idleAtEnd && _seekTarget < 0)) return;
        _pumping = true;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (PumpOnce()) { }
    }

    /// <summary>Decodes one chunk into the ring; false when there is nothing to do (ring full, end, closed).</summary>
    private bool PumpOnce()
    {
        int generation;
        long seek;
        long tail;
        IStreamDecoder? closing = null;
        bool stop = false;
        lock (_lock)
        {
            seek = _seekTarget;
            bool full = _capacity - _count < _resampled.Length / _channels;
            if (_disposed || (seek < 0 && (_idleAtEnd || full)))
            {
                _pumping = false;
                stop = true;
                if (_disposed) (closing, _decoder) = (_decoder, null);
            }
            _seekTarget = -1;
            generation = _generation;
            tail = _tail;
        }
        if (stop)
        {
            closing?.Dispose();
            return false;
        }
        int produced;
        bool ended = false;
        string? failure = null;
        try
        {
            _decoder ??= _source.OpenDecoder();
            if (seek >= 0)
            {
                _resampler.Restart(seek);
                _decoder.Seek(_resampler.InputFrame);
                tail = seek;
            }
            produced = Produce(out ended);
        }
        catch (Exception e) when (e is AudioDecodeException or IOException or UnauthorizedAccessException)
        {
            produced = 0;
            failure = e.Message;
        }
        lock (_lock)
        {
            if (generation != _generation) return true; // a seek came meanwhile: this chunk is stale
            Append(produced, tail);
            tail += produced;
            _tail = tail;
            if (failure is not null || ended)
            {
                if (failure is not null) Failure ??= failure;
                _end = tail;
                _clip.OnStreamEnded(tail, failure);
                if (_loop && failure is null && tail > 0)
                {
                    _generation++;
                    _seekTarget = 0;
                    _tail = 0;
                    generation = _generation;
                }
                else _idleAtEnd = true;
            }
            Monitor.PulseAll(_lock);
        }
        return true;
    }

    /// <summary>Decodes and converts one chunk into <see cref="_resampled"/>; the frames made.</summary>
    private int Produce(out bool ended)
    {
        ended = false;
        int total = 0;
        int room = _resampled.Length / _channels;
        while (total == 0)
        {
            int take = Math.Min(ChunkFrames, _resampler.Room);
            if (take > 0 && !_resampler.Finished)
            {
                int n = _decoder!.Read(_decoded.AsSpan(0, take * _channels));
                if (n == 0) _resampler.EndOfInput();
                else _resampler.Write(_decoded.AsSpan(0, n * _channels));
            }
            total += _resampler.Read(_resampled.AsSpan(0, room * _channels));
            if (_resampler.Finished)
            {
                ended = true;
                break;
            }
        }
        return total;
    }

    /// <summary>Adds frames that start at clip frame <paramref name="from"/>; frames the reader has passed are dropped.</summary>
    private void Append(int frames, long from)
    {
        int skip = 0;
        if (_count == 0)
        {
            // The reader may have gone on without these frames (a stall) or be waiting at the end to loop.
            long wanted = _end >= 0 && _head >= _end && _loop ? 0 : _head;
            if (from < wanted) skip = (int)Math.Min(frames, wanted - from);
        }
        int n = Math.Min(frames - skip, _capacity - _count);
        int write = (_read + _count) % _capacity;
        var src = _resampled.AsSpan(skip * _channels, n * _channels);
        int first = Math.Min(n, _capacity - write);
        src[..(first * _channels)].CopyTo(_ring.AsSpan(write * _channels));
        src[(first * _channels)..].CopyTo(_ring);
        _count += n;
        if (n > 0) _starting = false;
    }

    /// <summary>Stops the worker and closes the file; a worker in the middle of a chunk closes it when the chunk is done.</summary>
    public void Dispose()
    {
        IStreamDecoder? decoder = null;
        lock (_lock)
        {
            _disposed = true;
            if (!_pumping) (decoder, _decoder) = (_decoder, null);
            Monitor.PulseAll(_lock);
        }
        decoder?.Dispose();
    }
}
