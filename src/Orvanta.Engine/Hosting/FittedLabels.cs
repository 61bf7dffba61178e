namespace Orvanta.Engine;

/// <summary>
/// The fitted lines of labels (see <see cref="TextFit.Lines"/>), kept so a label that stays the same is
/// not measured and rebuilt every frame. Dropped whole when it grows past a few hundred entries.
/// </summary>
internal sealed class FittedLabels
{
    private const int MaxEntries = 512;
    private readonly Dictionary<(string Text, float Size, int Width, int MaxLines), List<string>> _cache = new();
    private ImGuiBridge? _bridge;
    private float _size;
    private Func<string, float>? _measure;

    public List<string> For(string text, float size, float width, int maxLines, ImGuiBridge bridge)
    {
        var key = (text, size, (int)width, maxLines);
        if (_cache.TryGetValue(key, out var fitted)) return fitted;
        if (_cache.Count >= MaxEntries) _cache.Clear();
        _bridge = bridge;
        _size = size;
        _measure ??= s => _bridge!.MeasureText(s, _size).X;
        fitted = new List<string>(2);
        TextFit.Lines(text, (int)width, maxLines, _measure, fitted);
        _cache[key] = fitted;
        return fitted;
    }
}
