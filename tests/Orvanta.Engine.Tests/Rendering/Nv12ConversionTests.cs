/*
 * Checks Nv12Conversion.FromRgba in two ways: noise pictures are compared with the slow Reference
 * loop, and a picture of flat quarters shows whether samples land in the right place. Both take
 * their expected values from Yuv.FromRgb and allow a difference of one step. The output holds
 * width × height Y bytes, then U and V interleaved at half the resolution each way, hence the
 * buffers of width × height × 3 / 2 bytes.
 */
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.Rendering;

public sealed class Nv12ConversionTests
{
    /// <summary>
    /// The seed makes a failure repeatable. Alpha is noise too, and since Reference never reads it,
    /// a conversion that let alpha affect the result would fail.
    /// </summary>
    private static byte[] Noise(int width, int height, int seed)
    {
        var rgba = new byte[width * height * 4];
        new Random(seed).NextBytes(rgba);
        return rgba;
    }

    /// <summary>The conversion in floating point, pixel by pixel, as the colour conversion is defined.</summary>
    private static void Reference(byte[] rgba, int width, int height, byte[] nv12, bool bottomUp)
    {
        // Walks blocks of 2×2 pixels, so width and height must be even.
        for (int y = 0; y < height; y += 2)
            for (int x = 0; x < width; x += 2)
            {
                float sr = 0, sg = 0, sb = 0;
                for (int dy = 0; dy < 2; dy++)
                    for (int dx = 0; dx < 2; dx++)
                    {
                        // Only the source row is flipped: with a height of 6, output row 0 reads
                        // source row 5.
                        int row = bottomUp ? height - 1 - (y + dy) : y + dy;
                        int i = (row * width + x + dx) * 4;
                        float r = rgba[i] / 255f, g = rgba[i + 1] / 255f, b = rgba[i + 2] / 255f;
                        nv12[(y + dy) * width + x + dx] = Yuv.FromRgb(r, g, b).Y;
                        sr += r; sg += g; sb += b;
                    }
                // The four colours are averaged before the conversion, giving one U and V pair for
                // the block.
                var (_, u, v) = Yuv.FromRgb(sr / 4, sg / 4, sb / 4);
                // Each pair of picture rows has one chroma row of width bytes. At 70×6, the block
                // at x = 2, y = 4 goes to 420 + 2 × 70 + 2 = 562.
                int at = width * height + y / 2 * width + x;
                (nv12[at], nv12[at + 1]) = (u, v);
            }
    }

    /// <summary>The fixed-point conversion against the reference one in floating point: every Y, U and V within one step.</summary>
    [Theory]
    [InlineData(64, 4, false)] // whole vectors only
    [InlineData(70, 6, true)] // vectors and the pixels after them, rows from the bottom
    [InlineData(2, 2, false)] // one block, no vector at all
    public void Agrees_with_the_reference_conversion_within_one_step(int width, int height, bool bottomUp)
    {
        var rgba = Noise(width, height, width * 31 + height);
        var expected = new byte[width * height * 3 / 2];
        var actual = new byte[expected.Length];
        Reference(rgba, width, height, expected, bottomUp);
        Nv12Conversion.FromRgba(rgba, width, height, actual, bottomUp);
        int worst = 0, at = -1;
        for (int i = 0; i < expected.Length; i++)
            if (Math.Abs(expected[i] - actual[i]) > worst) (worst, at) = (Math.Abs(expected[i] - actual[i]), i);
        // The message is built even when the check passes, and at is still -1 if all bytes agree,
        // so Math.Max keeps the index valid.
        Assert.True(worst <= 1, $"byte {at} of {expected.Length}: {actual[Math.Max(at, 0)]} where the reference has {expected[Math.Max(at, 0)]}");
    }

    /// <summary>Where each plane's samples go: a picture of four coloured quarters, each sample checked against its quarter's colour.</summary>
    [Fact]
    public void Puts_each_sample_of_the_planes_where_its_pixels_are()
    {
        const int w = 96, h = 8;
        var colours = new (byte R, byte G, byte B)[] { (230, 20, 20), (20, 200, 40), (30, 40, 220), (250, 250, 250) };
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Index 0 is top left, 1 top right, 2 bottom left and 3 bottom right. The borders
                // at x = 48 and y = 4 are even, so no 2×2 block mixes colours.
                var c = colours[(y < h / 2 ? 0 : 2) + (x < w / 2 ? 0 : 1)];
                int i = (y * w + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, 255);
            }
        var nv12 = new byte[w * h * 3 / 2];
        Nv12Conversion.FromRgba(rgba, w, h, nv12);
        for (int y = 0; y < h; y += 2)
            for (int x = 0; x < w; x += 2)
            {
                var c = colours[(y < h / 2 ? 0 : 2) + (x < w / 2 ? 0 : 1)];
                var (ey, eu, ev) = Yuv.FromRgb(c.R / 255f, c.G / 255f, c.B / 255f);
                int chroma = w * h + y / 2 * w + x;
                // Takes the block's right pixel, and next its lower one. At x = 46 this is column
                // 47, the last of the left quarter, where a shift by one column would show.
                Assert.InRange(nv12[y * w + x + 1], ey - 1, ey + 1);
                Assert.InRange(nv12[(y + 1) * w + x], ey - 1, ey + 1);
                Assert.InRange(nv12[chroma], eu - 1, eu + 1);
                Assert.InRange(nv12[chroma + 1], ev - 1, ev + 1);
            }
    }
}
