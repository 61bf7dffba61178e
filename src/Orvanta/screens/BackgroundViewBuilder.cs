/*
 * Builds the background settings view and wires it to the components that act on the background
 * picture. Build first puts the effect components and the two scripts on the background object,
 * then creates the picture, colour and effect sections, whose buttons and toggle call methods of
 * those scripts. The scripts have to come first because the callbacks are bound to them as each
 * button is made. In return the scripts receive references to the swatches, sliders, toggle and
 * indicators, and DemoComposition later reaches the toggle and swatches through those same fields.
 */
using Orvanta.Engine;
using Orvanta.Project;
using Orvanta.Settings;
using Orvanta.Visualizer;

namespace Orvanta.Screens;

/// <summary>The background settings view: picture, single colour or four-colour gradient with offsets, and the three effects.
/// Each swatch's widget is its parent and the container that shows or hides that picker is its grandparent.
/// The two components that drive it sit on the background image, which stays active while the view is hidden.</summary>
public static class BackgroundViewBuilder
{
    /// <summary>
    /// Returns the view hidden, so the caller has to activate it. BackgroundSettings and
    /// AddBackgroundEffects are added without a check, so a second call on the same background
    /// would add a second pair.
    /// </summary>
    public static SceneObject Build(UIBuilder ui, Transform panel, Image background, SceneObject controller)
    {
        var bg = background.SceneObject;
        // The effects start off: no blur, no sampling for the shake, the default material.
        if (bg.GetComponent<UIEffect>() is null) bg.AddComponent<UIEffect>().Enabled = false;
        // The values below go only to a newly added component; an OutputVolume already on the
        // background keeps its own.
        if (bg.GetComponent<OutputVolume>() is null)
        {
            var shake = bg.AddComponent<OutputVolume>();
            shake.isEnabled = false;
            shake.sourceType = OutputVolume.SourceType.AudioListener;
            shake.outputType = OutputVolume.OutputType.ObjectScale;
            shake.outputScaleMin = shake.outputScaleMax = 1;
        }
        var settings = bg.AddComponent<BackgroundSettings>();
        var effectsScript = bg.AddComponent<AddBackgroundEffects>();
        effectsScript.BackgroundObject = bg;
        effectsScript.GlitchMat = GlitchShader.NewMaterial();
        settings.BackgroundObject = background;
        // Reuses the controller's SavingSystem when it has one, so the settings do not end up tied
        // to a second instance.
        settings.SaveLoadScript = controller.GetComponent<SavingSystem>() ?? controller.AddComponent<SavingSystem>();

        var view = ui.Node("BackgroundSettingsView", panel);
        view.GetComponent<RectTransform>()!.Stretch();
        var (_, list) = ui.ScrollList("BackgroundSettingsList", view.Transform);
        ui.Heading("BackgroundTitle", list, "Background");

        var picture = ui.SectionBox("BackgroundPictureSettings", list);
        ui.ListButton("SelectBackgroundImageBtn", picture, "Choose picture", settings.SelectBackgroundImage, 34);
        ui.ListButton("RemoveBackgroundBtn", picture, "Remove picture", settings.RemoveBackground, 34);

        var colours = ui.SectionBox("BackgroundColorSettings", list);
        var toggle = UIBuilder.InRow(ui.Toggle("ToggleUseGradient", ui.Row("BackgroundGradientRow", colours, "Colours").Transform, "Gradient"));
        var single = UIBuilder.InRow(ui.ColorPicker("SingleColorPicker", ui.Row("SingleColorContainer", colours, "Tint", 96).Transform, "SingleColorResult"));
        var gradient = ui.Node("GradientPickers", colours);
        gradient.GetComponent<RectTransform>()!.SetRect(0, 0, 100, 10);
        var group = gradient.AddComponent<VerticalLayoutGroup>();
        group.FitHeight = true;
        group.Spacing = 4;
        // Hides the row, which is the picker's parent, rather than the picker itself, so the label
        // goes with it. The caller keeps only the swatch; "Top" gives TopColorContainer,
        // TopColorPicker and TopColorResult.
        Image SidePicker(string side)
        {
            var picker = UIBuilder.InRow(ui.ColorPicker(side + "ColorPicker", ui.Row(side + "ColorContainer", gradient.Transform, side, 96).Transform, side + "ColorResult"));
            picker.SceneObject.Transform.Parent!.SceneObject.SetActive(false);
            return picker.Result!;
        }
        // "VerticalOffsetSlider" gets a row named "VerticalOffsetRow". Unlike the side pickers,
        // these rows are also listed in GradientOnlyRows, because the settings hold only the
        // slider.
        Slider OffsetSlider(string name, string label)
        {
            var row = ui.Row(name.Replace("Slider", "Row"), gradient.Transform, label);
            row.SetActive(false);
            settings.GradientOnlyRows.Add(row);
            return UIBuilder.InRow(ui.Slider(name, row.Transform, -1, 1, 0));
        }
        settings.SingleColorResult = single.Result;
        settings.ToggleUseGradient = toggle;
        settings.TopColorResult = SidePicker("Top");
        settings.BottomColorResult = SidePicker("Bottom");
        settings.LeftColorResult = SidePicker("Left");
        settings.RightColorResult = SidePicker("Right");
        settings.VerticalOffsetSlider = OffsetSlider("VerticalOffsetSlider", "Vertical");
        settings.HorizontalOffsetSlider = OffsetSlider("HorizontalOffsetSlider", "Horizontal");
        // Subscribed once the swatches and sliders are assigned, so UseGradient finds them set.
        // The new value is dropped, and the same method runs for on and off.
        toggle.ValueChanged += _ => settings.UseGradient();

        var effects = ui.SectionBox("BackgroundEffectsSettings", list);
        ui.Label("BackgroundEffectsTitle", effects, "Effects", 17).Rect.SetRect(0, 0, 100, 26);
        SceneObject EffectButton(string name, Action toggleEffect)
        {
            var button = ui.ListButton(name + "EffectBtn", effects, name, toggleEffect, 34);
            var indicator = ui.Panel(name + "EffectActiveImg", button.Transform, UIBuilder.Active);
            // Anchored to the middle of the button's right edge: offsets -22 to -10 and -6 to 6
            // give a 12 by 12 square, 10 units in from the edge, which a rounding of 6 turns into
            // a dot.
            indicator.Rect.Anchor(new System.Numerics.Vector2(1, 0.5f), new System.Numerics.Vector2(1, 0.5f), new System.Numerics.Vector2(-22, -6), new System.Numerics.Vector2(-10, 6));
            indicator.Rounding = 6;
            // Lets a press on the dot reach the button beneath it.
            indicator.RaycastTarget = false;
            indicator.SceneObject.SetActive(false);
            return indicator.SceneObject;
        }
        effectsScript.ShakeEffectActiveImg = EffectButton("Shake", effectsScript.AddBackgroundShakeObject);
        effectsScript.BlurEffectActiveImg = EffectButton("Blur", effectsScript.AddBackgroundBlurEffect);
        effectsScript.GlitchEffectActiveImg = EffectButton("Glitch", effectsScript.AddBackgroundGlitchEffect);
        settings.SettingsView = view;
        view.SetActive(false);
        return view;
    }
}
