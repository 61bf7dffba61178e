namespace Orvanta.Engine;

/// <summary>A control that paints something: a colour over its rectangle, a picture or text.</summary>
public abstract class Graphic : UIBehaviour
{
    public Color Color { get; set; } = Color.White;
    /// <summary>A material drawn instead of the plain colour and picture (effects such as glitch).</summary>
    public Material? Material { get; set; }
}
