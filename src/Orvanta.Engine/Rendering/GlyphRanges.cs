using System.Collections.Immutable;
using System.Runtime.InteropServices;

namespace Orvanta.Engine;

/// <summary>
/// Which characters the glyph atlases hold, and which installed faces fill in the ones a font lacks.
/// The controls' small sizes and the composition's texts get the wide set (Latin with its extensions,
/// Greek, Cyrillic, punctuation, currency, arrows, check marks); the controls' large title sizes the
/// basic set with punctuation, so their atlas stays a few megabytes.
/// </summary>
internal static class GlyphRanges
{
    /// <summary>Pairs of first and last code points.</summary>
    public static readonly ImmutableArray<ushort> Wide =
    [
        0x0020, 0x024F, 0x0370, 0x03FF, 0x0400, 0x052F, 0x1E00, 0x1EFF,
        0x2000, 0x206F, 0x20A0, 0x20BF, 0x2100, 0x214F, 0x2190, 0x21FF,
        0x2212, 0x2212, 0x25A0, 0x25FF, 0x2713, 0x2718,
    ];

    public static readonly ImmutableArray<ushort> Basic = [0x0020, 0x00FF, 0x2010, 0x2027, 0x2190, 0x2193, 0x2713, 0x2714];

    /// <summary>Largest pixel size that gets the wide set.</summary>
    public const int WideUpToSize = 24;

    /// <summary>Installed faces (other than the primary font) that have characters of the wide set it lacks; at most three.</summary>
    public static List<string> Fallbacks(string primaryPath, IEnumerable<string> candidatePaths, Func<string, FontMetrics?> metricsOf)
    {
        var chosen = new List<string>();
        var primary = metricsOf(primaryPath);
        if (primary is null) return chosen;
        var missing = new List<int>();
        for (int r = 0; r < Wide.Length; r += 2)
            for (int c = Wide[r]; c <= Wide[r + 1]; c++)
                if (!primary.HasCharacter(c)) missing.Add(c);
        foreach (var path in candidatePaths)
        {
            if (missing.Count == 0 || chosen.Count == 3) break;
            if (string.Equals(path, primaryPath, StringComparison.Ordinal)) continue;
            var metrics = metricsOf(path);
            if (metrics is null) continue;
            int before = missing.Count;
            missing.RemoveAll(metrics.HasCharacter);
            if (missing.Count < before) chosen.Add(path);
        }
        return chosen;
    }

    /// <summary>A range list in unmanaged memory that stays valid until freed (ImGui reads it when the atlas is built).</summary>
    public static IntPtr Pin(ImmutableArray<ushort> ranges)
    {
        var ptr = Marshal.AllocHGlobal((ranges.Length + 1) * sizeof(ushort));
        var copy = new short[ranges.Length + 1];
        for (int i = 0; i < ranges.Length; i++) copy[i] = unchecked((short)ranges[i]);
        Marshal.Copy(copy, 0, ptr, copy.Length);
        return ptr;
    }
}
