using Orvanta.Engine;
using Orvanta.Gizmo;

namespace Orvanta.Settings;

/// <summary>
/// Drives the object settings view of the side panel: shows the sections that fit the object the
/// gizmo has selected and fills its controls. Sits on the editor controller object beside the gizmo;
/// every operation acts on the gizmo's <see cref="TransformGizmo.SelectedTarget"/> as it is at that moment.
/// </summary>
public sealed class ObjectsSettings : Behaviour
{
    public const string ObjectSettingsViewName = "ObjectsSettingsView";
    public const string AddObjectsViewName = "AddObjectsView";

    // The four views of the side panel.
    public SceneObject? AddObjectsView;
    public SceneObject? ObjectSettingsView;
    public SceneObject? BackgroundSettingsView;
    public SceneObject? ExportView;

    // Sections of the object settings view.
    public SceneObject? SpectrumSettings;
    public SceneObject? AdvancedSpectrumSettings;
    public SceneObject? TextSettings;
    public SceneObject? ImageSettings;
    public SceneObject? CustomSpecTextureSettings;
    public SceneObject? EffectsSettings;
    public SceneObject? ScaleObjectSettings;

    // Spectrum controls.
    public Slider? BendAngleSlider;
    public Toggle? ToggleUseGradient;
    public Image? SingleClrPickerResult;
    public Image? GradientMinClrPickerResult;
    public Image? GradientMaxClrPickerResult;
    public Slider? AttackDamp;
    public Slider? DecayDamp;
    public InputField? NumSamples;
    public Toggle? ToggleLogarithmicFrequency;
    public InputField? FrequencyLimitLow;
    public InputField? FrequencyLimitHigh;
    public Toggle? ToggleMultiplyByFrequency;
    public Dropdown? WindowDropDown;
    public InputField? BarAmount;
    public InputField? BarYScale;
    public InputField? BarMinYScale;
    public InputField? BarXScale;
    public Slider? BarXSpacing;
    public InputField? BarXRotation;

    // Bar templates, one per bar style name.
    public SceneObject? BottomBarPrefab;
    public SceneObject? LowerBarPrefab;
    public SceneObject? MiddleBarPrefab;
    public SceneObject? ShadedBottomBarPrefab;
    public SceneObject? ShadedLowerBarPrefab;
    public SceneObject? ShadedMiddleBarPrefab;

    /// <summary>The apply button of the spectrum section, shown only for spectrum objects.</summary>
    public SceneObject? UpdateSpecSettingsBtn;

    /// <summary>The object being edited: the gizmo's selection on this same object.</summary>
    public SceneObject? SelectedObject => GetComponent<TransformGizmo>()?.SelectedTarget;

    /// <summary>Shows the object settings view with the sections that fit the selected object.</summary>
    public void ShowSettings()
    {
        SetShown(ObjectSettingsView, true);
        SetShown(BackgroundSettingsView, false);
        SetShown(ExportView, false);

        var selected = SelectedObject;
        SetShown(TextSettings, selected?.GetComponent<TextMesh>() is not null);
        SetShown(ImageSettings, selected?.GetComponent<SpriteRenderer>() is not null);
        SetShown(EffectsSettings, true);

        PanelLayout.Relayout(ObjectSettingsView);
    }

    /// <summary>
    /// Fills the controls from the selected object. The gizmo calls it right after <see cref="ShowSettings"/>;
    /// the spectrum, text and scale-effect sections have no controls to fill yet.
    /// </summary>
    public void GetSettings()
    {
    }

    private static void SetShown(SceneObject? section, bool shown)
    {
        if (section.IsAlive()) section.SetActive(shown);
    }
}
