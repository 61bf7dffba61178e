namespace Orvanta.Engine;

/// <summary>
/// A soft blur of RGBA pictures: three box passes in each direction, which together come close to a
/// Gaussian, with the picture's edge pixels repeated past its border (so edges do not darken).
/// </summary>
public static class PictureBlur
{
    /// <summary>Blurs <paramref name="rgba"/> (<paramref name="width"/> × <paramref name="height"/>) in place with a box of 2 × radius + 1 pixels per pass.</summary>
    public static void Blur(byte[] rgba, int width, int height, int radius)
    {
        if (radius <= 0 || width <= 0 || height <= 0) return;
        var line = new float[Math.Max(width, height) * 4];
        var output = new float[line.Length];
        for (int pass = 0; pass < 3; pass++)
        {
            for (int y = 0; y < height; y++) BlurLine(rgba, y * width * 4, 4, width, radius, line, output);
            for (int x = 0; x < width; x++) BlurLine(rgba, x * 4, width * 4, height, radius, line, output);
        }
    }

    // One row or column: `count` pixels starting at `start`, `stride` bytes apart.
    private static void BlurLine(byte[] rgba, int start, int stride, int count, int radius, float[] line, float[] output)
    {
        for (int i = 0; i < count; i++)
            for (int c = 0; c < 4; c++) line[i * 4 + c] = rgba[start + i * stride + c];
        float scale = 1f / (2 * radius + 1);
        for (int c = 0; c < 4; c++)
        {
            // Running sum over the window [i - radius, i + radius], clamped to the line's ends.
            float sum = 0;
            for (int k = -radius; k <= radius; k++) sum += line[Math.Clamp(k, 0, count - 1) * 4 + c];
            for (int i = 0; i < count; i++)
            {
                output[i * 4 + c] = sum * scale;
                int add = Math.Min(i + radius + 1, count - 1), drop = Math.Max(i - radius, 0);
                sum += line[add * 4 + c] - line[drop * 4 + c];
            }
        }
        for (int i = 0; i < count; i++)
            for (int c = 0; c < 4; c++) rgba[start + i * stride + c] = (byte)Math.Clamp((int)(output[i * 4 + c] + 0.5f), 0, 255);
    }
}
