using Orvanta.Engine;

namespace Orvanta.Settings;

/// <summary>
/// Shows the colour pickers of the colour mode the spectrum section's toggle is in: one picker for a single
/// colour, two for a gradient. The toggle alone changes nothing on the spectrum; the mode reaches it when
/// the settings are applied.
/// </summary>
public sealed class UseGradientColors : Behaviour
{
    public Toggle? ToggleUseGradientClrs;
    public SceneObject? SimpleColorPicker;
    public SceneObject? GradientMinColorPicker;
    public SceneObject? GradientMaxColorPicker;
    public SceneObject? SettingsView;

    public void UseGradient()
    {
        bool gradient = ToggleUseGradientClrs.IsAlive() && ToggleUseGradientClrs.IsOn;
        SetShown(SimpleColorPicker, !gradient);
        SetShown(GradientMinColorPicker, gradient);
        SetShown(GradientMaxColorPicker, gradient);
        PanelLayout.Relayout(SettingsView);
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj.IsAlive()) obj.SetActive(shown);
    }
}
