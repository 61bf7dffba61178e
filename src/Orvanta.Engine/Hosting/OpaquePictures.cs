namespace Orvanta.Engine;

/// <summary>
/// Whether a picture has no see-through pixel, found by one scan of its pixels each time it changes
/// (a background changes rarely; the scan is not repeated while its version stays).
/// </summary>
internal sealed class OpaquePictures
{
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, Entry> _known = new();

    public bool IsOpaque(Texture2D texture)
    {
        var entry = _known.GetOrCreateValue(texture);
        if (entry.Version != texture.Version || !entry.Known)
        {
            entry.Opaque = Scan(texture.Pixels);
            entry.Version = texture.Version;
            entry.Known = true;
        }
        return entry.Opaque;
    }

    private static bool Scan(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return rgba.Length > 0;
    }

    private sealed class Entry
    {
        public int Version;
        public bool Known, Opaque;
    }
}
