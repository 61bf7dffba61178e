/*
 * Finds the title, artist and album of an MP3 by trying the ID3v2 tag at the stream's start, then
 * the ID3v1 tag in its last 128 bytes. Read is the way in: it calls ReadV2, which walks the frames
 * and has Text decode the ones it wants, and turns to ReadV1 only when that gave nothing. The
 * stream must be seekable, because both readers set its position, and it is left wherever the last
 * read ended.
 */
using System.Text;

namespace Orvanta.Engine;

/// <summary>
/// Reads the title, artist and album of an MP3 file: from the ID3v2 tag at its start (versions 2.2
/// to 2.4, text frames in any of their four encodings), else from the ID3v1 tag in its last 128 bytes.
/// A damaged tag gives no tags; it never stops the file from playing.
/// </summary>
internal static class Id3Tags
{
    /// <summary>
    /// Bounds the buffer, since the header can claim up to 268,435,455 bytes; frames beyond the
    /// first 1,048,576 bytes are not seen.
    /// </summary>
    private const int MaxTagBytes = 1 << 20;

    public static AudioTags Read(Stream stream)
    {
        try
        {
            // The two tags are not merged: one field found in ID3v2 is enough for ID3v1 to be
            // ignored.
            var v2 = ReadV2(stream);
            return v2.IsEmpty ? ReadV1(stream) : v2;
        }
        catch (Exception e) when (e is IOException or ArgumentException or DecoderFallbackException)
        {
            return AudioTags.None;
        }
    }

    private static AudioTags ReadV2(Stream stream)
    {
        stream.Position = 0;
        Span<byte> h = stackalloc byte[10];
        if (stream.ReadAtLeast(h, 10, throwOnEndOfStream: false) < 10 || !h[..3].SequenceEqual("ID3"u8)) return AudioTags.None;
        int version = h[3];
        if (version < 2 || version > 4) return AudioTags.None;
        int size = Syncsafe(h[6..]);
        var body = new byte[Math.Min(size, MaxTagBytes)];
        int got = stream.ReadAtLeast(body, body.Length, throwOnEndOfStream: false);
        // A file that ends inside its tag yields fewer bytes than claimed, so the walk is limited
        // to those read.
        var tag = body.AsSpan(0, got);
        int pos = 0;
        // Version 2.4 counts the size field in the extended header's size; 2.3 does not, hence the
        // extra 4.
        if (version >= 3 && (h[5] & 0x40) != 0 && tag.Length >= 4)
            pos = version == 4 ? Syncsafe(tag) : 4 + BigEndian(tag[..4]); // an extended header comes first
        int idLength = version == 2 ? 3 : 4, headerLength = version == 2 ? 6 : 10;
        string? title = null, artist = null, album = null;
        // A zero where a frame id should start means padding, so the frames are over.
        while (pos + headerLength <= tag.Length && tag[pos] != 0)
        {
            string id = Encoding.ASCII.GetString(tag.Slice(pos, idLength));
            int length = version switch
            {
                2 => tag[pos + 3] << 16 | tag[pos + 4] << 8 | tag[pos + 5],
                3 => BigEndian(tag.Slice(pos + 4, 4)),
                _ => Syncsafe(tag[(pos + 4)..]),
            };
            pos += headerLength;
            // A size with its top bit set comes out of BigEndian negative. Breaking keeps the
            // fields already found.
            if (length < 0 || pos + length > tag.Length) break;
            var content = tag.Slice(pos, length);
            switch (id)
            {
                // The first frame that gives text wins; one too short for Text gives null and
                // leaves the field to a later frame.
                case "TIT2" or "TT2": title ??= Text(content); break;
                case "TPE1" or "TP1": artist ??= Text(content); break;
                case "TALB" or "TAL": album ??= Text(content); break;
            }
            pos += length;
        }
        return AudioTags.From(title, artist, album);
    }

    private static AudioTags ReadV1(Stream stream)
    {
        if (stream.Length < 128) return AudioTags.None;
        stream.Position = stream.Length - 128;
        Span<byte> t = stackalloc byte[128];
        if (stream.ReadAtLeast(t, 128, throwOnEndOfStream: false) < 128 || !t[..3].SequenceEqual("TAG"u8)) return AudioTags.None;
        return AudioTags.From(Latin1(t.Slice(3, 30)), Latin1(t.Slice(33, 30)), Latin1(t.Slice(63, 30)));
    }

    /// <summary>A text frame: its first byte names the encoding; several values are separated by a zero.</summary>
    private static string? Text(ReadOnlySpan<byte> content)
    {
        if (content.Length < 2) return null;
        var text = content[1..];
        string value = content[0] switch
        {
            0 => Latin1(text),
            1 => Unicode(text),
            2 => Encoding.BigEndianUnicode.GetString(text[..(text.Length & ~1)]),
            3 => Encoding.UTF8.GetString(text),
            _ => "",
        };
        // Only the first of several values is kept: "A\0B" gives "A".
        int end = value.IndexOf('\0');
        return end >= 0 ? value[..end] : value;
    }

    private static string Unicode(ReadOnlySpan<byte> text)
    {
        // Without a byte order mark the text is taken as little-endian. An odd last byte is
        // dropped, so 7 bytes decode as 6.
        if (text.Length >= 2 && text[0] == 0xFE && text[1] == 0xFF) return Encoding.BigEndianUnicode.GetString(text[2..][..((text.Length - 2) & ~1)]);
        if (text.Length >= 2 && text[0] == 0xFF && text[1] == 0xFE) text = text[2..];
        return Encoding.Unicode.GetString(text[..(text.Length & ~1)]);
    }

    private static string Latin1(ReadOnlySpan<byte> text)
    {
        int end = text.IndexOf((byte)0);
        return Encoding.Latin1.GetString(end >= 0 ? text[..end] : text);
    }

    /// <summary>
    /// Seven bits count per byte: 00 00 02 01 is 2 * 128 + 1 = 257 here, but 513 in BigEndian.
    /// </summary>
    private static int Syncsafe(ReadOnlySpan<byte> b) => (b[0] & 0x7F) << 21 | (b[1] & 0x7F) << 14 | (b[2] & 0x7F) << 7 | (b[3] & 0x7F);

    private static int BigEndian(ReadOnlySpan<byte> b) => b[0] << 24 | b[1] << 16 | b[2] << 8 | b[3];
}
