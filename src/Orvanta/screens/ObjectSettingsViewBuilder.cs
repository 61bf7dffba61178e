using Orvanta.Engine;
using Orvanta.Settings;

namespace Orvanta.Screens;

/// <summary>The object settings view: spectrum, advanced spectrum, text, image, custom picture, effect and scale-effect sections,
/// with the controls <see cref="ObjectsSettings"/> reads and writes.</summary>
public static class ObjectSettingsViewBuilder
{
    public static (SceneObject View, ObjectsSettings Settings) Build(UIBuilder ui, Transform panel, SceneObject controller)
    {
        var settings = controller.AddComponent<ObjectsSettings>();
        var view = ui.Node(ObjectsSettings.ObjectSettingsViewName, panel);
        view.GetComponent<RectTransform>()!.Stretch();
        // Opaque, so the add objects view it opens over (which keeps its state) does not show through.
        view.AddComponent<Image>().Color = UIBuilder.PanelColor;
        var (_, list) = ui.ScrollList("ObjectsSettingsList", view.Transform);
        ui.Heading("ObjectsSettingsTitle", list, "Object settings");

        // Spectrum and advanced spectrum sections.
        SpectrumSettingsPanel.Build(ui, settings, list, view);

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

        SpectrumSettingsPanel.BuildApplyButton(ui, settings, list);
        ui.ListButton("DeleteObjectBtn", list, "Delete object", null, 36);

        foreach (var section in new[] { text, image, custom, effects, scale }) section.SceneObject.SetActive(false);
        view.SetActive(false);
        return (view, settings);
    }
}
