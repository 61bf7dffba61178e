using NVorbis;

namespace Orvanta.Engine;

/// <summary>
/// An Ogg Vorbis file, decoded by NVorbis. Its length is the last page's position (read from the
/// file's end), checked against the size of the file, since a damaged last page can claim any length.
/// </summary>
internal sealed class OggStreamSource : AudioStreamSource
{
    /// <summary>Below this Vorbis does not code even silence: a longer claim cannot be held by the file.</summary>
    private const double MinBytesPerSecond = 100;

    private OggStreamSource(AudioBytes bytes, int channels, int rate, long frames, AudioTags tags)
        : base(bytes, "OGG", channels, rate, frames, exact: true) => Tags = tags;

    public static OggStreamSource Open(AudioBytes bytes)
    {
        string name = bytes.FileName;
        var stream = bytes.Open();
        VorbisReader? reader = null;
        bool handedOn = false;
        try
        {
            long length = stream.Length;
            reader = new VorbisReader(stream, closeOnDispose: true);
            int channels = reader.Channels, rate = reader.SampleRate;
            AudioLimits.CheckFormat(name, channels, rate);
            // The last page's position is the length; NVorbis's own count walks every page of the file.
            long granule;
            using (var end = bytes.Open()) if (!OggPages.TryReadLast(end, out granule, out _)) granule = 0;
            long frames = granule > 0 ? granule : reader.TotalSamples;
            if (frames <= 0) throw AudioLimits.Undecodable(name, "OGG");
            AudioLimits.CheckLength(name, frames, rate, length, MinBytesPerSecond);
            var tags = AudioTags.From(reader.Tags.Title, reader.Tags.Artist, reader.Tags.Album);
            // Reading the headers again (the codebooks above all) costs as much as the open: the first decoder
            // takes this reader, which has decoded nothing yet.
            var source = new OggStreamSource(bytes, channels, rate, frames, tags) { _first = reader };
            handedOn = true;
            return source;
        }
        catch (AudioDecodeException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw AudioLimits.Undecodable(name, "OGG");
        }
        finally
        {
            if (!handedOn)
            {
                reader?.Dispose();
                stream.Dispose();
            }
        }
    }

    private VorbisReader? _first;

    public override IStreamDecoder OpenDecoder() =>
        new OggStreamDecoder(this, Interlocked.Exchange(ref _first, null) ?? new VorbisReader(Bytes.Open(), closeOnDispose: true));
}

internal sealed class OggStreamDecoder : IStreamDecoder
{
    private readonly OggStreamSource _source;
    private readonly VorbisReader _reader;
    private long _frame;
    private bool _fresh = true;
    private float[]? _scratch;

    public OggStreamDecoder(OggStreamSource source, VorbisReader reader)
    {
        _source = source;
        _reader = reader;
    }

    public int Read(Span<float> destination)
    {
        int channels = _source.Channels;
        long left = _source.Frames - _frame;
        if (left <= 0) return 0;
        var span = destination[..(int)(Math.Min(left, destination.Length / channels) * channels)];
        int samples;
        _fresh = false;
        try { samples = _reader.ReadSamples(span); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AudioDecodeException(AudioLimits.Damaged(_source.Bytes.FileName, (double)_frame / _source.SampleRate));
        }
        int frames = samples / channels;
        if (frames == 0)
            throw new AudioDecodeException(AudioLimits.CutOff(_source.Bytes.FileName, (double)_frame / _source.SampleRate));
        AudioLimits.Clamp(span[..(frames * channels)]);
        _frame += frames;
        return frames;
    }

    public void Seek(long frame)
    {
        _frame = Math.Clamp(frame, 0, _source.Frames);
        // NVorbis cannot seek to the start before it has read a page (and a fresh reader is there already).
        if (_fresh && _frame == 0) return;
        bool fresh = _fresh;
        _fresh = false;
        try { _reader.SeekTo(_frame); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The reader cannot seek into the last page of some valid files (its end is trimmed, so the
            // page's positions do not add up); from a page before it, decoding reaches the target.
            if (!SeekFromEarlier(fresh)) throw new AudioDecodeException(AudioLimits.Damaged(_source.Bytes.FileName, (double)_frame / _source.SampleRate));
        }
    }

    /// <summary>Seeks a little before <see cref="_frame"/> and decodes up to it; false when that fails too.</summary>
    private bool SeekFromEarlier(bool fresh)
    {
        int channels = _source.Channels;
        foreach (long back in FallbackDistances)
        {
            long from = Math.Max(0, _frame - back);
            try
            {
                if (from > 0 || !fresh) _reader.SeekTo(from); // a fresh reader is at the start already
                _scratch ??= new float[4096 * channels];
                for (long left = _frame - _reader.SamplePosition; left > 0;)
                {
                    int samples = _reader.ReadSamples(_scratch.AsSpan(0, (int)Math.Min(left, 4096) * channels));
                    if (samples <= 0) break;
                    left -= samples / channels;
                }
                return true;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                if (from == 0) return false;
            }
        }
        return false;
    }

    /// <summary>How far before the target the fallback seeks: a page or two, then a few seconds.</summary>
    private static readonly long[] FallbackDistances = { 8192, 65536, 262144 };

    public void Dispose() => _reader.Dispose();
}
