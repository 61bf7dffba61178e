namespace Orvanta.Engine;

/// <summary>Blurred copies of pictures, made on the CPU once per picture version by shrinking them; drawn stretched with bilinear filtering.</summary>
public sealed class BlurCache
{
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, Entry> _entries = new();

    private sealed class Entry { public Texture2D? Blurred; public int Version = -1; public float Factor = -1; }

    public Texture2D Blurred(Texture2D source, float factor)
    {
        if (!_entries.TryGetValue(source, out var entry)) _entries.Add(source, entry = new Entry());
        if (entry.Blurred is not null && entry.Version == source.Version && entry.Factor == factor) return entry.Blurred;
        int divisor = Math.Max(2, (int)(4 + 20 * Math.Clamp(factor, 0, 1)));
        int w = Math.Max(1, source.Width / divisor), h = Math.Max(1, source.Height / divisor);
        entry.Blurred = new Texture2D(w, h, ImageCodec.Resize(source.Pixels, source.Width, source.Height, w, h));
        entry.Version = source.Version;
        entry.Factor = factor;
        return entry.Blurred;
    }
}
