namespace Orvanta.Engine;

/// <summary>One MPEG audio frame header (MPEG 1, 2 and 2.5, layers I to III): rate, size and samples of the frame.</summary>
internal readonly record struct Mp3FrameHeader(int Version, int Layer, int SampleRate, int Length, int SamplesPerFrame, int Channels)
{
    private static readonly int[,] Bitrates =
    {
        // MPEG 1 layer I, II, III; MPEG 2/2.5 layer I, II and III (kb/s, index 1 to 14)
        { 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448 },
        { 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384 },
        { 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320 },
        { 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256 },
        { 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160 },
    };
    private static readonly int[] Rates = [44100, 48000, 32000];

    /// <summary>The bytes the frame takes at the lowest bit rate any MPEG audio codes at (8 kb/s).</summary>
    public const double MinBytesPerSecond = 1000;

    /// <summary>Reads a header from four bytes; false when they are not one (free-format frames included).</summary>
    public static bool TryParse(ReadOnlySpan<byte> b, out Mp3FrameHeader header)
    {
        header = default;
        if (b.Length < 4 || b[0] != 0xFF || (b[1] & 0xE0) != 0xE0) return false;
        int versionBits = (b[1] >> 3) & 3, layerBits = (b[1] >> 1) & 3;
        int bitrateIndex = b[2] >> 4, rateIndex = (b[2] >> 2) & 3, padding = (b[2] >> 1) & 1;
        if (versionBits == 1 || layerBits == 0 || bitrateIndex is 0 or 15 || rateIndex == 3) return false;
        int version = versionBits switch { 3 => 1, 2 => 2, _ => 25 };
        int layer = 4 - layerBits;
        int row = version == 1 ? layer - 1 : layer == 1 ? 3 : 4;
        int bitrate = Bitrates[row, bitrateIndex - 1] * 1000;
        int rate = Rates[rateIndex] / (version == 1 ? 1 : version == 2 ? 2 : 4);
        int samples = layer == 1 ? 384 : layer == 2 || version == 1 ? 1152 : 576;
        int length = layer == 1 ? (12 * bitrate / rate + padding) * 4 : samples / 8 * bitrate / rate + padding;
        int channels = (b[3] >> 6) == 3 ? 1 : 2;
        header = new Mp3FrameHeader(version, layer, rate, length, samples, channels);
        return length >= 4;
    }

    /// <summary>True when the two frames can belong to one stream.</summary>
    public bool SameStream(in Mp3FrameHeader other) =>
        Version == other.Version && Layer == other.Layer && SampleRate == other.SampleRate;

    /// <summary>The frame count of a "Xing"/"Info" or "VBRI" header inside this frame, or -1.</summary>
    public long InfoFrameCount(ReadOnlySpan<byte> frame)
    {
        int side = Version == 1 ? (Channels == 1 ? 17 : 32) : (Channels == 1 ? 9 : 17);
        int at = 4 + side;
        if (frame.Length >= at + 12 && (frame.Slice(at, 4).SequenceEqual("Xing"u8) || frame.Slice(at, 4).SequenceEqual("Info"u8)))
        {
            uint flags = (uint)(frame[at + 4] << 24 | frame[at + 5] << 16 | frame[at + 6] << 8 | frame[at + 7]);
            return (flags & 1) != 0 ? (uint)(frame[at + 8] << 24 | frame[at + 9] << 16 | frame[at + 10] << 8 | frame[at + 11]) : 0;
        }
        if (frame.Length >= 36 + 18 && frame.Slice(36, 4).SequenceEqual("VBRI"u8))
            return (uint)(frame[50] << 24 | frame[51] << 16 | frame[52] << 8 | frame[53]);
        return -1;
    }

    /// <summary>
    /// The encoder delay and padding (in samples) of the LAME extension of a "Xing"/"Info" header inside
    /// this frame, or (0, 0) without one: the encoder put silence before the music and after it.
    /// </summary>
    public (int Delay, int Padding) EncoderGap(ReadOnlySpan<byte> frame)
    {
        int side = Version == 1 ? (Channels == 1 ? 17 : 32) : (Channels == 1 ? 9 : 17);
        int at = 4 + side;
        if (frame.Length < at + 8 || !(frame.Slice(at, 4).SequenceEqual("Xing"u8) || frame.Slice(at, 4).SequenceEqual("Info"u8))) return (0, 0);
        int flags = frame[at + 7];
        int lame = at + 8 + ((flags & 1) != 0 ? 4 : 0) + ((flags & 2) != 0 ? 4 : 0) + ((flags & 4) != 0 ? 100 : 0) + ((flags & 8) != 0 ? 4 : 0);
        if (frame.Length < lame + 24) return (0, 0);
        var tag = frame.Slice(lame, 4);
        if (!tag.SequenceEqual("LAME"u8) && !tag.SequenceEqual("Lavc"u8) && !tag.SequenceEqual("Lavf"u8)) return (0, 0);
        int b = lame + 21;
        return (frame[b] << 4 | frame[b + 1] >> 4, (frame[b + 1] & 0x0F) << 8 | frame[b + 2]);
    }
}
