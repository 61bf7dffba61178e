using Orvanta.Engine;
using Orvanta.Settings;

namespace Orvanta.Screens;

/// <summary>The object settings view: spectrum, advanced spectrum, text, image, custom picture, effect and scale-effect sections,
/// with the controls <see cref="ObjectsSettings"/> reads and writes.</summary>
public static class ObjectSettingsViewBuilder
{
    public static readonly string[] WindowNames = { "Rectangular", "Triangle", "Hamming", "Hanning", "Blackman", "Blackman Harris" };

    public static (SceneObject View, ObjectsSettings Settings) Build(UIBuilder ui, Transform panel, SceneObject controller)
    {
        var settings = controller.AddComponent<ObjectsSettings>();
        var view = ui.Node(ObjectsSettings.ObjectSettingsViewName, panel);
        view.GetComponent<RectTransform>()!.Stretch();
        var (_, list) = ui.ScrollList("ObjectsSettingsList", view.Transform);
        ui.Heading("ObjectsSettingsTitle", list, "Object settings");

        // Spectrum.
        var spectrum = ui.SectionBox("SpectrumSettings", list);
        settings.SpectrumSettings = spectrum.SceneObject;
        ui.Label("SpectrumTitle", spectrum, "Spectrum", 17).Rect.SetRect(0, 0, 100, 26);
        settings.BarAmount = UIBuilder.InRow(ui.Field("BarAmount", ui.Row("BarAmountRow", spectrum, "Bars").Transform, "32", InputContentType.IntegerNumber));
        settings.BarYScale = UIBuilder.InRow(ui.Field("BarYScale", ui.Row("BarYScaleRow", spectrum, "Height").Transform, "50", InputContentType.DecimalNumber));
        settings.BarMinYScale = UIBuilder.InRow(ui.Field("BarMinYScale", ui.Row("BarMinYScaleRow", spectrum, "Min height").Transform, "0.1", InputContentType.DecimalNumber));
        settings.BarXScale = UIBuilder.InRow(ui.Field("BarXScale", ui.Row("BarXScaleRow", spectrum, "Width").Transform, "1", InputContentType.DecimalNumber));
        settings.BarXSpacing = UIBuilder.InRow(ui.Slider("BarXSpacing", ui.Row("BarXSpacingRow", spectrum, "Spacing").Transform, 0, 10, 0));
        settings.BarXRotation = UIBuilder.InRow(ui.Field("BarXRotation", ui.Row("BarXRotationRow", spectrum, "Bar tilt").Transform, "0", InputContentType.DecimalNumber));
        settings.BendAngleSlider = UIBuilder.InRow(ui.Slider("BendAngleSlider", ui.Row("BendAngleRow", spectrum, "Bend").Transform, -360, 360, 0));
        settings.ToggleUseGradient = UIBuilder.InRow(ui.Toggle("ToggleUseGradient", ui.Row("UseGradientRow", spectrum, "Colours").Transform, "Gradient"));
        var single = ui.ColorPicker("SingleClrPicker", ui.Row("SingleClrRow", spectrum, "Colour", 96).Transform, "SingleClrPickerResult");
        settings.SingleClrPickerResult = UIBuilder.InRow(single).Result;
        var gradientBox = ui.Node("GradientClrPickers", spectrum);
        gradientBox.GetComponent<RectTransform>()!.SetRect(0, 0, 100, 10);
        var gradientGroup = gradientBox.AddComponent<VerticalLayoutGroup>();
        gradientGroup.FitHeight = true;
        gradientGroup.Spacing = 4;
        var min = ui.ColorPicker("GradientMinClrPicker", ui.Row("GradientMinRow", gradientBox.Transform, "Low colour", 96).Transform, "GradientMinClrPickerResult");
        settings.GradientMinClrPickerResult = UIBuilder.InRow(min).Result;
        var max = ui.ColorPicker("GradientMaxClrPicker", ui.Row("GradientMaxRow", gradientBox.Transform, "High colour", 96).Transform, "GradientMaxClrPickerResult");
        settings.GradientMaxClrPickerResult = UIBuilder.InRow(max).Result;
        gradientBox.SetActive(false);
        ui.ListButton("AdvancedSettingsBtn", spectrum, "Advanced settings", null, 32);

        // Advanced spectrum settings, opened on request.
        var advanced = ui.SectionBox("AdvancedSpectrumSettings", list);
        settings.AdvancedSpectrumSettings = advanced.SceneObject;
        ui.Label("AdvancedTitle", advanced, "Advanced", 17).Rect.SetRect(0, 0, 100, 26);
        settings.NumSamples = UIBuilder.InRow(ui.Field("NumSamples", ui.Row("NumSamplesRow", advanced, "Samples").Transform, "256", InputContentType.IntegerNumber));
        settings.FrequencyLimitLow = UIBuilder.InRow(ui.Field("FrequencyLimitLow", ui.Row("FrequencyLowRow", advanced, "Lowest Hz").Transform, "0", InputContentType.DecimalNumber));
        settings.FrequencyLimitHigh = UIBuilder.InRow(ui.Field("FrequencyLimitHigh", ui.Row("FrequencyHighRow", advanced, "Highest Hz").Transform, "22050", InputContentType.DecimalNumber));
        settings.ToggleLogarithmicFrequency = UIBuilder.InRow(ui.Toggle("ToggleLogarithmicFrequency", ui.Row("LogFrequencyRow", advanced, "Log scale").Transform, "On", true));
        settings.ToggleMultiplyByFrequency = UIBuilder.InRow(ui.Toggle("ToggleMultiplyByFrequency", ui.Row("MultiplyRow", advanced, "Boost highs").Transform, "On", true));
        settings.WindowDropDown = UIBuilder.InRow(ui.Dropdown("WindowDropDown", ui.Row("WindowRow", advanced, "Window").Transform, WindowNames));
        settings.AttackDamp = UIBuilder.InRow(ui.Slider("AttackDamp", ui.Row("AttackRow", advanced, "Rise").Transform, 0, 1, 0.3f));
        settings.DecayDamp = UIBuilder.InRow(ui.Slider("DecayDamp", ui.Row("DecayRow", advanced, "Fall").Transform, 0, 1, 0.15f));
        advanced.SceneObject.SetActive(false);

        var apply = ui.ListButton("UpdateSpecSettingsBtn", list, "Apply", null, 40);
        apply.SceneObject.GetComponent<Image>()!.Color = UIBuilder.Active;
        settings.UpdateSpecSettingsBtn = apply.SceneObject;

        // Text, image and custom picture sections.
        var text = ui.SectionBox("TextSettings", list);
        settings.TextSettings = text.SceneObject;
        ui.Label("TextTitle", text, "Text", 17).Rect.SetRect(0, 0, 100, 26);
        UIBuilder.InRow(ui.Field("TextInput", ui.Row("TextRow", text, "Text").Transform, "Your text"));
        UIBuilder.InRow(ui.Dropdown("FontDropDown", ui.Row("FontRow", text, "Font").Transform, Array.Empty<string>()));
        UIBuilder.InRow(ui.ColorPicker("TextClrPicker", ui.Row("TextClrRow", text, "Colour", 96).Transform, "TextClrPickerResult"));

        var image = ui.SectionBox("ImageSettings", list);
        settings.ImageSettings = image.SceneObject;
        ui.Label("ImageTitle", image, "Image", 17).Rect.SetRect(0, 0, 100, 26);
        ui.ListButton("SelectImageBtn", image, "Choose picture", null, 34);

        var custom = ui.SectionBox("CustomSpecTextureSettings", list);
        settings.CustomSpecTextureSettings = custom.SceneObject;
        ui.Label("CustomTextureTitle", custom, "Bar picture", 17).Rect.SetRect(0, 0, 100, 26);
        ui.ListButton("SelectSpecTextureBtn", custom, "Choose bar picture", null, 34);

        // Effects.
        var effects = ui.SectionBox("EffectsSettings", list);
        settings.EffectsSettings = effects.SceneObject;
        ui.Label("EffectsTitle", effects, "Effects", 17).Rect.SetRect(0, 0, 100, 26);
        ui.ListButton("AddScaleEffectBtn", effects, "Scale with the music", null, 34);

        var scale = ui.SectionBox("ScaleObjectSettings", list);
        settings.ScaleObjectSettings = scale.SceneObject;
        ui.Label("ScaleTitle", scale, "Scale effect", 17).Rect.SetRect(0, 0, 100, 26);
        UIBuilder.InRow(ui.Field("MinScale", ui.Row("MinScaleRow", scale, "Smallest").Transform, "1", InputContentType.DecimalNumber));
        UIBuilder.InRow(ui.Field("MaxScale", ui.Row("MaxScaleRow", scale, "Largest").Transform, "2", InputContentType.DecimalNumber));

        ui.ListButton("DeleteObjectBtn", list, "Delete object", null, 36);

        foreach (var section in new[] { spectrum, text, image, custom, effects, scale }) section.SceneObject.SetActive(false);
        apply.SceneObject.SetActive(false);
        view.SetActive(false);
        return (view, settings);
    }
}
