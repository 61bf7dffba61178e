using System.Numerics;

namespace Orvanta.Engine;

/// <summary>
/// Picks a colour: a saturation-value square with a hue strip at its right. The picked colour is painted
/// into <see cref="Result"/> (the swatch the editor reads) and raised as <see cref="ColorChanged"/>.
/// </summary>
public sealed class ColorPicker : UIBehaviour, IPointerDownHandler, IDragHandler
{
    public const float HueStripWidth = 18f;
    public const float Gap = 6f;

    public Image? Result;
    public event Action<Color>? ColorChanged;

    private float _hue, _saturation, _value = 1f;
    private bool _draggingHue;

    public Color CurrentColor { get; private set; } = Color.White;
    public float Hue => _hue;
    public float Saturation => _saturation;
    public float Brightness => _value;

    /// <summary>Takes the colour, paints the swatch and tells the listeners.</summary>
    public void AssignColor(Color color)
    {
        CurrentColor = color;
        (_hue, _saturation, _value) = ToHsv(color);
        Paint();
    }

    /// <summary>Parses "#RRGGBB"; when it parses, takes that colour and paints it. False (nothing changes) otherwise.</summary>
    public bool SetFromHexText(string text)
    {
        if (!Color.TryParseHex(text, out var color)) return false;
        AssignColor(color);
        return true;
    }

    /// <summary>
    /// The editor writes colours straight into the swatch; the picker then shows that colour (without
    /// raising a change), so it opens on the colour it edits rather than on the last one picked here.
    /// </summary>
    protected internal override void LateUpdate()
    {
        if (!Result.IsAlive()) return;
        var shown = Result.Color;
        if (shown == CurrentColor) return;
        CurrentColor = shown;
        var (h, s, v) = ToHsv(shown);
        // Greys have no hue: keep the strip where it was rather than jumping to red.
        if (s > 1e-4f && v > 1e-4f) _hue = h;
        _saturation = s;
        _value = v;
    }

    private void Paint()
    {
        if (Result.IsAlive()) Result.Color = CurrentColor;
        ColorChanged?.Invoke(CurrentColor);
    }

    public RectF SquareRect
    {
        get
        {
            var r = ScreenRect;
            return new RectF(r.X, r.Y, MathF.Max(0, r.Width - HueStripWidth - Gap), r.Height);
        }
    }

    public RectF HueRect
    {
        get
        {
            var r = ScreenRect;
            return new RectF(r.XMax - HueStripWidth, r.Y, HueStripWidth, r.Height);
        }
    }

    public void OnPointerDown(PointerEventData e)
    {
        _draggingHue = e.Position.X >= HueRect.X - Gap / 2;
        Pick(e.Position);
    }

    public void OnDrag(PointerEventData e) => Pick(e.Position);

    private void Pick(Vector2 p)
    {
        if (_draggingHue)
        {
            var h = HueRect;
            _hue = h.Height <= 0 ? 0 : Math.Clamp((p.Y - h.Y) / h.Height, 0f, 1f);
        }
        else
        {
            var s = SquareRect;
            if (s.Width <= 0 || s.Height <= 0) return;
            _saturation = Math.Clamp((p.X - s.X) / s.Width, 0f, 1f);
            _value = 1f - Math.Clamp((p.Y - s.Y) / s.Height, 0f, 1f);
        }
        CurrentColor = FromHsv(_hue, _saturation, _value, CurrentColor.A);
        Paint();
    }

    /// <summary>Hue 0–1 (red, yellow, green, cyan, blue, magenta), saturation and value 0–1.</summary>
    public static Color FromHsv(float h, float s, float v, float a = 1f)
    {
        h = (h - MathF.Floor(h)) * 6f;
        int sector = (int)h % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return sector switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }

    public static (float H, float S, float V) ToHsv(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float d = max - min;
        float h = 0;
        if (d > 1e-6f)
        {
            if (max == c.R) h = (c.G - c.B) / d / 6f;
            else if (max == c.G) h = ((c.B - c.R) / d + 2f) / 6f;
            else h = ((c.R - c.G) / d + 4f) / 6f;
            if (h < 0) h += 1;
        }
        return (h, max <= 0 ? 0 : d / max, max);
    }
}
