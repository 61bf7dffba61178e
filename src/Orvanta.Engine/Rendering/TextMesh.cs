using System.Numerics;

namespace Orvanta.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text drawn in the world, in the object's XY plane. One font pixel is <see cref="CharacterSize"/> × 0.1
/// world units; <see cref="FontSize"/> 0 uses the font's own size. Lines split at '\n'.
/// </summary>
public sealed class TextMesh : Renderer
{
    private string _text = "";

    public string Text { get => _text; set => _text = value ?? ""; }
    public Font? Font { get; set; }
    public int FontSize { get; set; }
    public float CharacterSize { get; set; } = 1f;
    public float LineSpacing { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>The font used for drawing and measuring: the set one, else the default sans.</summary>
    public Font EffectiveFont => Font ??= Font.Default(64);

    public float PixelSize => FontSize > 0 ? FontSize : EffectiveFont.Size;
    public float UnitsPerPixel => CharacterSize * 0.1f;

    /// <summary>Width of each line in world units (object space, before scale) and the line height.</summary>
    public float LineHeight => PixelSize * LineSpacing * UnitsPerPixel;

    public float MeasureLine(ReadOnlySpan<char> line) => EffectiveFont.MeasureLine(line, PixelSize) * UnitsPerPixel;

    private char[] _shown = Array.Empty<char>();
    private int _shownLength = -1;
    private int _shownVersion;

    /// <summary>What is drawn and measured: the text set with <see cref="SetShownText"/> when there is one,
    /// else <see cref="Text"/>. The content itself stays as it is.</summary>
    public ReadOnlySpan<char> ShownText => _shownLength >= 0 ? _shown.AsSpan(0, _shownLength) : _text.AsSpan();

    /// <summary>Draws <paramref name="shown"/> in place of <see cref="Text"/> until <see cref="ClearShownText"/>;
    /// the characters are copied into a buffer the text keeps, so setting the same length again allocates nothing.</summary>
    public void SetShownText(ReadOnlySpan<char> shown)
    {
        if (_shownLength >= 0 && shown.SequenceEqual(_shown.AsSpan(0, _shownLength))) return;
        if (_shown.Length < shown.Length) _shown = new char[Math.Max(shown.Length, _shown.Length * 2)];
        shown.CopyTo(_shown);
        _shownLength = shown.Length;
        _shownVersion++;
    }

    public void ClearShownText()
    {
        if (_shownLength < 0) return;
        _shownLength = -1;
        _shownVersion++;
    }

    private readonly record struct MeasuredAs(string Text, int ShownVersion, Font Font, float PixelSize, float UnitsPerPixel, float LineSpacing);
    private MeasuredAs _measuredAs;
    private Vector2 _blockSize;

    /// <summary>Size of the text block in object units. Measured once per change of the text or of what
    /// sizes it, since bounds, picking and drawing all ask for it every frame and a long text is slow to measure.</summary>
    public Vector2 BlockSize
    {
        get
        {
            var now = new MeasuredAs(_text, _shownVersion, EffectiveFont, PixelSize, UnitsPerPixel, LineSpacing);
            if (now == _measuredAs) return _blockSize;
            _blockSize = Measure();
            _measuredAs = now;
            return _blockSize;
        }
    }

    private Vector2 Measure()
    {
        float width = 0;
        int lines = 1;
        var span = ShownText;
        int start = 0;
        for (int i = 0; i <= span.Length; i++)
        {
            if (i < span.Length && span[i] != '\n') continue;
            width = MathF.Max(width, MeasureLine(span[start..i]));
            if (i < span.Length) lines++;
            start = i + 1;
        }
        float height = PixelSize * UnitsPerPixel + (lines - 1) * LineHeight;
        return new Vector2(width, height);
    }

    /// <summary>The top-left corner of the block in object units (x right, y up) for the anchor.</summary>
    public Vector2 BlockOrigin
    {
        get
        {
            var size = BlockSize;
            int col = (int)Anchor % 3, row = (int)Anchor / 3;
            float x = col switch { 0 => 0, 1 => -size.X * 0.5f, _ => -size.X };
            float y = row switch { 0 => 0, 1 => size.Y * 0.5f, _ => size.Y };
            return new Vector2(x, y);
        }
    }

    /// <summary>
    /// Where line <paramref name="line"/> (0 at the top) of width <paramref name="lineWidth"/> starts: the
    /// left end of its baseline box and its top, in object units, aligned within the block.
    /// </summary>
    public Vector2 LineOrigin(int line, float lineWidth, Vector2 blockOrigin, Vector2 blockSize)
    {
        float x = Alignment switch
        {
            TextAlignment.Left => blockOrigin.X,
            TextAlignment.Center => blockOrigin.X + (blockSize.X - lineWidth) / 2,
            _ => blockOrigin.X + blockSize.X - lineWidth,
        };
        return new Vector2(x, blockOrigin.Y - line * LineHeight);
    }

    public override Bounds LocalBounds
    {
        get
        {
            var size = BlockSize;
            var origin = BlockOrigin;
            return new Bounds(new Vector3(origin.X + size.X * 0.5f, origin.Y - size.Y * 0.5f, 0), new Vector3(size, 0));
        }
    }

    public override Bounds Bounds => ToWorld(LocalBounds);
}
