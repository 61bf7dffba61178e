using NVorbis;

namespace Orvanta.Engine;

/// <summary>
/// An Ogg Vorbis file, decoded by NVorbis. Its length is the last page's position, checked against
/// the size of the file, since a damaged last page can claim any length.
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
        try
        {
            long length = stream.Length;
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            int channels = reader.Channels, rate = reader.SampleRate;
            AudioLimits.CheckFormat(name, channels, rate);
            long frames = reader.TotalSamples;
            if (frames <= 0) throw AudioLimits.Undecodable(name, "OGG");
            AudioLimits.CheckLength(name, frames, rate, length, MinBytesPerSecond);
            var tags = AudioTags.From(reader.Tags.Title, reader.Tags.Artist, reader.Tags.Album);
            return new OggStreamSource(bytes, channels, rate, frames, tags);
        }
        catch (AudioDecodeException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw AudioLimits.Undecodable(name, "OGG");
        }
        finally
        {
            stream.Dispose();
        }
    }

    public override IStreamDecoder OpenDecoder() => new OggStreamDecoder(this);
}

internal sealed class OggStreamDecoder : IStreamDecoder
{
    private readonly OggStreamSource _source;
    private readonly VorbisReader _reader;
    private long _frame;

    public OggStreamDecoder(OggStreamSource source)
    {
        _source = source;
        _reader = new VorbisReader(source.Bytes.Open(), closeOnDispose: true);
    }

    public int Read(Span<float> destination)
    {
        int channels = _source.Channels;
        long left = _source.Frames - _frame;
        if (left <= 0) return 0;
        var span = destination[..(int)(Math.Min(left, destination.Length / channels) * channels)];
        int samples;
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
        try { _reader.SeekTo(_frame); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AudioDecodeException(AudioLimits.Damaged(_source.Bytes.FileName, (double)_frame / _source.SampleRate));
        }
    }

    public void Dispose() => _reader.Dispose();
}
