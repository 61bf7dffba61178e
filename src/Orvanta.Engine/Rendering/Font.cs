using System.Diagnostics;

namespace Orvanta.Engine;

/// <summary>An installed font face as fontconfig lists it.</summary>
public sealed record InstalledFont(string Family, string Style, string FilePath);

/// <summary>Raised when no installed font has the family name asked for.</summary>
public sealed class FontNotFoundException(string family)
    : Exception($"No installed font has the family name \"{family}\" (fontconfig's fc-list shows the installed ones).")
{
    public string Family { get; } = family;
}

/// <summary>
/// A font face at a pixel size, made from an installed font's family name (fontconfig finds the file).
/// The window host turns it into a glyph atlas on first use.
/// </summary>
public sealed class Font
{
    /// <summary>The machine's fonts, listed once on first use and never changed after: every world reads the same list.</summary>
    private static readonly Lazy<IReadOnlyList<InstalledFont>> Installed = new(ListInstalledFonts, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Dictionary<string, FontMetrics> MetricsByFile = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, IReadOnlyList<string>> FallbacksByFile = new(StringComparer.Ordinal);
    private FontMetrics? _metrics;
    private (string FilePath, FontMetrics Metrics)[]? _fallbacks;

    public Font(string filePath, int size, string family = "", string style = "", string? name = null)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), "A font size must be positive.");
        FilePath = filePath;
        Size = size;
        Family = family.Length > 0 ? family : Path.GetFileNameWithoutExtension(filePath);
        Style = style;
        Name = name ?? Family;
    }

    public string FilePath { get; }
    public string Family { get; }
    public string Style { get; }
    /// <summary>Pixel height the glyph atlas is made at.</summary>
    public int Size { get; }
    /// <summary>
    /// The family name this font was asked for, which a project keeps. It differs from
    /// <see cref="Family"/> only for a stand-in: the default face drawn for a family not installed here.
    /// </summary>
    public string Name { get; }
    public bool IsStandIn => !string.Equals(Name, Family, StringComparison.OrdinalIgnoreCase);

    public FontMetrics Metrics
    {
        get
        {
            if (_metrics is not null) return _metrics;
            lock (MetricsByFile)
            {
                if (!MetricsByFile.TryGetValue(FilePath, out var m)) MetricsByFile[FilePath] = m = FontMetrics.Load(FilePath);
                return _metrics = m;
            }
        }
    }

    /// <summary>
    /// The file and metrics of the face that draws a character: this font's when it has the character,
    /// else the first fallback face that has it, else this font's (which draws its missing-character mark).
    /// </summary>
    public (string FilePath, FontMetrics Metrics) FaceFor(int codepoint)
    {
        var own = Metrics;
        if (own.HasCharacter(codepoint)) return (FilePath, own);
        _fallbacks ??= FallbacksFor(FilePath).Select(p => (p, MetricsOf(p))).Where(f => f.Item2 is not null).Select(f => (f.p, f.Item2!)).ToArray();
        foreach (var face in _fallbacks)
            if (face.Metrics.HasCharacter(codepoint)) return face;
        return (FilePath, own);
    }

    /// <summary>Advance of a character in pixels at a pixel size, from the face that draws it.</summary>
    public float Advance(int codepoint, float pixelSize) => FaceFor(codepoint).Metrics.Advance(codepoint, pixelSize);

    /// <summary>Width of one line in pixels, each character measured in the face that draws it.</summary>
    public float MeasureLine(ReadOnlySpan<char> line, float pixelSize)
    {
        float width = 0;
        foreach (var c in line) width += Advance(c, pixelSize);
        return width;
    }

    /// <summary>
    /// The installed faces that fill in the characters of the wide set a font file lacks (at most three),
    /// chosen once per file. The controls and the composition's texts use the same ones, so a character
    /// typed into a text box is drawn in the composition too.
    /// </summary>
    public static IReadOnlyList<string> FallbacksFor(string primaryPath)
    {
        lock (FallbacksByFile)
        {
            if (FallbacksByFile.TryGetValue(primaryPath, out var known)) return known;
        }
        var paths = GetInstalledFonts().Select(f => f.FilePath).Distinct(StringComparer.Ordinal);
        IReadOnlyList<string> chosen = GlyphRanges.Fallbacks(primaryPath, paths, MetricsOf).ToArray();
        lock (FallbacksByFile) FallbacksByFile[primaryPath] = chosen;
        return chosen;
    }

    /// <summary>The metrics of a font file, read once; null when the file cannot be read as a font.</summary>
    private static FontMetrics? MetricsOf(string path)
    {
        lock (MetricsByFile)
        {
            if (MetricsByFile.TryGetValue(path, out var known)) return known;
        }
        try
        {
            var m = FontMetrics.Load(path);
            lock (MetricsByFile) MetricsByFile[path] = m;
            return m;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    /// <summary>The font of an installed family (regular face preferred) at a size; fails clearly when none has that name.</summary>
    public static Font CreateDynamicFontFromOSFont(string familyName, int size)
    {
        var face = FindInstalled(familyName) ?? throw new FontNotFoundException(familyName);
        return new Font(face.FilePath, size, face.Family, face.Style);
    }

    /// <summary>
    /// The font of a family at a size when it is installed; otherwise the default face standing in for it
    /// under the asked-for <see cref="Name"/>, so text still shows and the name is not lost.
    /// </summary>
    public static Font CreateDynamicFontFromOSFontOrStandIn(string familyName, int size)
    {
        if (FindInstalled(familyName) is { } face) return new Font(face.FilePath, size, face.Family, face.Style);
        var standIn = FindInstalled(DefaultFamily) ?? throw new FontNotFoundException(DefaultFamily);
        return new Font(standIn.FilePath, size, standIn.Family, standIn.Style, familyName);
    }

    public static InstalledFont? FindInstalled(string familyName)
    {
        InstalledFont? best = null;
        foreach (var face in GetInstalledFonts())
        {
            if (!string.Equals(face.Family, familyName, StringComparison.OrdinalIgnoreCase)) continue;
            if (IsRegular(face.Style)) return face;
            best ??= face;
        }
        return best;
    }

    /// <summary>The default sans font for controls and new texts.</summary>
    public static Font Default(int size) => CreateDynamicFontFromOSFont(DefaultFamily, size);

    public const string DefaultFamily = "DejaVu Sans";

    private static bool IsRegular(string style) =>
        style.Equals("Regular", StringComparison.OrdinalIgnoreCase) || style.Equals("Book", StringComparison.OrdinalIgnoreCase) ||
        style.Equals("Normal", StringComparison.OrdinalIgnoreCase) || style.Equals("Roman", StringComparison.OrdinalIgnoreCase);

    /// <summary>The installed TrueType and OpenType faces (fontconfig's list, read once), sorted by family.</summary>
    public static IReadOnlyList<InstalledFont> GetInstalledFonts() => Installed.Value;

    private static IReadOnlyList<InstalledFont> ListInstalledFonts()
    {
        var list = new List<InstalledFont>();
        try
        {
            var info = new ProcessStartInfo("fc-list", "--format=%{family[0]}\\t%{style[0]}\\t%{file}\\n")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(info);
            if (process is not null)
            {
                string output = process.StandardOutput.ReadToEnd();
                process.WaitForExit();
                foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                {
                    var parts = line.Split('\t');
                    if (parts.Length < 3) continue;
                    var ext = Path.GetExtension(parts[2]).ToLowerInvariant();
                    if (ext is not (".ttf" or ".otf")) continue;
                    list.Add(new InstalledFont(parts[0], parts[1], parts[2]));
                }
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig: no installed fonts to offer.
        }
        list.Sort(static (a, b) => string.Compare(a.Family, b.Family, StringComparison.OrdinalIgnoreCase) is var c && c != 0 ? c : string.Compare(a.Style, b.Style, StringComparison.Ordinal));
        return list.ToArray();
    }

    /// <summary>The family names of the installed fonts, each once, sorted.</summary>
    public static List<string> GetOSInstalledFontNames()
    {
        var names = new List<string>();
        foreach (var face in GetInstalledFonts())
            if (names.Count == 0 || !string.Equals(names[^1], face.Family, StringComparison.OrdinalIgnoreCase)) names.Add(face.Family);
        return names;
    }

    public override string ToString() => $"{Family} {Style} {Size}px";
}
