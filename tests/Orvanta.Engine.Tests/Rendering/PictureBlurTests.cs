/*
 * Checks the picture blur on raw RGBA bytes, four per pixel, row by row. PictureBlur.Blur changes
 * the array in place, while BlurCache.Make returns a smaller blurred copy of a texture. The inputs
 * are patterns whose blurred result can be worked out by hand.
 */
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.Rendering;

public class PictureBlurTests
{
    private static byte[] Checkerboard(int w, int h, int cell)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Cell parity picks the colour: with cell 2, pixel (2, 0) gives 1 + 0, which is
                // odd and black, while (2, 2) gives 1 + 1 and is white.
                byte v = ((x / cell + y / cell) & 1) == 0 ? (byte)255 : (byte)0;
                int i = (y * w + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = v;
                rgba[i + 3] = 255;
            }
        return rgba;
    }

    [Fact]
    public void A_checkerboard_blurs_to_an_even_grey_without_stripes_and_a_flat_picture_keeps_its_colour()
    {
        var board = Checkerboard(64, 48, 2);
        PictureBlur.Blur(board, 64, 48, 4);
        for (int i = 0; i < board.Length; i += 4)
        {
            // Half the pixels are 255 and half 0, so the mean is about 127; stripes would leave
            // this band.
            Assert.InRange(board[i], 110, 145);
            Assert.Equal(255, board[i + 3]);
        }

        var flat = new byte[16 * 16 * 4];
        for (int i = 0; i < flat.Length; i += 4) { flat[i] = 200; flat[i + 1] = 40; flat[i + 2] = 90; flat[i + 3] = 255; }
        var before = (byte[])flat.Clone();
        PictureBlur.Blur(flat, 16, 16, 5);
        Assert.Equal(before, flat);
    }

    [Fact]
    public void The_blurred_copy_of_a_large_picture_is_small_and_soft_across_an_edge()
    {
        // Left half black, right half white.
        int w = 1280, h = 720;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = w / 2; x < w; x++) { int i = (y * w + x) * 4; rgba[i] = rgba[i + 1] = rgba[i + 2] = 255; }
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        var blurred = BlurCache.Make(new Texture2D(w, h, rgba), 1f);
        Assert.Equal((BlurCache.WorkingSize, 180), (blurred.Width, blurred.Height));
        int mid = blurred.Height / 2 * blurred.Width;
        byte Value(int x) => blurred.Pixels[(mid + x) * 4];
        // A gradual ramp around the middle instead of a hard step; the far ends keep their colours.
        Assert.InRange(Value(blurred.Width / 2 - 4), 60, 200);
        Assert.True(Value(blurred.Width / 2 - 8) < Value(blurred.Width / 2 + 8));
        // Both samples lie two pixels in from their edge, too far from the middle for the ramp to
        // reach.
        Assert.Equal((0, 255), (Value(2), Value(blurred.Width - 3)));
    }
}
