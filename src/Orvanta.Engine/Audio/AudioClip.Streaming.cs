namespace Orvanta.Engine;

public sealed partial class AudioClip
{
    /// <summary>Decoded ahead of playback when a clip loads: enough to start at once.</summary>
    private const double PrefillSeconds = 0.25;

    private AudioStreamSource? _stream;
    /// <summary>The reader made by the load (already holding the start), kept for the first source that plays.</summary>
    private ClipStream? _parked;

    /// <summary>The file a streamed clip is decoded from, at the file's own rate; null for clips held whole.</summary>
    internal AudioStreamSource? StreamSource => _stream;

    /// <summary>True for a clip decoded as it plays rather than held whole.</summary>
    public bool IsStreamed => _stream is not null;

    /// <summary>True once <see cref="Samples"/> is the exact length (always for clips held whole).</summary>
    public bool LengthIsExact => _stream is null || _stream.LengthIsExact;

    /// <summary>Loads a file streamed; false when the file itself could not be read (as opposed to decoded).</summary>
    internal bool StreamFromFile(string path, int sampleRate)
    {
        AudioBytes bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.CanSeek)
            {
                bytes = AudioBytes.FromFile(path);
            }
            else
            {
                // A pipe or device can be read once only: its bytes are taken whole and played from memory.
                using var memory = new MemoryStream();
                stream.CopyTo(memory);
                bytes = AudioBytes.FromMemory(memory.ToArray(), Path.GetFileName(path));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail($"The audio file \"{path}\" cannot be read: {e.Message}");
            return false;
        }
        return StreamInto(bytes, sampleRate, path);
    }

    /// <summary>
    /// Reads the headers, decodes the first moment and turns ready; QOA is decoded whole instead.
    /// False when the bytes could not be read.
    /// </summary>
    internal bool StreamInto(AudioBytes bytes, int sampleRate, string? path = null)
    {
        string fileName = bytes.FileName;
        try
        {
            if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
            var kind = AudioFormats.Identify(bytes);
            var source = AudioFormats.OpenSource(bytes, kind);
            if (source is null)
            {
                using var stream = bytes.Open();
                using var memory = new MemoryStream();
                stream.CopyTo(memory);
                DecodeInto(memory.ToArray(), fileName, sampleRate);
                return true;
            }
            Channels = source.Channels;
            Frequency = sampleRate;
            SourceFrequency = source.SampleRate;
            Tags = source.Tags;
            Samples = ClipFrames(source, source.Frames);
            _stream = source;
            source.ExactLengthFound += frames => Samples = ClipFrames(source, frames);
            var reader = new ClipStream(this, source);
            reader.Prefill((int)(PrefillSeconds * sampleRate));
            if (reader.Failure is { } failure && (Samples == 0 || reader.IsAtEnd(0)))
            {
                reader.Dispose();
                _stream = null;
                Fail(failure);
                return true;
            }
            _parked = reader;
            _state = AudioClipLoadState.Loaded;
            LoadFinished?.Invoke(this);
            source.Scan();
            return true;
        }
        catch (AudioDecodeException e)
        {
            _stream = null;
            Fail(e.Message);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _stream = null;
            Fail(path is null ? $"\"{fileName}\" could not be read: {e.Message}" : $"The audio file \"{path}\" cannot be read: {e.Message}");
            return false;
        }
    }

    private int ClipFrames(AudioStreamSource source, long sourceFrames) =>
        (int)Math.Min(int.MaxValue, Resampler.OutputFrames(sourceFrames, source.SampleRate, Frequency));

    /// <summary>A reader for one source: the one the load prepared, else a new one.</summary>
    internal ClipStream OpenReader() => Interlocked.Exchange(ref _parked, null) ?? new ClipStream(this, _stream!);

    /// <summary>Keeps a reader a source no longer needs for the next one (rewound to the start), or closes it.</summary>
    internal void ReturnReader(ClipStream reader)
    {
        if (Interlocked.CompareExchange(ref _parked, reader, null) is null) reader.Prepare(0);
        else reader.Dispose();
    }

    /// <summary>A reader found where the clip ends: the exact length, and why it ends early when it does.</summary>
    internal void OnStreamEnded(long frames, string? failure)
    {
        if (frames > 0 && frames < int.MaxValue) Samples = (int)frames;
        if (failure is not null) Error ??= failure;
    }

    private bool ReadStreamed(Span<float> destination, int offsetSamples)
    {
        using var reader = new ClipStream(this, _stream!);
        int total = Math.Max(1, Samples);
        long position = ((offsetSamples % total) + total) % total;
        int frames = destination.Length / Channels;
        int done = 0;
        while (done < frames)
        {
            int n = reader.Read(destination[(done * Channels)..], frames - done, position, loop: true, wait: true, out position);
            if (n == 0) break;
            done += n;
        }
        destination[(done * Channels)..].Clear();
        return true;
    }
}
