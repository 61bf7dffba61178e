using System.IO.Compression;
using Orvanta.Engine;

namespace Orvanta.TestPictures;

/// <summary>Small picture files that are damaged or declare more than they hold, built in memory.</summary>
public static class HostilePictures
{
    /// <summary>A valid 64×64 JPEG (starts with the start marker and a JFIF header segment).</summary>
    public static byte[] Jpeg()
    {
        var texture = new Texture2D(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++) texture.SetPixel(x, y, new Color(x / 64f, y / 64f, 0.5f, 1f));
        return texture.EncodeToJPG(85);
    }

    /// <summary>A start marker and one segment whose length runs far past the end of the file, <paramref name="total"/> bytes in all.</summary>
    public static byte[] OverlongSegment(byte marker, int total)
    {
        var bytes = new byte[total];
        new Random(marker).NextBytes(bytes);
        bytes[0] = 0xFF; bytes[1] = 0xD8; bytes[2] = 0xFF; bytes[3] = marker;
        bytes[4] = 0xFF; bytes[5] = 0xF0;
        if (marker == 0xE1 && total >= 12) "Exif\0\0"u8.CopyTo(bytes.AsSpan(6));
        return bytes;
    }

    /// <summary>The JPEG malformations that made a decoder loop for ever: cut-off header, comment and EXIF segments,
    /// files cut after 6 to 18 bytes, and random bytes after the start marker.</summary>
    public static IEnumerable<(string Name, byte[] Data)> MalformedJpegs()
    {
        yield return ("overlong-600.jpg", OverlongSegment(0xE0, 600));
        yield return ("cut-app0.jpg", OverlongSegment(0xE0, 14));
        yield return ("cut-comment.jpg", OverlongSegment(0xFE, 40));
        yield return ("cut-exif.jpg", OverlongSegment(0xE1, 120));
        var whole = Jpeg();
        for (int n = 6; n <= 18; n += 3) yield return ($"cut-after-{n}.jpg", whole[..n]);
        for (int seed = 1; seed <= 3; seed++)
        {
            var bytes = new byte[200 * seed];
            new Random(seed).NextBytes(bytes);
            bytes[0] = 0xFF; bytes[1] = 0xD8; bytes[2] = 0xFF;
            yield return ($"random-{seed}.jpg", bytes);
        }
    }

    /// <summary>A grey PNG that declares <paramref name="width"/>×<paramref name="height"/> and holds only its first <paramref name="rows"/> rows.</summary>
    public static byte[] Png(int width, int height, int rows)
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        var header = new byte[13];
        BigEndian(header, 0, width);
        BigEndian(header, 4, height);
        header[8] = 8; // bit depth; colour type 0 (grey), no interlace
        Chunk(file, "IHDR", header);
        using (var pixels = new MemoryStream())
        {
            using (var z = new ZLibStream(pixels, CompressionLevel.Fastest, leaveOpen: true))
            {
                var row = new byte[width + 1];
                for (int i = 0; i < width; i++) row[i + 1] = (byte)(i * 3);
                for (int y = 0; y < rows; y++) z.Write(row);
            }
            Chunk(file, "IDAT", pixels.ToArray());
        }
        if (rows >= height) Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>The valid JPEG with the size in its frame header replaced.</summary>
    public static byte[] JpegDeclaring(int width, int height)
    {
        var bytes = Jpeg();
        for (int i = 2; i + 9 < bytes.Length; i++)
        {
            if (bytes[i] != 0xFF || bytes[i + 1] is not (0xC0 or 0xC2)) continue;
            bytes[i + 5] = (byte)(height >> 8); bytes[i + 6] = (byte)height;
            bytes[i + 7] = (byte)(width >> 8); bytes[i + 8] = (byte)width;
            return bytes;
        }
        throw new InvalidOperationException("The JPEG has no frame header.");
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
        file.Write(head);
        file.Write(data);
        var crc = new byte[4];
        BigEndian(crc, 0, (int)Crc32(head.AsSpan(4), data));
        file.Write(crc);
    }

    private static uint Crc32(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var part in new[] { type.ToArray(), data.ToArray() })
            foreach (var b in part)
            {
                c ^= b;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
        return ~c;
    }

    private static void BigEndian(byte[] target, int at, int value)
    {
        target[at] = (byte)(value >> 24); target[at + 1] = (byte)(value >> 16);
        target[at + 2] = (byte)(value >> 8); target[at + 3] = (byte)value;
    }
}
