using Orvanta.Engine;

namespace Orvanta.Scene;

/// <summary>
/// Gives a new editor something to look at: a ring spectrum around a title, added through the
/// registry like any user object, so it can be selected, edited or deleted.
/// </summary>
public sealed class DemoComposition : Behaviour
{
    public const string Title = "Orvanta";

    public AddObjects? Registry;

    protected override void Start()
    {
        if (Registry is null || Registry.AddedSpectrums.Count + Registry.AddedTexts.Count + Registry.AddedImages.Count > 0) return;
        Registry.AddCircularSpectrum();
        Registry.AddText();
        var text = Registry.LastAddedObject?.GetComponent<TextMesh>();
        if (text is not null) text.Text = Title;
    }
}
