namespace Orvanta.Engine;

/// <summary>
/// Blurred copies of pictures, made on the CPU once per picture version and strength: the picture is
/// shrunk to at most <see cref="WorkingSize"/> pixels on its longer side, blurred, and drawn stretched with
/// bilinear filtering, which keeps the blur smooth at any size.
/// </summary>
public sealed class BlurCache
{
    public const int WorkingSize = 320;

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, Entry> _entries = new();

    private sealed class Entry { public Texture2D? Blurred; public int Version = -1; public float Factor = -1; }

    public Texture2D Blurred(Texture2D source, float factor)
    {
        if (!_entries.TryGetValue(source, out var entry)) _entries.Add(source, entry = new Entry());
        if (entry.Blurred is not null && entry.Version == source.Version && entry.Factor == factor) return entry.Blurred;
        entry.Blurred = Make(source, factor);
        entry.Version = source.Version;
        entry.Factor = factor;
        return entry.Blurred;
    }

    /// <summary>The blurred copy: its radius grows with the factor up to a twelfth of the working size.</summary>
    public static Texture2D Make(Texture2D source, float factor)
    {
        float shrink = MathF.Min(1f, (float)WorkingSize / Math.Max(1, Math.Max(source.Width, source.Height)));
        int w = Math.Max(1, (int)MathF.Round(source.Width * shrink)), h = Math.Max(1, (int)MathF.Round(source.Height * shrink));
        var pixels = w == source.Width && h == source.Height ? (byte[])source.Pixels.Clone() : ImageCodec.Resize(source.Pixels, source.Width, source.Height, w, h);
        int radius = (int)MathF.Round(1 + Math.Clamp(factor, 0, 1) * Math.Max(w, h) / 24f);
        PictureBlur.Blur(pixels, w, h, radius);
        return new Texture2D(w, h, pixels);
    }
}
