namespace Orvanta.Engine;

/// <summary>Blurs the picture of the image on its object while enabled.</summary>
public sealed class UIEffect : Behaviour
{
    /// <summary>0 (sharp) to 1 (strongest).</summary>
    public float BlurFactor { get; set; } = 1f;
}
