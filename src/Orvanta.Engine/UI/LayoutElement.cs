using System.Numerics;

namespace Orvanta.Engine;

/// <summary>How tall a child of a layout group wants to be; <see cref="IgnoreLayout"/> leaves it where it is.</summary>
public sealed class LayoutElement : Behaviour
{
    public float MinHeight { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public bool IgnoreLayout { get; set; }
}
