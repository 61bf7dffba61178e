using System.Buffers.Binary;

namespace Orvanta.Engine;

/// <summary>Reads the last page of an Ogg file from its final bytes, without walking the pages before it.</summary>
internal static class OggPages
{
    private const int TailBytes = 1 << 16;

    /// <summary>
    /// The granule position of the last complete page header in the file's final 64 KB and whether that
    /// page is marked as the stream's last; false when there is none.
    /// </summary>
    public static bool TryReadLast(Stream stream, out long granule, out bool endOfStream)
    {
        granule = 0;
        endOfStream = false;
        var tail = new byte[(int)Math.Min(stream.Length, TailBytes)];
        stream.Position = stream.Length - tail.Length;
        int n = stream.ReadAtLeast(tail, tail.Length, throwOnEndOfStream: false);
        var bytes = tail.AsSpan(0, n);
        for (int at = bytes.LastIndexOf("OggS"u8); at >= 0; at = bytes[..at].LastIndexOf("OggS"u8))
        {
            if (at + 27 > bytes.Length || bytes[at + 4] != 0) continue; // cut inside its header, or not a page
            granule = BinaryPrimitives.ReadInt64LittleEndian(bytes[(at + 6)..]);
            endOfStream = (bytes[at + 5] & 0x04) != 0;
            if (granule < 0) continue; // a page where no packet ends
            return true;
        }
        return false;
    }

    /// <summary>
    /// The samples an Ogg Opus file holds: its last page's position less the pre-skip its first packet
    /// names (the decoder's start-up samples, which are not played); null when the pages do not say.
    /// </summary>
    public static long? OpusFrames(Stream stream)
    {
        Span<byte> head = stackalloc byte[300];
        stream.Position = 0;
        int n = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (n < 27 || !head[..4].SequenceEqual("OggS"u8)) return null;
        int packet = 27 + head[26];
        if (packet + 12 > n || !head.Slice(packet, 8).SequenceEqual("OpusHead"u8)) return null;
        int preSkip = BinaryPrimitives.ReadUInt16LittleEndian(head[(packet + 10)..]);
        if (!TryReadLast(stream, out long granule, out _) || granule <= preSkip) return null;
        return granule - preSkip;
    }
}
