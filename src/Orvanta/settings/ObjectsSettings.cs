using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Visualizer;

namespace Orvanta.Settings;

/// <summary>
/// Drives the object settings view of the side panel: shows the sections that fit the object the
/// gizmo has selected, fills the spectrum controls from it, writes them back and switches its bar style.
/// Sits on the editor controller object beside the gizmo; every operation acts on the gizmo's
/// <see cref="TransformGizmo.SelectedTarget"/> as it is at that moment. The panel keeps no copy of a
/// spectrum: a spectrum changes only when the settings are applied or a bar style is picked.
/// </summary>
public sealed partial class ObjectsSettings : Behaviour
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
        UnmarkSpectrumBoxes();
        FieldMessage.Unmark(MinScaleBox);
        FieldMessage.Unmark(MaxScaleBox);
        try
        {
            var spectrum = ObjectKinds.SpectrumOf(SelectedObject);
            if (spectrum is not null) GetSpectrumSettings(spectrum);
            GetTextAndScaleSettings();
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    private void ShowInOtherMode(Barvane spectrum)
    {
        if (spectrum.useColorGradient)
        {
            if (SingleClrPickerResult.IsAlive()) SingleClrPickerResult.Color = spectrum.colorMax;
            return;
        }
        if (GradientMinClrPickerResult.IsAlive()) GradientMinClrPickerResult.Color = spectrum.colorMin;
        if (GradientMaxClrPickerResult.IsAlive()) GradientMaxClrPickerResult.Color = spectrum.colorMax;
    }

    private void GetSpectrumSettings(Barvane spectrum)
    {
        Required(BendAngleSlider, nameof(BendAngleSlider)).Value = spectrum.barCurveAngle;
        // Setting the toggle raises its change, which shows the pickers of the matching colour mode.
        Required(ToggleUseGradient, nameof(ToggleUseGradient)).IsOn = spectrum.useColorGradient;
        if (spectrum.useColorGradient)
        {
            Required(GradientMinClrPickerResult, nameof(GradientMinClrPickerResult)).Color = spectrum.colorMin;
            Required(GradientMaxClrPickerResult, nameof(GradientMaxClrPickerResult)).Color = spectrum.colorMax;
        }
        else
        {
            Required(SingleClrPickerResult, nameof(SingleClrPickerResult)).Color = spectrum.colorMax;
        }
        // The hidden mode's swatches start from the spectrum's own colours, so switching mode keeps what it shows.
        ShowInOtherMode(spectrum);
        Required(AttackDamp, nameof(AttackDamp)).Value = spectrum.attackDamp;
        Required(DecayDamp, nameof(DecayDamp)).Value = spectrum.decayDamp;
        Required(NumSamples, nameof(NumSamples)).Text = NumberText.Integer(spectrum.numSamples);
        Required(ToggleLogarithmicFrequency, nameof(ToggleLogarithmicFrequency)).IsOn = spectrum.useLogarithmicFrequency;
        Required(FrequencyLimitLow, nameof(FrequencyLimitLow)).Text = NumberText.Decimal(spectrum.frequencyLimitLow);
        Required(FrequencyLimitHigh, nameof(FrequencyLimitHigh)).Text = NumberText.Decimal(spectrum.frequencyLimitHigh);
        Required(ToggleMultiplyByFrequency, nameof(ToggleMultiplyByFrequency)).IsOn = spectrum.multiplyByFrequency;

        var windows = Required(WindowDropDown, nameof(WindowDropDown));
        var windowName = WindowNames.NameOf(spectrum.windowUsed);
        if (windowName is not null)
        {
            int option = windows.Options.FindIndex(o => o.Text == windowName);
            if (option >= 0) windows.Value = option;
        }

        Required(BarAmount, nameof(BarAmount)).Text = NumberText.Integer(spectrum.barAmount);
        Required(BarYScale, nameof(BarYScale)).Text = NumberText.Decimal(spectrum.barYScale);
        Required(BarMinYScale, nameof(BarMinYScale)).Text = NumberText.Decimal(spectrum.barMinYScale);
        Required(BarXScale, nameof(BarXScale)).Text = NumberText.Decimal(spectrum.barXScale);
        Required(BarXSpacing, nameof(BarXSpacing)).Value = spectrum.barXSpacing;
        Required(BarXRotation, nameof(BarXRotation)).Text = NumberText.Decimal(spectrum.barXRotation);
        ShowValuesInForce(spectrum);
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
        UnmarkSpectrumBoxes();
        try
        {
            spectrum.barCurveAngle = Required(BendAngleSlider, nameof(BendAngleSlider)).Value;
            spectrum.useColorGradient = Required(ToggleUseGradient, nameof(ToggleUseGradient)).IsOn;
            spectrum.attackDamp = Required(AttackDamp, nameof(AttackDamp)).Value;
            spectrum.decayDamp = Required(DecayDamp, nameof(DecayDamp)).Value;
            spectrum.numSamples = ReadInteger(NumSamples, nameof(NumSamples));
            spectrum.useLogarithmicFrequency = Required(ToggleLogarithmicFrequency, nameof(ToggleLogarithmicFrequency)).IsOn;
            // The limits are shown as decimals but read as whole numbers.
            spectrum.frequencyLimitLow = ReadInteger(FrequencyLimitLow, nameof(FrequencyLimitLow));
            spectrum.frequencyLimitHigh = ReadInteger(FrequencyLimitHigh, nameof(FrequencyLimitHigh));
            spectrum.multiplyByFrequency = Required(ToggleMultiplyByFrequency, nameof(ToggleMultiplyByFrequency)).IsOn;

            var windows = Required(WindowDropDown, nameof(WindowDropDown));
            if (windows.Options.Count == 0) throw new InvalidOperationException("The window list has no options.");
            int window = WindowNames.NumberOf(windows.Options[windows.Value].Text);
            if (window >= 0) spectrum.windowUsed = window;

            // A spectrum without bars would have nothing to show or to press on.
            spectrum.barAmount = ReadInteger(BarAmount, nameof(BarAmount), min: 1, belowMin: TooFewBars, max: MaxBars, aboveMax: TooManyBars);
            spectrum.barYScale = ReadDecimal(BarYScale, nameof(BarYScale));
            spectrum.barMinYScale = ReadDecimal(BarMinYScale, nameof(BarMinYScale));
            spectrum.barXScale = ReadDecimal(BarXScale, nameof(BarXScale));
            spectrum.barXSpacing = Required(BarXSpacing, nameof(BarXSpacing)).Value;
            spectrum.barXRotation = ReadDecimal(BarXRotation, nameof(BarXRotation));

            if (spectrum.useColorGradient)
            {
                spectrum.colorMin = Required(GradientMinClrPickerResult, nameof(GradientMinClrPickerResult)).Color;
                spectrum.colorMax = Required(GradientMaxClrPickerResult, nameof(GradientMaxClrPickerResult)).Color;
            }
            else
            {
                var single = Required(SingleClrPickerResult, nameof(SingleClrPickerResult)).Color;
                spectrum.colorMin = single;
                spectrum.colorMax = single;
            }

            spectrum.RebuildSpectrum();
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            OpenAdvancedSectionForMarkedBox();
        }
        // The empty boxes show what the spectrum now has, the fields written and the ones left alike.
        ShowValuesInForce(spectrum);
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

    private static T Required<T>(T? control, string name) where T : EngineObject =>
        control.IsAlive() ? control : throw new InvalidOperationException($"The control {name} is not set.");

    private static void SetShown(SceneObject? section, bool shown)
    {
        if (section.IsAlive()) section.SetActive(shown);
    }
}
