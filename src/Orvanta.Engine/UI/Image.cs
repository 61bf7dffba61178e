namespace Orvanta.Engine;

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
