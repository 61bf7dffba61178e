using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Visualizer;
using static Orvanta.Ui.EditorControls;

namespace Orvanta.Settings;

/// <summary>
/// Drives the object settings view of the side panel: shows the sections that fit the object the
/// gizmo has selected, fills the spectrum controls from it, writes them back and switches its bar style.
/// Sits on the editor controller object beside the gizmo; every operation acts on the gizmo's
/// <see cref="TransformGizmo.SelectedTarget"/> as it is at that moment. The panel keeps no copy of a
/// spectrum: a spectrum changes only when the settings are applied or a bar style is picked. The
/// spectrum form and the picture loading are collaborators of their own.
/// </summary>
public sealed partial class ObjectsSettings : Behaviour
{
    public const string ObjectSettingsViewName = "ObjectsSettingsView";
    public const string AddObjectsViewName = "AddObjectsView";
    public const string TooFewBars = "Enter at least 1 bar.";
    /// <summary>The most bars a spectrum takes: the most a project load accepts, so every applied count can be saved and opened again.</summary>
    public const int MaxBars = Orvanta.Project.ProjectData.MaxBars;
    public static readonly string TooManyBars = $"Enter at most {MaxBars} bars.";

    private readonly SpectrumForm _spectrumForm;
    private readonly ObjectPictures _pictures;

    public ObjectsSettings()
    {
        _spectrumForm = new SpectrumForm(this);
        _pictures = new ObjectPictures(this);
    }

    // The four views of the side panel.
    public SceneObject? AddObjectsView;
    public SceneObject? ObjectSettingsView;
    public SceneObject? BackgroundSettingsView;
    public SceneObject? ExportView;

    // Sections of the object settings view.
    public SceneObject? SpectrumSettings;
    /// <summary>Further spectrum controls, opened and closed by <see cref="ShowAdvancedSpectrumSettings"/>.</summary>
    public SceneObject? AdvancedSpectrumSettings;
    private bool isAdvancedSettings;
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

    /// <summary>Whether the advanced spectrum section is open.</summary>
    public bool IsAdvancedSettingsOpen => isAdvancedSettings;

    /// <summary>Shows the object settings view with the sections that fit the selected object.</summary>
    public void ShowSettings()
    {
        SetShown(ObjectSettingsView, true);
        SetShown(BackgroundSettingsView, false);
        SetShown(ExportView, false);

        var selected = SelectedObject;
        if (ObjectKinds.SpectrumOf(selected) is not null)
        {
            SetShown(SpectrumSettings, true);
            SetShown(UpdateSpecSettingsBtn, true);
            // Follows the object's name, not its bar style: a custom spectrum switched to standard bars keeps it.
            SetShown(CustomSpecTextureSettings, selected!.Name == ObjectKinds.CustomSpectrumName);
        }
        else
        {
            SetShown(SpectrumSettings, false);
            SetShown(AdvancedSpectrumSettings, false);
            SetShown(CustomSpecTextureSettings, false);
            SetShown(UpdateSpecSettingsBtn, false);
            isAdvancedSettings = false;
        }

        SetShown(TextSettings, ObjectKinds.IsText(selected));
        SetShown(ImageSettings, ObjectKinds.IsImage(selected));
        SetShown(EffectsSettings, true);
        SetShown(ScaleObjectSettings, ObjectKinds.ScaleEffectOf(selected) is not null);

        PanelLayout.Relayout(ObjectSettingsView);
    }

    /// <summary>Opens the advanced spectrum section, or closes it when it is open.</summary>
    public void ShowAdvancedSpectrumSettings()
    {
        isAdvancedSettings = !isAdvancedSettings;
        SetShown(AdvancedSpectrumSettings, isAdvancedSettings);
        PanelLayout.Relayout(ObjectSettingsView);
    }

    /// <summary>
    /// Fills the controls from the selected object. The gizmo calls it right after <see cref="ShowSettings"/>.
    /// The whole fill is one failure scope: the first failure is logged and ends it there.
    /// </summary>
    public void GetSettings()
    {
        _spectrumForm.UnmarkBoxes();
        FieldMessage.Unmark(MinScaleBox);
        FieldMessage.Unmark(MaxScaleBox);
        try
        {
            var spectrum = ObjectKinds.SpectrumOf(SelectedObject);
            if (spectrum is not null) _spectrumForm.Fill(spectrum);
            GetTextAndScaleSettings();
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>
    /// Writes the spectrum controls into the selected spectrum, field after field, and rebuilds its bars.
    /// A value that cannot be read stops the sequence there: the fields before it keep their new values,
    /// the later ones their old values, nothing is rebuilt and the failure is logged; the box that failed
    /// is marked and says why in the line under it.
    /// </summary>
    public void UpdateSpectrumSettings()
    {
        var spectrum = ObjectKinds.SpectrumOf(SelectedObject);
        if (spectrum is null) return;
        _spectrumForm.UnmarkBoxes();
        try
        {
            _spectrumForm.Apply(spectrum);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            OpenAdvancedSectionForMarkedBox();
        }
        // The empty boxes show what the spectrum now has, the fields written and the ones left alike.
        _spectrumForm.ShowValuesInForce(spectrum);
    }

    // The six bar styles: each gives the selected spectrum the style's bar template and name and rebuilds
    // its bars. Nothing else changes, and the controls are left as they are.
    public void UpdateSpectrumBarPrefabToBottom() => SwitchBarStyle(BottomBarPrefab, BarStyles.Bottom);
    public void UpdateSpectrumBarPrefabToLower() => SwitchBarStyle(LowerBarPrefab, BarStyles.Lower);
    public void UpdateSpectrumBarPrefabToMiddle() => SwitchBarStyle(MiddleBarPrefab, BarStyles.Middle);
    public void UpdateSpectrumBarPrefabToShadedBottom() => SwitchBarStyle(ShadedBottomBarPrefab, BarStyles.ShadedBottom);
    public void UpdateSpectrumBarPrefabToShadedLower() => SwitchBarStyle(ShadedLowerBarPrefab, BarStyles.ShadedLower);
    public void UpdateSpectrumBarPrefabToShadedMiddle() => SwitchBarStyle(ShadedMiddleBarPrefab, BarStyles.ShadedMiddle);

    /// <summary>The bar template of a bar style name, or none for "" (custom pictures) and unknown names.</summary>
    public SceneObject? BarPrefabFor(string? styleName) => styleName switch
    {
        BarStyles.Bottom => BottomBarPrefab,
        BarStyles.Lower => LowerBarPrefab,
        BarStyles.Middle => MiddleBarPrefab,
        BarStyles.ShadedBottom => ShadedBottomBarPrefab,
        BarStyles.ShadedLower => ShadedLowerBarPrefab,
        BarStyles.ShadedMiddle => ShadedMiddleBarPrefab,
        _ => null,
    };

    private void SwitchBarStyle(SceneObject? template, string styleName)
    {
        var spectrum = ObjectKinds.SpectrumOf(SelectedObject);
        if (spectrum is null) return;
        spectrum.barPrefab = template;
        spectrum.BarPrefabName = styleName;
        spectrum.RebuildSpectrum();
    }

    /// <summary>Opens the advanced section when the box just refused sits in it while it is closed, so the mark is seen.</summary>
    private void OpenAdvancedSectionForMarkedBox()
    {
        if (!isAdvancedSettings && _spectrumForm.MarkedBoxIn(AdvancedSpectrumSettings)) ShowAdvancedSpectrumSettings();
        if (_spectrumForm.MarkedBox() is { } box) StartRoutine(RevealNextFrame(box));
    }

    // The list scrolls to the marked box and the reason under it once the layout has placed them.
    private System.Collections.IEnumerator RevealNextFrame(InputField box)
    {
        yield return null;
        if (!box.IsAlive() || box.SceneObject.GetComponentInParent<ScrollRect>() is not { } list) yield break;
        World.UI.UpdateLayout();
        var shown = box.ScreenRect;
        if (box.GetComponent<FieldMessage>()?.Line is { } line && line.IsAlive()) shown = new RectF(shown.X, shown.Y, shown.Width, line.ScreenRect.YMax - shown.Y);
        list.Reveal(shown);
    }
}
