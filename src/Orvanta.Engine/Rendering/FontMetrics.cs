/*
 * Reduces a font file to what text measuring needs: an advance for each glyph, a
 * character-to-glyph map and the vertical extent. Load reads the bytes, Parse finds the tables and
 * expands the advances, and ReadCmap builds the map. Advance and MeasureLine then work from those
 * results alone, without touching the file again.
 */
using System.Buffers.Binary;

namespace Orvanta.Engine;

/// <summary>
/// Horizontal metrics read from a TrueType/OpenType file: advance widths by character and the
/// ascender and descender. Text is measured the way the window host draws it (advances scaled so
/// ascender − descender is the pixel size, no kerning), so colliders fit what is drawn, with or without a window.
/// </summary>
public sealed class FontMetrics
{
    private readonly Dictionary<int, int> _glyphOfChar = new();
    private readonly ushort[] _advances;
    private readonly int _ascender, _descender;

    private FontMetrics(ushort[] advances, int ascender, int descender, Dictionary<int, int> glyphs)
    {
        _advances = advances;
        _ascender = ascender;
        _descender = descender;
        _glyphOfChar = glyphs;
    }

    /// <summary>Advance of a character for text of <paramref name="pixelSize"/> pixels, in pixels.</summary>
    public float Advance(int codepoint, float pixelSize)
    {
        // An unmapped character is measured as glyph 0, the font's missing-glyph shape, so it
        // still takes up width. A glyph number past the table uses the last advance.
        int glyph = _glyphOfChar.TryGetValue(codepoint, out var g) ? g : 0;
        int advance = _advances.Length == 0 ? 0 : _advances[Math.Min(glyph, _advances.Length - 1)];
        // Advances are in font units. With advance 1000, ascender 1900 and descender -500, size 24
        // gives 1000 * 24 / 2400 = 10 pixels. The floor of 1 prevents division by zero.
        return advance * pixelSize / Math.Max(1, _ascender - _descender);
    }

    public bool HasCharacter(int codepoint) => _glyphOfChar.ContainsKey(codepoint);

    /// <summary>Width of one line of text in pixels.</summary>
    public float MeasureLine(ReadOnlySpan<char> line, float pixelSize)
    {
        float width = 0;
        foreach (var c in line) width += Advance(c, pixelSize);
        return width;
    }

    public static FontMetrics Load(string path)
    {
        // Reading stays outside the try, so file system errors reach the caller unchanged; only
        // running past the end of the data is turned into InvalidDataException.
        var data = File.ReadAllBytes(path);
        try
        {
            return Parse(data);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"The font file \"{path}\" could not be read.", e);
        }
    }

    private static FontMetrics Parse(byte[] data)
    {
        var span = data.AsSpan();
        int offset = 0;
        if (BinaryPrimitives.ReadUInt32BigEndian(span) == 0x74746366) offset = (int)BinaryPrimitives.ReadUInt32BigEndian(span[12..]); // collection: first face
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(span[(offset + 4)..]);
        int hhea = -1, hmtx = -1, cmap = -1, maxp = -1;
        for (int i = 0; i < numTables; i++)
        {
            var rec = span[(offset + 12 + i * 16)..];
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(rec);
            // Table offsets count from the start of the file, even within a collection, so the
            // face offset is not added.
            int tableOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            switch (tag)
            {
                case 0x68686561: hhea = tableOffset; break; // hhea
                case 0x686D7478: hmtx = tableOffset; break; // hmtx
                case 0x636D6170: cmap = tableOffset; break; // cmap
                case 0x6D617870: maxp = tableOffset; break; // maxp
            }
        }
        if (hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0) throw new InvalidDataException("The font has no horizontal metrics or character map.");
        int ascender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 4)..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 6)..]);
        int numberOfHMetrics = BinaryPrimitives.ReadUInt16BigEndian(span[(hhea + 34)..]);
        int numGlyphs = BinaryPrimitives.ReadUInt16BigEndian(span[(maxp + 4)..]);
        // Only the first numberOfHMetrics glyphs have their own 4-byte record; later ones repeat
        // the last advance. Advances 500, 600, 700 with five glyphs become 500, 600, 700, 700,
        // 700.
        var advances = new ushort[Math.Max(numGlyphs, numberOfHMetrics)];
        ushort last = 0;
        for (int g = 0; g < advances.Length; g++)
        {
            if (g < numberOfHMetrics) last = BinaryPrimitives.ReadUInt16BigEndian(span[(hmtx + g * 4)..]);
            advances[g] = last;
        }
        return new FontMetrics(advances, ascender, descender, ReadCmap(span, cmap));
    }

    private static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> span, int cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(span[(cmap + 2)..]);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            var rec = span[(cmap + 4 + i * 8)..];
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            // Subtable offsets are relative to the cmap table, unlike those in the table
            // directory.
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(span[sub..]);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || (format != 4 && format != 12)) continue;
            // Format 12 beats format 4 because it can map characters above 0xFFFF; between equal
            // formats the first listed stays.
            if (format > bestFormat) { best = sub; bestFormat = format; }
        }
        var map = new Dictionary<int, int>();
        if (best < 0) return map;
        if (bestFormat == 12)
        {
            int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(best + 12)..]);
            for (int i = 0; i < groups; i++)
            {
                var g = span[(best + 16 + i * 12)..];
                int start = (int)BinaryPrimitives.ReadUInt32BigEndian(g), end = (int)BinaryPrimitives.ReadUInt32BigEndian(g[4..]);
                int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(g[8..]);
                // A group maps consecutive characters to consecutive glyphs: start 65 with glyph
                // 36 sends 67 to 38. The 0x30000 limit bounds the loop when a group declares a
                // huge end.
                for (int c = start; c <= end && c < 0x30000; c++) map[c] = glyph + (c - start);
            }
            return map;
        }
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(span[(best + 6)..]);
        // Four parallel arrays of 2-byte entries, with a padding word after the first. For segX2 =
        // 8 (four segments) they begin at best + 14, 24, 32 and 40.
        int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(span[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(span[(starts + s * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(span[(deltas + s * 2)..]);
            int ro = BinaryPrimitives.ReadUInt16BigEndian(span[(rangeOffsets + s * 2)..]);
            // 0xFFFF is skipped because it marks the closing segment, not a character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own entry's position, hence the s * 2
                    // term.
                    int at = rangeOffsets + s * 2 + ro + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(span[at..]);
                    // The delta applies only to a nonzero glyph; zero means missing and must stay
                    // zero.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                // Leaving glyph 0 out makes HasCharacter false for it, while Advance still falls
                // back to glyph 0.
                if (glyph != 0) map[c] = glyph;
            }
        }
        return map;
    }
}
