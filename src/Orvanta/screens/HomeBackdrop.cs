/*
 * Paints the picture pixel by pixel on the CPU, once per world, and keeps it in the world's
 * services. For is the way in: it returns the stored texture, or runs Draw first when there is
 * none. Draw layers a vertical gradient, two round glows, the bars and a little noise, in that
 * order, each mixed over the result so far. The helpers work in u and v, which run from 0 to 1
 * from the left and top edges, and depend on nothing but their arguments and constants, so the
 * picture comes out the same each time.
 */
using Orvanta.Engine;

namespace Orvanta.Screens;

/// <summary>
/// The home screen's full-screen picture, drawn once per world: a deep violet sky, a warm glow rising from
/// the bottom and a faint row of spectrum bars, softly dithered so the gradients do not band.
/// </summary>
public sealed class HomeBackdrop
{
    public const int Width = 960, Height = 540;

    private HomeBackdrop(Texture2D texture) => Texture = texture;

    public Texture2D Texture { get; }

    public static Texture2D For(World world)
    {
        // Callers in one world share a single texture, so changing its pixels would show wherever
        // it is used.
        var backdrop = world.Services.TryGet<HomeBackdrop>();
        if (backdrop is null) world.Services.Set(backdrop = new HomeBackdrop(Draw()));
        return backdrop.Texture;
    }

    private static readonly Color Top = Color.FromHex("#2A1F6E");
    private static readonly Color Bottom = Color.FromHex("#0B0920");
    private static readonly Color Glow = Color.FromHex("#F11A4A");
    private static readonly Color Violet = Color.FromHex("#6B3CF0");
    private const int Bars = 64;

    private static Texture2D Draw()
    {
        var pixels = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            // The half samples the pixel's centre; row 0 is the top of the picture.
            float v = (y + 0.5f) / Height;
            for (int x = 0; x < Width; x++)
            {
                float u = (x + 0.5f) / Width;
                var c = Mix(Top, Bottom, Smooth(v * 0.9f + u * 0.1f));
                // The centre lies below the bottom edge (v = 1.15), so just the upper part of the
                // glow shows, reaching up to v = 0.53 in the middle.
                c = Mix(c, Glow, 0.42f * Falloff(u, v, 0.5f, 1.15f, 0.62f));
                c = Mix(c, Violet, 0.30f * Falloff(u, v, 0.12f, 0.05f, 0.55f));
                c = Mix(c, Color.White, BarCover(u, v));
                // At most half a byte step either way: a channel at 100.4 becomes 100 or 101
                // depending on the pixel, which breaks up the edges between bands.
                float noise = (Hash(x, y) - 0.5f) / 255f;
                int i = (y * Width + x) * 4;
                pixels[i] = ToByte(c.R + noise);
                pixels[i + 1] = ToByte(c.G + noise);
                pixels[i + 2] = ToByte(c.B + noise);
                pixels[i + 3] = 255;
            }
        }
        return new Texture2D(Width, Height, pixels) { Name = "HomeBackdrop" };
    }

    /// <summary>How much white a bar adds at this point: bars rise from the bottom edge and fade upwards.</summary>
    private static float BarCover(float u, float v)
    {
        float slot = u * Bars;
        int index = (int)slot;
        float across = slot - index;
        // Each slot is 15 pixels wide (960 / 64); pixels 3 to 11 pass this test, giving a bar of 9
        // and a gap of 6.
        if (across < 0.18f || across > 0.82f) return 0;
        float t = (index + 0.5f) / Bars;
        // Stays between 0.10 and 0.30 of the picture's height: the sine arch favours the middle,
        // and the last factor, between 0.10 and 1, makes neighbours uneven.
        float height = 0.10f + 0.20f * MathF.Pow(MathF.Sin(t * MathF.PI), 1.5f) * (0.55f + 0.45f * MathF.Sin(t * 23f) * MathF.Cos(t * 7f));
        float fromBottom = 1 - v;
        if (fromBottom > height) return 0;
        return 0.09f * (1 - fromBottom / height * 0.8f);
    }

    private static float Falloff(float u, float v, float cu, float cv, float radius)
    {
        // Widening du by 1.6 offsets most of the 16:9 shape, so the glow looks nearly round.
        float du = (u - cu) * 1.6f, dv = v - cv;
        float d = MathF.Sqrt(du * du + dv * dv) / radius;
        return d >= 1 ? 0 : Smooth(1 - d);
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1);

    private static float Hash(int x, int y)
    {
        // The products overflow int for larger x and y; the wrapped bits are what the hash mixes.
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>
    /// The clamp matters because noise can push a channel just outside 0 to 1, where the byte cast
    /// would go wrong.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
