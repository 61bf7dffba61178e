using System.Numerics;
using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Settings;

namespace Orvanta.Screens;

/// <summary>The object settings view: spectrum, advanced spectrum, text, image, custom picture, effect and scale-effect sections,
/// with the controls <see cref="ObjectsSettings"/> reads and writes.</summary>
public static class ObjectSettingsViewBuilder
{
    private const float TitleHeight = 46;
    private const float DeleteButtonHeight = 36;
    private const float Margin = 12;

    public static (SceneObject View, ObjectsSettings Settings) Build(UIBuilder ui, Transform panel, SceneObject controller)
    {
        var settings = controller.AddComponent<ObjectsSettings>();
        var view = ui.Node(ObjectsSettings.ObjectSettingsViewName, panel);
        view.GetComponent<RectTransform>()!.Stretch();
        // Opaque, so the add objects view it opens over (which keeps its state) does not show through.
        view.AddComponent<Image>().Color = UIBuilder.PanelColor;
        // The title and the foot's buttons sit outside the scrolling list: deleting hides every entry of
        // that list, and the sections are shown again on the next selection, these are not. At the foot,
        // "Apply" stays in view however long the spectrum's sections are.
        ui.Label("ObjectsSettingsTitle", view.Transform, "Object settings", 20).Rect
            .Anchor(Vector2.Zero, new Vector2(1, 0), new Vector2(Margin, 0), new Vector2(-Margin, TitleHeight));
        var (scroll, list) = ui.ScrollList("ObjectsSettingsList", view.Transform);
        scroll.SceneObject.GetComponent<RectTransform>()!.Stretch(0, TitleHeight, 0, DeleteButtonHeight + 2 * Margin);

        // Spectrum and advanced spectrum sections.
        SpectrumSettingsPanel.Build(ui, settings, list, view);

        // Text, image and custom picture sections.
        var text = ui.SectionBox("TextSettings", list);
        settings.TextSettings = text.SceneObject;
        ui.Label("TextTitle", text, "Text", 17).Rect.SetRect(0, 0, 100, 26);
        settings.TextBox = UIBuilder.InRow(ui.Field("TextInput", ui.Row("TextRow", text, "Text").Transform, "Your text"));
        var fonts = UIBuilder.InRow(ui.Dropdown("FontDropDown", ui.Row("FontRow", text, "Font").Transform, Array.Empty<string>()));
        fonts.ValueChanged += _ => settings.UpdateTextFont();
        controller.AddComponent<GetSystemFonts>().FontsDropDown = fonts;
        var textColour = UIBuilder.InRow(ui.ColorPicker("TextClrPicker", ui.Row("TextClrRow", text, "Colour", 96).Transform, "TextClrPickerResult"));
        settings.TextColorResult = textColour.Result;
        textColour.ColorChanged += _ => settings.UpdateTextColor();

        var image = ui.SectionBox("ImageSettings", list);
        settings.ImageSettings = image.SceneObject;
        ui.Label("ImageTitle", image, "Image", 17).Rect.SetRect(0, 0, 100, 26);
        ui.ListButton("SelectImageBtn", image, "Choose picture", settings.SelectImage, 34);
        var tint = UIBuilder.InRow(ui.ColorPicker("ImageClrPicker", ui.Row("ImageClrRow", image, "Tint", 96).Transform, "ImageClrPickerResult"));
        settings.ImageColorResult = tint.Result;
        tint.ColorChanged += _ => settings.UpdateImageColor();

        var custom = ui.SectionBox("CustomSpecTextureSettings", list);
        settings.CustomSpecTextureSettings = custom.SceneObject;
        ui.Label("CustomTextureTitle", custom, "Bar picture", 17).Rect.SetRect(0, 0, 100, 26);
        ui.ListButton("SelectSpecTextureBtn", custom, "Choose bar picture", settings.SelectCustomSpecTextureImage, 34);

        // Effects.
        var effects = ui.SectionBox("EffectsSettings", list);
        settings.EffectsSettings = effects.SceneObject;
        ui.Label("EffectsTitle", effects, "Effects", 17).Rect.SetRect(0, 0, 100, 26);
        ui.ListButton("AddScaleEffectBtn", effects, "Scale with the music", settings.AddScaleEffect, 34);

        var scale = ui.SectionBox("ScaleObjectSettings", list);
        settings.ScaleObjectSettings = scale.SceneObject;
        ui.Label("ScaleTitle", scale, "Scale effect", 17).Rect.SetRect(0, 0, 100, 26);
        settings.MinScaleBox = UIBuilder.InRow(ui.Field("MinScale", ui.Row("MinScaleRow", scale, "Smallest").Transform, "1", InputContentType.DecimalNumber));
        settings.MinScaleBox.Text = NumberText.Decimal(1);
        ui.MessageLine(settings.MinScaleBox, scale, "MinScaleMessage");
        settings.MaxScaleBox = UIBuilder.InRow(ui.Field("MaxScale", ui.Row("MaxScaleRow", scale, "Largest").Transform, "2", InputContentType.DecimalNumber));
        settings.MaxScaleBox.Text = NumberText.Decimal(2);
        ui.MessageLine(settings.MaxScaleBox, scale, "MaxScaleMessage");
        // The remove button sits directly in the section, which it hides.
        var remove = ui.ListButton("RemoveScaleEffectBtn", scale, "Remove effect", null, 34);
        var remover = remove.SceneObject.AddComponent<RemoveObjectComponents>();
        remove.Clicked += remover.RemoveScaleEffect;

        LayerSettingsViewBuilder.Build(ui, list, controller, view);
        var apply = SpectrumSettingsPanel.BuildApplyButton(ui, settings, view.Transform);
        var delete = ui.Button("DeleteObjectBtn", view.Transform, "Delete object", null, 16,
            () => controller.GetComponent<TransformGizmo>()?.DeleteObject());
        var foot = view.AddComponent<FootButtons>();
        foot.Delete = delete.Rect;
        foot.Apply = apply.Rect;
        foot.Height = DeleteButtonHeight;
        foot.Margin = Margin;

        foreach (var section in new[] { text, image, custom, effects, scale }) section.SceneObject.SetActive(false);
        view.SetActive(false);
        return (view, settings);
    }

    /// <summary>Appends the background size row (width-to-height ratio of the background picture) to a view's list.</summary>
    public static Slider BuildBackgroundSize(UIBuilder ui, SceneObject view, ObjectsSettings settings, Image background, float ratio)
    {
        // Inactive objects are searched too, because Build hands its view back hidden. Without a
        // layout group the row goes straight under the view.
        var list = view.GetComponentInChildren<VerticalLayoutGroup>(includeInactive: true)?.Transform ?? view.Transform;
        var section = ui.SectionBox("BackgroundSizeSettings", list);
        // The slider takes the ratio without notifying, and the handler is attached after the
        // image and slider are stored, so UpdateBackgroundSize finds both set.
        var slider = UIBuilder.InRow(ui.Slider("BackgroundSizeSlider", ui.Row("BackgroundSizeRow", section, "Size").Transform, 0.5f, 3f, ratio));
        settings.BackgroundImage = background;
        settings.BackgroundSizeSlider = slider;
        slider.ValueChanged += _ => settings.UpdateBackgroundSize();
        return slider;
    }
}
