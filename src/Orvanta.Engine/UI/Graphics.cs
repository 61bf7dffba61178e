namespace Orvanta.Engine;

/// <summary>A control that paints something: a colour over its rectangle, a picture or text.</summary>
public abstract class Graphic : UIBehaviour
{
    public Color Color { get; set; } = Color.White;
    /// <summary>A material drawn instead of the plain colour and picture (effects such as glitch).</summary>
    public Material? Material { get; set; }
}

/// <summary>A rectangle filled with a colour, or a sprite tinted by it.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    /// <summary>Keep the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Corner rounding in pixels (the look of buttons and panels).</summary>
    public float Rounding { get; set; }
    /// <summary>Only the edge is painted, this many pixels wide; 0 fills.</summary>
    public float OutlineWidth { get; set; }
    /// <summary>A 1-pixel line drawn around a filled rectangle, so panels and cards that meet can be told apart; clear draws none.</summary>
    public Color EdgeColor { get; set; } = Color.Clear;
}

/// <summary>A texture shown over the rectangle (a picture, a render texture), with a part of it chosen by <see cref="UVRect"/>.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    /// <summary>The shown part in fractions of the texture, from the top-left.</summary>
    public RectF UVRect { get; set; } = new(0, 0, 1, 1);
}

/// <summary>A label: text in the rectangle, aligned, in the interface font at <see cref="FontSize"/> pixels.</summary>
public sealed class Text : Graphic
{
    private string _text = "";

    public Text() => RaycastTarget = false;

    public string Value { get => _text; set => _text = value ?? ""; }
    public int FontSize { get; set; } = 16;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleLeft;
    /// <summary>A font of its own (by family); none uses the interface font.</summary>
    public Font? Font { get; set; }
    /// <summary>Break lines to fit the width.</summary>
    public bool Wrap { get; set; }
}

/// <summary>
/// Multiplies the colour of the image on its object by two blends per corner: bottom to top at the corner's
/// height plus <see cref="VerticalOffset"/>, left to right at its width plus <see cref="HorizontalOffset"/>,
/// each position clamped to 0–1.
/// </summary>
public sealed class UIGradient : Behaviour
{
    public Color Top { get; set; } = Color.White;
    public Color Bottom { get; set; } = Color.White;
    public Color Left { get; set; } = Color.White;
    public Color Right { get; set; } = Color.White;
    public float VerticalOffset { get; set; }
    public float HorizontalOffset { get; set; }

    /// <summary>The multiplier at a point of the rectangle: x from the left, y from the bottom, both 0–1.</summary>
    public Color At(float x, float y)
    {
        var vertical = Color.Lerp(Bottom, Top, Math.Clamp(y + VerticalOffset, 0f, 1f));
        var horizontal = Color.Lerp(Left, Right, Math.Clamp(x + HorizontalOffset, 0f, 1f));
        return new Color(vertical.R * horizontal.R, vertical.G * horizontal.G, vertical.B * horizontal.B, vertical.A * horizontal.A);
    }
}

/// <summary>Blurs the picture of the image on its object while enabled.</summary>
public sealed class UIEffect : Behaviour
{
    /// <summary>0 (sharp) to 1 (strongest).</summary>
    public float BlurFactor { get; set; } = 1f;
}
