using Orvanta.Engine;

namespace Orvanta.Screens;

/// <summary>The background settings view: picture, single colour or four-colour gradient with offsets, and the three effects.
/// Each swatch's widget is its parent and the container that shows or hides that picker is its grandparent.</summary>
public static class BackgroundViewBuilder
{
    public static SceneObject Build(UIBuilder ui, Transform panel)
    {
        var view = ui.Node("BackgroundSettingsView", panel);
        view.GetComponent<RectTransform>()!.Stretch();
        var (_, list) = ui.ScrollList("BackgroundSettingsList", view.Transform);
        ui.Heading("BackgroundTitle", list, "Background");

        var picture = ui.SectionBox("BackgroundPictureSettings", list);
        ui.ListButton("SelectBackgroundImageBtn", picture, "Choose picture", null, 34);
        ui.ListButton("RemoveBackgroundBtn", picture, "Remove picture", null, 34);

        var colours = ui.SectionBox("BackgroundColorSettings", list);
        UIBuilder.InRow(ui.Toggle("ToggleUseGradient", ui.Row("BackgroundGradientRow", colours, "Colours").Transform, "Gradient"));
        UIBuilder.InRow(ui.ColorPicker("SingleColorPicker", ui.Row("SingleColorContainer", colours, "Tint", 96).Transform, "SingleColorResult"));
        var gradient = ui.Node("GradientPickers", colours);
        gradient.GetComponent<RectTransform>()!.SetRect(0, 0, 100, 10);
        var group = gradient.AddComponent<VerticalLayoutGroup>();
        group.FitHeight = true;
        group.Spacing = 4;
        foreach (var (side, label) in new[] { ("Top", "Top"), ("Bottom", "Bottom"), ("Left", "Left"), ("Right", "Right") })
            UIBuilder.InRow(ui.ColorPicker(side + "ColorPicker", ui.Row(side + "ColorContainer", gradient.Transform, label, 96).Transform, side + "ColorResult"));
        UIBuilder.InRow(ui.Slider("VerticalOffsetSlider", ui.Row("VerticalOffsetRow", gradient.Transform, "Vertical").Transform, -1, 1, 0));
        UIBuilder.InRow(ui.Slider("HorizontalOffsetSlider", ui.Row("HorizontalOffsetRow", gradient.Transform, "Horizontal").Transform, -1, 1, 0));
        gradient.SetActive(false);

        var effects = ui.SectionBox("BackgroundEffectsSettings", list);
        ui.Label("BackgroundEffectsTitle", effects, "Effects", 17).Rect.SetRect(0, 0, 100, 26);
        foreach (var (name, label) in new[] { ("Shake", "Shake"), ("Blur", "Blur"), ("Glitch", "Glitch") })
        {
            var button = ui.ListButton(name + "EffectBtn", effects, label, null, 34);
            var indicator = ui.Panel(name + "EffectActiveImg", button.Transform, UIBuilder.Active);
            indicator.Rect.Anchor(new System.Numerics.Vector2(1, 0.5f), new System.Numerics.Vector2(1, 0.5f), new System.Numerics.Vector2(-22, -6), new System.Numerics.Vector2(-10, 6));
            indicator.Rounding = 6;
            indicator.RaycastTarget = false;
            indicator.SceneObject.SetActive(false);
        }
        view.SetActive(false);
        return view;
    }
}
