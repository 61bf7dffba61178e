using StbImageSharp;
using StbImageWriteSharp;

namespace Orvanta.Engine;

/// <summary>Pictures to RGBA bytes and back: decodes PNG, JPEG, BMP, TGA and GIF; encodes PNG and JPEG.</summary>
public static class ImageCodec
{
    /// <summary>Decodes a picture; with <paramref name="maxSide"/> &gt; 0 a larger picture is scaled down so its longer side fits.</summary>
    public static bool TryDecode(byte[] data, out int width, out int height, out byte[] rgba, int maxSide = 0)
    {
        width = height = 0;
        rgba = Array.Empty<byte>();
        if (data is null || data.Length == 0) return false;
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            return false;
        }
        if (image is null || image.Width <= 0 || image.Height <= 0) return false;
        width = image.Width;
        height = image.Height;
        rgba = image.Data;
        if (maxSide > 0 && Math.Max(width, height) > maxSide)
        {
            double scale = (double)maxSide / Math.Max(width, height);
            int w = Math.Max(1, (int)Math.Round(width * scale)), h = Math.Max(1, (int)Math.Round(height * scale));
            rgba = Resize(rgba, width, height, w, h);
            width = w;
            height = h;
        }
        return true;
    }

    /// <summary>The size a picture declares in its header, read without decoding its pixels.</summary>
    public static bool TryReadSize(byte[] data, out int width, out int height)
    {
        width = height = 0;
        if (data is null || data.Length == 0) return false;
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            if (ImageInfo.FromStream(stream) is not { } info || info.Width <= 0 || info.Height <= 0) return false;
            width = info.Width;
            height = info.Height;
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or EndOfStreamException)
        {
            return false;
        }
    }

    public static Texture2D Decode(byte[] data, int maxSide = 0) =>
        TryDecode(data, out var w, out var h, out var rgba, maxSide)
            ? new Texture2D(w, h, rgba)
            : throw new FormatException("The data is not a picture this program can read (PNG or JPEG).");

    public static Texture2D Load(string path, int maxSide = 0) => Decode(File.ReadAllBytes(path), maxSide);

    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public static byte[] EncodeJpg(int width, int height, byte[] rgba, int quality = 75)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, Math.Clamp(quality, 1, 100));
        return stream.ToArray();
    }

    /// <summary>Area-averaging downscale (and nearest for upscaling), RGBA.</summary>
    public static byte[] Resize(byte[] src, int sw, int sh, int dw, int dh)
    {
        var dst = new byte[dw * dh * 4];
        double fx = (double)sw / dw, fy = (double)sh / dh;
        for (int y = 0; y < dh; y++)
        {
            int y0 = (int)(y * fy), y1 = Math.Max(y0 + 1, Math.Min(sh, (int)((y + 1) * fy)));
            for (int x = 0; x < dw; x++)
            {
                int x0 = (int)(x * fx), x1 = Math.Max(x0 + 1, Math.Min(sw, (int)((x + 1) * fx)));
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                for (int yy = y0; yy < y1; yy++)
                    for (int xx = x0; xx < x1; xx++)
                    {
                        int i = (yy * sw + xx) * 4;
                        r += src[i]; g += src[i + 1]; b += src[i + 2]; a += src[i + 3]; n++;
                    }
                int o = (y * dw + x) * 4;
                dst[o] = (byte)(r / n); dst[o + 1] = (byte)(g / n); dst[o + 2] = (byte)(b / n); dst[o + 3] = (byte)(a / n);
            }
        }
        return dst;
    }
}
