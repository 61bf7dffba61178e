/*
 * Opens WAV files and turns their samples into floats a block at a time. Open walks the chunks up
 * to the sample data and hands what it found to Create, which checks format and lengths before
 * building the source. OpenDecoder then gives a decoder that keeps its own frame position and
 * takes offset, sample layout and frame counts from the source, whose properties have no setters.
 * The source carries two lengths, the frames declared and the frames held, and the decoder uses
 * the gap between them to tell a normal end from a cut-off file.
 */
using System.Buffers.Binary;

namespace Orvanta.Engine;

/// <summary>
/// A RIFF WAVE file of integer PCM (8, 16, 24 or 32 bits) or float samples (32 or 64 bits). The
/// data chunk's declared size must fit in the file (a file that holds most of it plays up to where
/// it is cut off); a size of 0 or 0xFFFFFFFF, written by recorders that never finished the header,
/// means "to the end of the file".
/// </summary>
internal sealed class WavStreamSource : AudioStreamSource
{
    private const ushort Pcm = 1, IeeeFloat = 3, Extensible = 0xFFFE;
    /// <summary>A LIST chunk larger than this is not read for tags.</summary>
    private const uint MaxInfoBytes = 1 << 16;

    private WavStreamSource(AudioBytes bytes, int channels, int rate, long frames, long dataOffset, int bits, bool isFloat, long heldFrames, AudioTags tags)
        : base(bytes, "WAV", channels, rate, frames, exact: true)
    {
        Tags = tags;
        DataOffset = dataOffset;
        Bits = bits;
        IsFloat = isFloat;
        HeldFrames = heldFrames;
    }

    public long DataOffset { get; }
    public int Bits { get; }
    public bool IsFloat { get; }
    /// <summary>
    /// Bytes of one frame across the channels, worked out from the format: 2 channels of 24 bits
    /// give 6.
    /// </summary>
    public int BlockAlign => Channels * Bits / 8;
    /// <summary>Frames the file really holds; fewer than declared when it is cut off.</summary>
    public long HeldFrames { get; }

    /// <summary>
    /// Returns at the first data chunk, so the format chunk must come before it and tags stored
    /// after it are not picked up. Running out of chunks without finding one throws.
    /// </summary>
    public static WavStreamSource Open(AudioBytes bytes)
    {
        string name = bytes.FileName;
        using var stream = bytes.Open();
        long length = stream.Length;
        Span<byte> head = stackalloc byte[12];
        if (stream.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12) throw AudioLimits.Undecodable(name, "WAV");
        int channels = 0, rate = 0, bits = 0;
        ushort tag = 0;
        bool haveFormat = false;
        var tags = AudioTags.None;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[40];
        while (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long bodyAt = stream.Position;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                // Takes up to 40 bytes, enough for the extensible form, but needs only the 16 of
                // the basic one; a chunk declaring 10 bytes gives n = 10 and is refused.
                int n = stream.ReadAtLeast(fmt[..(int)Math.Min(size, 40u)], (int)Math.Min(size, 16u), throwOnEndOfStream: false);
                if (n < 16) throw AudioLimits.Undecodable(name, "WAV");
                tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                // The field is unsigned, so it is capped before the cast, which could otherwise
                // turn a huge rate negative.
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The extensible form keeps the real format in the first two bytes of its
                // sub-format at offset 24, hence the need for 26 bytes.
                if (tag == Extensible && n >= 26) tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                haveFormat = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat) throw AudioLimits.Undecodable(name, "WAV");
                return Create(bytes, tag, channels, rate, bits, size, bodyAt, length, tags);
            }
            else if (chunk[..4].SequenceEqual("LIST"u8) && size is >= 4 and <= MaxInfoBytes)
            {
                var list = new byte[size];
                int n = stream.ReadAtLeast(list, list.Length, throwOnEndOfStream: false);
                if (list.AsSpan(0, n).StartsWith("INFO"u8)) tags = InfoTags(list.AsSpan(4, n - 4));
            }
            // Counts from the chunk's start because the branches above read varying amounts.
            // Chunks are padded to an even size: a body at 100 with size 5 puts the next header at
            // 106.
            stream.Position = bodyAt + size + (size & 1);
            if (stream.Position >= length) break;
        }
        throw AudioLimits.Undecodable(name, "WAV");
    }

    /// <summary>The title, artist and album of a LIST INFO chunk's entries (zero-ended text, each padded to an even size).</summary>
    private static AudioTags InfoTags(ReadOnlySpan<byte> info)
    {
        string? title = null, artist = null, album = null;
        for (int at = 0; at + 8 <= info.Length;)
        {
            var id = info.Slice(at, 4);
            // A declared length beyond the chunk is cut to the bytes that remain; the loop
            // condition keeps that remainder from going negative.
            int length = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(info[(at + 4)..]), (uint)(info.Length - at - 8));
            var text = info.Slice(at + 8, length);
            int end = text.IndexOf((byte)0);
            string value = System.Text.Encoding.UTF8.GetString(end >= 0 ? text[..end] : text);
            if (id.SequenceEqual("INAM"u8)) title = value;
            else if (id.SequenceEqual("IART"u8)) artist = value;
            else if (id.SequenceEqual("IPRD"u8)) album = value;
            at += 8 + length + (length & 1);
        }
        return AudioTags.From(title, artist, album);
    }

    private static WavStreamSource Create(AudioBytes bytes, ushort tag, int channels, int rate, int bits, uint size, long dataOffset, long length, AudioTags tags)
    {
        string name = bytes.FileName;
        bool isFloat = tag == IeeeFloat;
        // Convert relies on this list: its default case is right only because 64-bit float is the
        // one remaining combination.
        bool known = (tag == Pcm && bits is 8 or 16 or 24 or 32) || (isFloat && bits is 32 or 64);
        if (!known)
            throw new AudioDecodeException($"\"{name}\" is a WAV file of a kind that cannot be played (format {tag}, {bits} bits); 8 to 32-bit PCM and float WAV files can.");
        AudioLimits.CheckFormat(name, channels, rate);
        int block = channels * bits / 8;
        // Whole frames between the data offset and the end of the file; an incomplete last frame
        // is not counted.
        long held = Math.Max(0, length - dataOffset) / block;
        long declared = size is 0 or uint.MaxValue ? held : size / block;
        if (declared == 0 || held == 0) throw AudioLimits.Undecodable(name, "WAV");
        AudioLimits.CheckLength(name, declared, rate, long.MaxValue, 0);
        // Uncompressed sound has exactly one size: a header promising much more than is there is damaged.
        if (held < declared * 0.9)
            AudioLimits.CheckLength(name, declared, rate, held * block, (double)rate * block);
        // Held is capped at declared because it also counts chunks that follow the data. With 1000
        // frames declared and 950 present, Frames is 1000 and HeldFrames 950.
        return new WavStreamSource(bytes, channels, rate, declared, dataOffset, bits, isFloat, Math.Min(held, declared), tags);
    }

    public override IStreamDecoder OpenDecoder() => new WavStreamDecoder(this);
}

/// <summary>Reads the samples of a <see cref="WavStreamSource"/> straight from its data chunk.</summary>
internal sealed class WavStreamDecoder : IStreamDecoder
{
    private readonly WavStreamSource _source;
    private readonly Stream _stream;
    private byte[] _bytes = [];
    private long _frame;

    public WavStreamDecoder(WavStreamSource source)
    {
        _source = source;
        _stream = source.Bytes.Open();
        _stream.Position = source.DataOffset;
    }

    /// <summary>
    /// Returns the number of frames written, 0 at the normal end. The destination must have room
    /// for at least one frame, since reading none counts as a cut-off.
    /// </summary>
    public int Read(Span<float> destination)
    {
        int channels = _source.Channels, block = _source.BlockAlign;
        long left = _source.HeldFrames - _frame;
        if (left <= 0)
        {
            // A cut-off file first delivers the frames it holds and throws only on the following
            // call, so the sound before the cut is still played.
            if (_source.HeldFrames < _source.Frames && _frame < _source.Frames)
                throw new AudioDecodeException(AudioLimits.CutOff(_source.Bytes.FileName, (double)_frame / _source.SampleRate));
            return 0;
        }
        int frames = (int)Math.Min(left, destination.Length / channels);
        int need = frames * block;
        if (_bytes.Length < need) _bytes = new byte[need];
        int got = _stream.ReadAtLeast(_bytes.AsSpan(0, need), need, throwOnEndOfStream: false);
        // Fewer bytes than asked for means the stream ended early; only whole frames are
        // converted.
        frames = got / block;
        if (frames == 0) throw new AudioDecodeException(AudioLimits.CutOff(_source.Bytes.FileName, (double)_frame / _source.SampleRate));
        Convert(_bytes.AsSpan(0, frames * block), destination[..(frames * channels)]);
        _frame += frames;
        return frames;
    }

    /// <summary>
    /// Fills d completely, so b must hold exactly as many samples. Integer samples are divided by
    /// their full scale and stay within -1 to 1; float files can exceed that, so only they are
    /// clamped.
    /// </summary>
    private void Convert(ReadOnlySpan<byte> b, Span<float> d)
    {
        switch (_source.Bits, _source.IsFloat)
        {
            case (8, false):
                // 8-bit samples are unsigned with silence at 128: 0 becomes -1 and 255 about
                // 0.992.
                for (int i = 0; i < d.Length; i++) d[i] = (b[i] - 128) / 128f;
                break;
            case (16, false):
                for (int i = 0; i < d.Length; i++) d[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(2 * i)..]) / 32768f;
                break;
            case (24, false):
                // The signed cast of the top byte carries the sign: FF FF FF gives -1 before the
                // division, not 16777215.
                for (int i = 0; i < d.Length; i++) d[i] = ((b[3 * i] | b[3 * i + 1] << 8 | (sbyte)b[3 * i + 2] << 16)) / 8388608f;
                break;
            case (32, false):
                // Dividing as double keeps all 32 bits until the single rounding to float.
                for (int i = 0; i < d.Length; i++) d[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(b[(4 * i)..]) / 2147483648.0);
                break;
            case (32, true):
                for (int i = 0; i < d.Length; i++) d[i] = BinaryPrimitives.ReadSingleLittleEndian(b[(4 * i)..]);
                AudioLimits.Clamp(d);
                break;
            default:
                for (int i = 0; i < d.Length; i++) d[i] = (float)BinaryPrimitives.ReadDoubleLittleEndian(b[(8 * i)..]);
                AudioLimits.Clamp(d);
                break;
        }
    }

    /// <summary>
    /// Frame counter and stream position must move together. With data at 44 and 4-byte frames,
    /// frame 100 is byte 444. A target past the held frames lands on their end, where the next Read
    /// returns 0 or reports the cut.
    /// </summary>
    public void Seek(long frame)
    {
        _frame = Math.Clamp(frame, 0, _source.HeldFrames);
        _stream.Position = _source.DataOffset + _frame * _source.BlockAlign;
    }

    public void Dispose() => _stream.Dispose();
}
