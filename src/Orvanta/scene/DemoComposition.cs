using Orvanta.Engine;
using Orvanta.Settings;

namespace Orvanta.Scene;

/// <summary>
/// Gives a new editor something to look at: a ring spectrum around a title, added through the
/// registry like any user object, so it can be selected, edited or deleted, over the background's
/// gradient, which the background settings then show as gradient mode with its four colours.
/// </summary>
public sealed class DemoComposition : Behaviour
{
    public const string Title = "Orvanta";

    public AddObjects? Registry;
    public BackgroundSettings? Background;

    protected override void Start()
    {
        if (Registry is null || Registry.AddedSpectrums.Count + Registry.AddedTexts.Count + Registry.AddedImages.Count > 0) return;
        Registry.AddCircularSpectrum();
        Registry.AddText();
        var text = Registry.LastAddedObject?.GetComponent<TextMesh>();
        if (text is not null) text.Text = Title;
        ShowGradientMode();
    }

    // The background starts with a gradient on it: its settings say so, or a picture picked in what looks
    // like single-colour mode would still be darkened by the gradient.
    private void ShowGradientMode()
    {
        var settings = Background;
        if (!settings.IsAlive() || !settings.ToggleUseGradient.IsAlive() || !settings.BackgroundObject.IsAlive()) return;
        var gradient = settings.BackgroundObject.SceneObject.GetComponent<UIGradient>();
        if (gradient is null) return;
        var (top, bottom, left, right) = (gradient.Top, gradient.Bottom, gradient.Left, gradient.Right);
        // Entering gradient mode whitens the four swatches; the demo's colours go in after.
        settings.ToggleUseGradient.IsOn = true;
        foreach (var (swatch, colour) in new[] { (settings.TopColorResult, top), (settings.BottomColorResult, bottom), (settings.LeftColorResult, left), (settings.RightColorResult, right) })
            if (swatch.IsAlive()) swatch.Color = colour;
    }
}
