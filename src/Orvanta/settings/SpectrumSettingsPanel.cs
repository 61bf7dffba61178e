using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Settings;

/// <summary>
/// Builds the spectrum part of the object settings view and wires it to <see cref="ObjectsSettings"/>:
/// the spectrum section (bend angle, colour mode and its pickers, the six bar style buttons and the
/// button that opens the advanced section), the advanced section (sampling and bar shape) and the apply
/// button. The sections read top to bottom in the order of the spectrum's settings.
/// </summary>
public sealed class SpectrumSettingsPanel
{
    public const string SectionName = "SpectrumSettings";
    public const string AdvancedSectionName = "AdvancedSpectrumSettings";
    public const string ApplyButtonName = "UpdateSpecSettingsBtn";

    /// <summary>Labels of the bar style buttons, in the order of <see cref="BarStyles.Standard"/>.</summary>
    public static readonly IReadOnlyList<string> BarStyleLabels =
        ["Bottom", "Lower", "Middle", "Shaded Bottom", "Shaded Lower", "Shaded Middle"];

    private SpectrumSettingsPanel(SceneObject section, SceneObject advanced, UseGradientColors gradientColors,
        ColorPicker single, ColorPicker gradientMin, ColorPicker gradientMax, Button advancedButton, Button[] barStyleButtons)
    {
        Section = section;
        AdvancedSection = advanced;
        GradientColors = gradientColors;
        SinglePicker = single;
        GradientMinPicker = gradientMin;
        GradientMaxPicker = gradientMax;
        AdvancedButton = advancedButton;
        BarStyleButtons = barStyleButtons;
    }

    public SceneObject Section { get; }
    public SceneObject AdvancedSection { get; }
    public UseGradientColors GradientColors { get; }
    public ColorPicker SinglePicker { get; }
    public ColorPicker GradientMinPicker { get; }
    public ColorPicker GradientMaxPicker { get; }
    public Button AdvancedButton { get; }
    /// <summary>The bar style buttons, in the order of <see cref="BarStyles.Standard"/>.</summary>
    public IReadOnlyList<Button> BarStyleButtons { get; }

    /// <summary>
    /// Adds the spectrum section and the advanced section at the end of <paramref name="sections"/> (the
    /// stacked list of the object settings view) and sets the matching fields of <paramref name="settings"/>.
    /// Wire <see cref="ObjectsSettings.ObjectSettingsView"/> first: the colour mode switch re-lays it out.
    /// Both sections start hidden; <see cref="ObjectsSettings.ShowSettings"/> shows them for spectrum objects.
    /// </summary>
    public static SpectrumSettingsPanel Build(ObjectsSettings settings, Transform sections)
    {
        var section = PanelControls.Section(sections, SectionName);
        var s = section.Transform;
        PanelControls.Heading(s, "SpectrumHeading", "Spectrum");
        settings.BendAngleSlider = PanelControls.SliderRow(s, "BendAngleSlider", "Bend angle", 0, 360, 0);
        settings.ToggleUseGradient = PanelControls.ToggleRow(s, "ToggleUseGradient", "Gradient colours", false);

        var single = PanelControls.ColorPickerBlock(s, "SimpleColorPicker", "Colour");
        var gradientMin = PanelControls.ColorPickerBlock(s, "GradientMinColorPicker", "Low colour");
        var gradientMax = PanelControls.ColorPickerBlock(s, "GradientMaxColorPicker", "High colour");
        settings.SingleClrPickerResult = single.Swatch;
        settings.GradientMinClrPickerResult = gradientMin.Swatch;
        settings.GradientMaxClrPickerResult = gradientMax.Swatch;

        var gradientColors = section.AddComponent<UseGradientColors>();
        gradientColors.ToggleUseGradientClrs = settings.ToggleUseGradient;
        gradientColors.SimpleColorPicker = single.Container;
        gradientColors.GradientMinColorPicker = gradientMin.Container;
        gradientColors.GradientMaxColorPicker = gradientMax.Container;
        gradientColors.SettingsView = settings.ObjectSettingsView;
        settings.ToggleUseGradient.ValueChanged += _ => gradientColors.UseGradient();

        PanelControls.Heading(s, "BarStyleHeading", "Bar style");
        var styleButtons = new Button[BarStyles.Standard.Count];
        Action[] switches =
        [
            settings.UpdateSpectrumBarPrefabToBottom, settings.UpdateSpectrumBarPrefabToLower,
            settings.UpdateSpectrumBarPrefabToMiddle, settings.UpdateSpectrumBarPrefabToShadedBottom,
            settings.UpdateSpectrumBarPrefabToShadedLower, settings.UpdateSpectrumBarPrefabToShadedMiddle,
        ];
        for (int rowIndex = 0; rowIndex < 2; rowIndex++)
        {
            var row = PanelControls.Block(s, $"BarStyleRow{rowIndex + 1}", PanelControls.RowHeight).Transform;
            for (int column = 0; column < 3; column++)
            {
                int i = rowIndex * 3 + column;
                var button = PanelControls.Button(row, BarStyles.Standard[i] + "Btn", BarStyleLabels[i],
                    new Vector2(column / 3f, 0), new Vector2((column + 1) / 3f, 1));
                button.Clicked += switches[i];
                styleButtons[i] = button;
            }
        }

        var advancedButton = PanelControls.ButtonRow(s, "AdvancedSettingsBtn", "Advanced settings");
        advancedButton.Clicked += settings.ShowAdvancedSpectrumSettings;

        var advanced = PanelControls.Section(sections, AdvancedSectionName);
        var a = advanced.Transform;
        PanelControls.Heading(a, "AdvancedHeading", "Advanced");
        settings.AttackDamp = PanelControls.SliderRow(a, "AttackDamp", "Attack", 0, 1, 0.3f);
        settings.DecayDamp = PanelControls.SliderRow(a, "DecayDamp", "Decay", 0, 1, 0.15f);
        settings.NumSamples = PanelControls.FieldRow(a, "NumSamples", "Samples", InputContentType.IntegerNumber, NumberText.Integer(256));
        settings.ToggleLogarithmicFrequency = PanelControls.ToggleRow(a, "ToggleLogarithmicFrequency", "Logarithmic", true);
        settings.FrequencyLimitLow = PanelControls.FieldRow(a, "FrequencyLimitLow", "Low limit (Hz)", InputContentType.DecimalNumber, NumberText.Decimal(0));
        settings.FrequencyLimitHigh = PanelControls.FieldRow(a, "FrequencyLimitHigh", "High limit (Hz)", InputContentType.DecimalNumber, NumberText.Decimal(22050));
        settings.ToggleMultiplyByFrequency = PanelControls.ToggleRow(a, "ToggleMultiplyByFrequency", "Multiply by freq.", true);
        settings.WindowDropDown = PanelControls.DropdownRow(a, "WindowDropDown", "Window", WindowNames.All, 5);
        settings.BarAmount = PanelControls.FieldRow(a, "BarAmount", "Bar count", InputContentType.IntegerNumber, NumberText.Integer(32));
        settings.BarYScale = PanelControls.FieldRow(a, "BarYScale", "Bar height", InputContentType.DecimalNumber, NumberText.Decimal(50));
        settings.BarMinYScale = PanelControls.FieldRow(a, "BarMinYScale", "Min bar height", InputContentType.DecimalNumber, NumberText.Decimal(0.1f));
        settings.BarXScale = PanelControls.FieldRow(a, "BarXScale", "Bar width", InputContentType.DecimalNumber, NumberText.Decimal(1));
        settings.BarXSpacing = PanelControls.SliderRow(a, "BarXSpacing", "Bar spacing", 0, 5, 0);
        settings.BarXRotation = PanelControls.FieldRow(a, "BarXRotation", "Bar tilt", InputContentType.DecimalNumber, NumberText.Decimal(0));

        settings.SpectrumSettings = section;
        settings.AdvancedSpectrumSettings = advanced;
        gradientColors.UseGradient();
        section.SetActive(false);
        advanced.SetActive(false);

        return new SpectrumSettingsPanel(section, advanced, gradientColors, single.Picker, gradientMin.Picker, gradientMax.Picker,
            advancedButton, styleButtons);
    }

    /// <summary>
    /// Adds the apply button at the end of <paramref name="sections"/>, after every other section of the
    /// view, and sets <see cref="ObjectsSettings.UpdateSpecSettingsBtn"/>. It starts hidden.
    /// </summary>
    public static Button BuildApplyButton(ObjectsSettings settings, Transform sections)
    {
        var button = PanelControls.ButtonRow(sections, ApplyButtonName, "Apply", PanelControls.AccentColor);
        button.Clicked += settings.UpdateSpectrumSettings;
        settings.UpdateSpecSettingsBtn = button.SceneObject;
        button.SceneObject.SetActive(false);
        return button;
    }
}
