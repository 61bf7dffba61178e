namespace Orvanta.Engine;

/// <summary>A texture shown over the rectangle (a picture, a render texture), with a part of it chosen by <see cref="UVRect"/>.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    /// <summary>The shown part in fractions of the texture, from the top-left.</summary>
    public RectF UVRect { get; set; } = new(0, 0, 1, 1);
}
