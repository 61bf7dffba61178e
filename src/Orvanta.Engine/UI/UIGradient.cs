namespace Orvanta.Engine;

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
