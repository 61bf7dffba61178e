using Raylib_cs;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;

namespace Orvanta.Engine;

/// <summary>
/// The glyph atlas world texts draw from: every character of the wide set, each taken from the face
/// that has it (the font itself, else the fallback faces the controls use), packed into one texture.
/// A table from character to glyph keeps the per-character look-up free of searching.
/// </summary>
internal sealed class TextAtlas : IDisposable
{
    /// <summary>Largest pixel size an atlas is made at; larger texts scale it up, so the atlas stays a few megabytes.</summary>
    public const int MaxPixelSize = 128;
    private const int Padding = 4;

    private readonly Dictionary<int, int> _glyphOf;
    private readonly int _missing;

    public RlFont Font { get; }

    private TextAtlas(RlFont font, Dictionary<int, int> glyphOf, int missing)
    {
        Font = font;
        _glyphOf = glyphOf;
        _missing = missing;
    }

    /// <summary>Index of a character's glyph; the question mark's for a character no face has.</summary>
    public int GlyphIndex(int codepoint) => _glyphOf.TryGetValue(codepoint, out var g) ? g : _missing;

    public static unsafe TextAtlas Load(string path, int pixelSize)
    {
        var font = new Font(path, pixelSize);
        var byFace = new Dictionary<string, List<int>>(StringComparer.Ordinal) { [path] = new List<int>() };
        for (int r = 0; r < GlyphRanges.Wide.Length; r += 2)
            for (int c = GlyphRanges.Wide[r]; c <= GlyphRanges.Wide[r + 1]; c++)
            {
                var face = font.FaceFor(c).FilePath;
                if (!byFace.TryGetValue(face, out var list)) byFace[face] = list = new List<int>();
                list.Add(c);
            }

        var parts = new List<(IntPtr Glyphs, int Count)>();
        // Combining marks and a few symbols are taller than the pixel size; raylib warns about each
        // as it renders them, though they are packed and drawn as they are.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            LoadGlyphs(byFace, pixelSize, parts);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        return Pack(parts, pixelSize);
    }

    private static unsafe void LoadGlyphs(Dictionary<string, List<int>> byFace, int pixelSize, List<(IntPtr Glyphs, int Count)> parts)
    {
        foreach (var (face, codepoints) in byFace)
        {
            if (codepoints.Count == 0) continue;
            var data = File.ReadAllBytes(face);
            var cps = codepoints.ToArray();
            GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* cp = cps)
                glyphs = Raylib.LoadFontData(d, data.Length, pixelSize, cp, cps.Length, FontType.Default);
            if (glyphs != null) parts.Add(((IntPtr)glyphs, cps.Length));
        }
    }

    private static unsafe TextAtlas Pack(List<(IntPtr Glyphs, int Count)> parts, int pixelSize)
    {
        int total = parts.Sum(p => p.Count);
        // One array owned by raylib, so unloading the font frees it with the glyph images.
        var all = (GlyphInfo*)Raylib.MemAlloc((uint)(Math.Max(1, total) * sizeof(GlyphInfo)));
        int at = 0;
        foreach (var (glyphs, count) in parts)
        {
            Buffer.MemoryCopy((void*)glyphs, all + at, (long)(total - at) * sizeof(GlyphInfo), (long)count * sizeof(GlyphInfo));
            Raylib.MemFree((void*)glyphs);
            at += count;
        }
        Rectangle* recs = null;
        RlImage image = Raylib.GenImageFontAtlas(all, &recs, total, pixelSize, Padding, 0);
        var rl = new RlFont
        {
            BaseSize = pixelSize,
            GlyphCount = total,
            GlyphPadding = Padding,
            Glyphs = all,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(image),
        };
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(rl.Texture, TextureFilter.Bilinear);

        var glyphOf = new Dictionary<int, int>(total);
        for (int i = 0; i < total; i++) glyphOf.TryAdd(all[i].Value, i);
        return new TextAtlas(rl, glyphOf, glyphOf.TryGetValue('?', out var q) ? q : 0);
    }

    public void Dispose() => Raylib.UnloadFont(Font);
}
