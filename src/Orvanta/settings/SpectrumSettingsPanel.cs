using Orvanta.Visualizer;
using System.Globalization;
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Screens;

namespace Orvanta.Settings;

/// <summary>
/// Builds the spectrum part of the object settings view and wires it to <see cref="ObjectsSettings"/>:
/// the spectrum section (bend angle, colour mode and its pickers, the six bar style buttons and the
/// button that opens the advanced section), the advanced section (sampling and bar shape, in the order
/// of the spectrum's settings) and the apply button.
/// </summary>
public sealed class SpectrumSettingsPanel
{
    public const string SectionName = "SpectrumSettings";
    public const string AdvancedSectionName = "AdvancedSpectrumSettings";
    public const string ApplyButtonName = "UpdateSpecSettingsBtn";
    public const float PickerRowHeight = 110;

    private const float BarStyleRowHeight = 38;

    /// <summary>Labels of the bar style buttons, in the order of <see cref="BarStyles.Standard"/>.</summary>
    public static readonly IReadOnlyList<string> BarStyleLabels =
        ["Bottom", "Lower", "Middle", "Shaded bottom", "Shaded lower", "Shaded middle"];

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
    /// Adds the spectrum section and the advanced section at the end of <paramref name="list"/> (the stacked
    /// list of <paramref name="settingsView"/>, the object settings view) and sets the matching fields of
    /// <paramref name="settings"/>. Both sections start hidden; <see cref="ObjectsSettings.ShowSettings"/>
    /// shows them for spectrum objects.
    /// </summary>
    public static SpectrumSettingsPanel Build(UIBuilder ui, ObjectsSettings settings, Transform list, SceneObject settingsView)
    {
        var s = ui.SectionBox(SectionName, list);
        ui.Label("SpectrumTitle", s, "Spectrum", 17).Rect.SetRect(0, 0, 100, 26);
        settings.BendAngleSlider = SliderRow(ui, s, "BendAngleSlider", "Bend", 0, 360, 0);
        settings.ToggleUseGradient = UIBuilder.InRow(ui.Toggle("ToggleUseGradient", ui.Row("UseGradientRow", s, "Colours").Transform, "Gradient"));

        var single = PickerRow(ui, s, "SimpleColorPicker", "Colour", "SingleClrPickerResult");
        var gradientMin = PickerRow(ui, s, "GradientMinColorPicker", "Low colour", "GradientMinClrPickerResult");
        var gradientMax = PickerRow(ui, s, "GradientMaxColorPicker", "High colour", "GradientMaxClrPickerResult");
        settings.SingleClrPickerResult = single.Picker.Result;
        settings.GradientMinClrPickerResult = gradientMin.Picker.Result;
        settings.GradientMaxClrPickerResult = gradientMax.Picker.Result;

        var gradientColors = s.SceneObject.AddComponent<UseGradientColors>();
        gradientColors.ToggleUseGradientClrs = settings.ToggleUseGradient;
        gradientColors.SimpleColorPicker = single.Row;
        gradientColors.GradientMinColorPicker = gradientMin.Row;
        gradientColors.GradientMaxColorPicker = gradientMax.Row;
        gradientColors.SettingsView = settingsView;
        settings.ToggleUseGradient.ValueChanged += _ => gradientColors.UseGradient();

        ui.Label("BarStyleTitle", s, "Bar style", 15, TextAnchor.MiddleLeft, UIBuilder.DimText).Rect.SetRect(0, 0, 100, 22);
        var styleButtons = new Button[BarStyles.Standard.Count];
        Action[] switches =
        [
            settings.UpdateSpectrumBarPrefabToBottom, settings.UpdateSpectrumBarPrefabToLower,
            settings.UpdateSpectrumBarPrefabToMiddle, settings.UpdateSpectrumBarPrefabToShadedBottom,
            settings.UpdateSpectrumBarPrefabToShadedLower, settings.UpdateSpectrumBarPrefabToShadedMiddle,
        ];
        for (int rowIndex = 0; rowIndex < 2; rowIndex++)
        {
            var row = ui.Node($"BarStyleRow{rowIndex + 1}", s);
            // Tall enough for a label on two lines ("Shaded" over "bottom") in a narrow panel.
            row.GetComponent<RectTransform>()!.SetRect(0, 0, 100, BarStyleRowHeight);
            row.AddComponent<LayoutElement>().MinHeight = BarStyleRowHeight;
            for (int column = 0; column < 3; column++)
            {
                int i = rowIndex * 3 + column;
                var button = ui.Button(BarStyles.Standard[i] + "Btn", row.Transform, BarStyleLabels[i], null, 13, switches[i]);
                button.Rect.Anchor(new Vector2(column / 3f, 0), new Vector2((column + 1) / 3f, 1), new Vector2(2, 1), new Vector2(-2, -1));
                styleButtons[i] = button;
            }
        }
        var advancedButton = ui.ListButton("AdvancedSettingsBtn", s, "Advanced settings", settings.ShowAdvancedSpectrumSettings, 32);

        var a = ui.SectionBox(AdvancedSectionName, list);
        ui.Label("AdvancedTitle", a, "Advanced", 17).Rect.SetRect(0, 0, 100, 26);
        settings.AttackDamp = SliderRow(ui, a, "AttackDamp", "Rise", 0, 1, 0.3f);
        settings.DecayDamp = SliderRow(ui, a, "DecayDamp", "Fall", 0, 1, 0.15f);
        settings.NumSamples = FieldRow(ui, a, "NumSamples", "Samples", InputContentType.IntegerNumber, NumberText.Integer(256));
        settings.ToggleLogarithmicFrequency = UIBuilder.InRow(ui.Toggle("ToggleLogarithmicFrequency", ui.Row("LogFrequencyRow", a, "Log scale").Transform, "On", true));
        settings.FrequencyLimitLow = FieldRow(ui, a, "FrequencyLimitLow", "Lowest Hz", InputContentType.DecimalNumber, NumberText.Decimal(0));
        settings.FrequencyLimitHigh = FieldRow(ui, a, "FrequencyLimitHigh", "Highest Hz", InputContentType.DecimalNumber, NumberText.Decimal(22050));
        settings.ToggleMultiplyByFrequency = UIBuilder.InRow(ui.Toggle("ToggleMultiplyByFrequency", ui.Row("MultiplyRow", a, "Boost highs").Transform, "On", true));
        settings.WindowDropDown = UIBuilder.InRow(ui.Dropdown("WindowDropDown", ui.Row("WindowRow", a, "Window").Transform, WindowNames.All));
        settings.WindowDropDown.SetValueWithoutNotify(WindowNames.All.Count - 1);
        settings.BarAmount = FieldRow(ui, a, "BarAmount", "Bars", InputContentType.IntegerNumber, NumberText.Integer(32));
        settings.BarYScale = FieldRow(ui, a, "BarYScale", "Height", InputContentType.DecimalNumber, NumberText.Decimal(50));
        settings.BarMinYScale = FieldRow(ui, a, "BarMinYScale", "Min height", InputContentType.DecimalNumber, NumberText.Decimal(0.1f));
        settings.BarXScale = FieldRow(ui, a, "BarXScale", "Width", InputContentType.DecimalNumber, NumberText.Decimal(1));
        settings.BarXSpacing = SliderRow(ui, a, "BarXSpacing", "Spacing", 0, 10, 0);
        settings.BarXRotation = FieldRow(ui, a, "BarXRotation", "Bar tilt", InputContentType.DecimalNumber, NumberText.Decimal(0));

        settings.SpectrumSettings = s.SceneObject;
        settings.AdvancedSpectrumSettings = a.SceneObject;
        gradientColors.UseGradient();
        s.SceneObject.SetActive(false);
        a.SceneObject.SetActive(false);

        return new SpectrumSettingsPanel(s.SceneObject, a.SceneObject, gradientColors, single.Picker, gradientMin.Picker, gradientMax.Picker,
            advancedButton, styleButtons);
    }

    /// <summary>
    /// Adds the apply button to <paramref name="parent"/> (the view's foot, or the end of a list) and sets
    /// <see cref="ObjectsSettings.UpdateSpecSettingsBtn"/>. It starts hidden.
    /// </summary>
    public static Button BuildApplyButton(UIBuilder ui, ObjectsSettings settings, Transform parent)
    {
        var button = ui.ListButton(ApplyButtonName, parent, "Apply", settings.UpdateSpectrumSettings, 40);
        button.SceneObject.GetComponent<Image>()!.Color = UIBuilder.Active;
        settings.UpdateSpecSettingsBtn = button.SceneObject;
        button.SceneObject.SetActive(false);
        return button;
    }

    /// <summary>A slider row whose label also shows the slider's value.</summary>
    private static Slider SliderRow(UIBuilder ui, Transform section, string name, string label, float min, float max, float value)
    {
        var row = ui.Row(name + "Row", section, label);
        var shown = row.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        var slider = UIBuilder.InRow(ui.Slider(name, row.Transform, min, max, value));
        void Show(float v) => shown.Value = $"{label}  {v.ToString("0.##", CultureInfo.CurrentCulture)}";
        slider.ValueChanged += Show;
        Show(slider.Value);
        return slider;
    }

    private static InputField FieldRow(UIBuilder ui, Transform section, string name, string label, InputContentType type, string text)
    {
        var field = UIBuilder.InRow(ui.Field(name, ui.Row(name + "Row", section, label).Transform, text, type));
        field.SetTextWithoutNotify(text);
        ui.MessageLine(field, section, name + "Message");
        return field;
    }

    /// <summary>
    /// A labelled colour picker with its result swatch beside it at the right of the row; the picker
    /// paints what the user picks into the swatch. The row is the picker's container.
    /// </summary>
    private static (SceneObject Row, ColorPicker Picker) PickerRow(UIBuilder ui, Transform section, string name, string label, string resultName)
    {
        var row = ui.Row(name, section, label, PickerRowHeight);
        const float swatchWidth = UIBuilder.ColorPickerSwatchWidth;
        var swatch = ui.Panel(resultName, row.Transform, Color.White);
        swatch.Rect.Anchor(new Vector2(1, 0), new Vector2(1, 1), new Vector2(-swatchWidth - 2, 3), new Vector2(-2, -3));
        swatch.Rounding = 3;
        swatch.RaycastTarget = false;
        var picker = ui.Node(name + "Widget", row.Transform).AddComponent<ColorPicker>();
        picker.Rect.Anchor(new Vector2(0.42f, 0), new Vector2(1, 1), new Vector2(4, 3), new Vector2(-swatchWidth - 8, -3));
        picker.Result = swatch;
        picker.SetFromHexText("#FFFFFF");
        return (row, picker);
    }
}
