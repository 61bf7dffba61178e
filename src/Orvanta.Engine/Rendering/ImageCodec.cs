using System.Globalization;
using SkiaSharp;

namespace Orvanta.Engine;

/// <summary>The outcome of decoding a picture: RGBA pixels (rows from the top), or the reason there are none.</summary>
public readonly record struct DecodedPicture(int Width, int Height, byte[]? Rgba, string? Error)
{
    public bool IsSuccess => Rgba is not null;

    public static DecodedPicture Failed(string error) => new(0, 0, null, error);
}

/// <summary>
/// Pictures to RGBA bytes and back: decodes PNG, JPEG, BMP, GIF and WebP; encodes PNG and JPEG.
/// The size a picture declares in its header is checked before any pixel memory is taken, and the
/// decoder stops at the end of the data whatever the data claims, so a damaged or hostile file
/// fails quickly instead of hanging or filling memory.
/// </summary>
public static class ImageCodec
{
    /// <summary>Longest side of a picture that is decoded at all.</summary>
    public const int MaxSide = 8192;
    /// <summary>Most pixels of a picture that is decoded at all (160 MB of RGBA).</summary>
    public const long MaxPixels = 40_000_000;

    private static readonly float[] DecodeScales = [0.125f, 0.25f, 0.5f];

    /// <summary>Names the limits too, so the user knows how far to shrink the picture.</summary>
    public static string TooLarge(string name, int width, int height) =>
        $"The picture \"{name}\" is too large ({width}×{height}): at most {MaxSide.ToString("N0", CultureInfo.InvariantCulture)} pixels a side and {MaxPixels / 1_000_000} million pixels in all.";
    public static string NotAPicture(string name) => $"The file \"{name}\" is not a picture this program can read (PNG, JPEG, BMP, GIF or WebP).";
    public static string Damaged(string name) => $"The picture \"{name}\" is damaged or incomplete.";

    /// <summary>Decodes a picture; with <paramref name="maxSide"/> &gt; 0 a larger picture is scaled down so its longer side fits.
    /// <paramref name="name"/> names the picture in the error text.</summary>
    public static DecodedPicture Decode(byte[] data, string name, int maxSide = 0)
    {
        if (data is null || data.Length == 0) return DecodedPicture.Failed(NotAPicture(name));
        using var skData = SKData.CreateCopy(data);
        using var stream = new SKMemoryStream(skData);
        using var codec = SKCodec.Create(stream, out var opened);
        if (codec is null) return DecodedPicture.Failed(opened == SKCodecResult.IncompleteInput || HasPictureSignature(data) ? Damaged(name) : NotAPicture(name));
        int width = codec.Info.Width, height = codec.Info.Height;
        if (width <= 0 || height <= 0) return DecodedPicture.Failed(Damaged(name));
        if (width > MaxSide || height > MaxSide || (long)width * height > MaxPixels) return DecodedPicture.Failed(TooLarge(name, width, height));

        var (targetW, targetH) = Fitted(width, height, maxSide);
        // JPEG decodes straight to a half, quarter or eighth of its size; take the smallest that is not below the target.
        var decodeSize = new SKSizeI(width, height);
        if (targetW < width)
            foreach (var scale in DecodeScales)
            {
                var scaled = codec.GetScaledDimensions(scale);
                if (scaled.Width < targetW || scaled.Height < targetH) continue;
                decodeSize = scaled;
                break;
            }
        var info = new SKImageInfo(decodeSize.Width, decodeSize.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var result = codec.GetPixels(info, out byte[] rgba);
        if (result != SKCodecResult.Success) return DecodedPicture.Failed(Damaged(name));
        if (decodeSize.Width != targetW || decodeSize.Height != targetH) rgba = Resize(rgba, decodeSize.Width, decodeSize.Height, targetW, targetH);
        return new DecodedPicture(targetW, targetH, rgba, null);
    }

    /// <summary>Decodes a picture; false when it cannot be decoded (see <see cref="Decode(byte[], string, int)"/> for the reason).</summary>
    public static bool TryDecode(byte[] data, out int width, out int height, out byte[] rgba, int maxSide = 0)
    {
        var picture = Decode(data, "picture", maxSide);
        width = picture.Width;
        height = picture.Height;
        rgba = picture.Rgba ?? Array.Empty<byte>();
        return picture.IsSuccess;
    }

    public static Texture2D Decode(byte[] data, int maxSide = 0)
    {
        var picture = Decode(data, "picture", maxSide);
        return picture.IsSuccess ? new Texture2D(picture.Width, picture.Height, picture.Rgba!) : throw new FormatException(picture.Error);
    }

    public static Texture2D Load(string path, int maxSide = 0)
    {
        var picture = Decode(File.ReadAllBytes(path), Path.GetFileName(path), maxSide);
        return picture.IsSuccess ? new Texture2D(picture.Width, picture.Height, picture.Rgba!) { Name = Path.GetFileName(path) } : throw new FormatException(picture.Error);
    }

    /// <summary>Whether the data starts like one of the formats read here, so a failure means a damaged picture, not another kind of file.</summary>
    private static bool HasPictureSignature(ReadOnlySpan<byte> b) =>
        b.StartsWith([(byte)0x89, (byte)'P', (byte)'N', (byte)'G'])
        || b.StartsWith([(byte)0xFF, (byte)0xD8, (byte)0xFF])
        || b.StartsWith("GIF8"u8)
        || b.StartsWith("BM"u8)
        || (b.Length >= 12 && b.StartsWith("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WEBP"u8));

    /// <summary>The size a picture gets when its longer side must fit <paramref name="maxSide"/> (0: no limit).</summary>
    public static (int Width, int Height) Fitted(int width, int height, int maxSide)
    {
        if (maxSide <= 0 || Math.Max(width, height) <= maxSide) return (width, height);
        double scale = (double)maxSide / Math.Max(width, height);
        return (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }

    public static byte[] EncodePng(int width, int height, byte[] rgba) =>
        Encode(width, height, rgba, "PNG", static pixels => pixels.Encode(SKPngEncoderOptions.Default));

    /// <summary>A JPEG of the colour (the alpha is dropped), its colour at half resolution as pictures saved before had it.</summary>
    public static byte[] EncodeJpg(int width, int height, byte[] rgba, int quality = 75)
    {
        var options = new SKJpegEncoderOptions(Math.Clamp(quality, 1, 100), SKJpegEncoderDownsample.Downsample420, SKJpegEncoderAlphaOption.Ignore);
        return Encode(width, height, rgba, "JPEG", pixels => pixels.Encode(options));
    }

    /// <summary>Encodes the RGBA bytes, seen as unpremultiplied pixels in place (pinned while the encoder reads them).</summary>
    private static unsafe byte[] Encode(int width, int height, byte[] rgba, string format, Func<SKPixmap, SKData?> encode)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException($"A {width}×{height} picture needs {width * height * 4} bytes of RGBA.");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        fixed (byte* p = rgba)
        {
            using var pixels = new SKPixmap(info, (IntPtr)p, width * 4);
            using var data = encode(pixels) ?? throw new InvalidOperationException($"The picture could not be encoded as {format}.");
            return data.ToArray();
        }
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
