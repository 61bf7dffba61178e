namespace Orvanta.Engine;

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
