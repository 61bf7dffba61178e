using Orvanta.Engine;

namespace Orvanta.Engine.Tests.Rendering;

/// <summary>
/// The encoders keep the saved pictures' formats and stay close to the pictures saved before: the
/// fixtures are the same picture as the earlier encoder wrote it, at the qualities the app saves with.
/// </summary>
public class ImageEncodingTests
{
    private const int Width = 96, Height = 64;

    /// <summary>A picture with smooth gradients, hard edges, fine detail and transparency, the same on every run.</summary>
    private static byte[] Picture()
    {
        var rgba = new byte[Width * Height * 4];
        var random = new Random(96);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                bool box = x is > 20 and < 50 && y is > 10 and < 40;
                rgba[i] = (byte)(box ? 230 : x * 255 / Width);
                rgba[i + 1] = (byte)(box ? 40 : y * 255 / Height);
                rgba[i + 2] = (byte)(((x / 4 + y / 4) % 2 == 0 ? 180 : 60) + random.Next(0, 16));
                rgba[i + 3] = (byte)(x > 80 ? 128 : 255);
            }
        return rgba;
    }

    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Rendering", "Fixtures", name));

    /// <summary>Peak signal-to-noise ratio of the colour channels, in dB (infinite for equal pictures).</summary>
    private static double Psnr(byte[] a, byte[] b)
    {
        double sum = 0;
        long count = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (i % 4 == 3) continue;
            double d = a[i] - b[i];
            sum += d * d;
            count++;
        }
        return sum == 0 ? double.PositiveInfinity : 10 * Math.Log10(255.0 * 255.0 / (sum / count));
    }

    private static byte[] Pixels(byte[] encoded)
    {
        Assert.True(ImageCodec.TryDecode(encoded, out int width, out int height, out var rgba));
        Assert.Equal((Width, Height), (width, height));
        return rgba;
    }

    [Theory]
    [InlineData(90, "picture-q90.jpg")]
    [InlineData(75, "picture-q75.jpg")]
    public void A_jpeg_is_a_jpeg_close_to_the_one_saved_before(int quality, string before)
    {
        var encoded = ImageCodec.EncodeJpg(Width, Height, Picture(), quality);
        Assert.True(encoded.AsSpan().StartsWith(new byte[] { 0xFF, 0xD8, 0xFF }));
        var psnr = Psnr(Pixels(encoded), Pixels(Fixture(before)));
        Assert.True(psnr >= 40, $"PSNR against the earlier encoding is {psnr:F1} dB.");
    }

    [Fact]
    public void A_png_keeps_every_pixel_and_its_transparency()
    {
        var picture = Picture();
        var encoded = ImageCodec.EncodePng(Width, Height, picture);
        Assert.True(encoded.AsSpan().StartsWith(new byte[] { 0x89, 0x50, 0x4E, 0x47 }));
        Assert.Equal(picture, Pixels(encoded));
        Assert.Equal(Pixels(Fixture("picture.png")), Pixels(encoded));
    }
}
