using System.Collections;
using Orvanta.Engine;
using Orvanta.Music;
using Orvanta.Scene;
using Orvanta.Ui;
using Orvanta.Visualizer;
using static Orvanta.Settings.NumberBoxes;
using static Orvanta.Ui.EditorControls;

namespace Orvanta.Settings;

/// <summary>
/// The text, image, custom bar picture, effects and scale-effect sections, and the background size slider.
/// While a text object is selected the text box is the text's source; while an object with a scale
/// effect is selected the two bound boxes are applied every frame.
/// </summary>
public sealed partial class ObjectsSettings
{
    public const string ImagePanelTitle = "Choose a Image File";
    public const string GalleryTitle = "Select a image";
    public const string GalleryMimeType = "image/*";
    public const int MaxPictureSize = 1024;
    /// <summary>Pixel size of a font made from an installed font.</summary>
    public const int OSFontSize = 12;
    public const string ScaleEffectNotice = "You cannot scale the selected object manually after adding this effect";
    public const string ScaleEffectNoticeTitle = "Info";
    public static readonly FileFilter ImageFiles = new("Image Files", "png", "jpg", "jpeg");

    public Image? TextColorResult;
    public InputField? TextBox;
    public Image? ImageColorResult;
    public InputField? MinScaleBox;
    public InputField? MaxScaleBox;
    public Image? BackgroundImage;
    public Slider? BackgroundSizeSlider;

    /// <summary>The font list of the text section, kept by the font lister on this same object.</summary>
    private Dropdown? FontsDropDown => GetComponent<GetSystemFonts>()?.FontsDropDown;

    private void GetTextAndScaleSettings()
    {
        var selected = SelectedObject;
        var text = selected.IsAlive() ? selected.GetComponent<TextMesh>() : null;
        if (text is not null)
        {
            Required(TextBox, nameof(TextBox)).Text = text.Text;
            // The list shows the text's font when it lists a font of that name; otherwise it keeps its choice.
            var fonts = FontsDropDown;
            if (fonts.IsAlive() && text.Font is { } font)
            {
                int option = fonts.Options.FindIndex(o => string.Equals(o.Text, font.Name, StringComparison.OrdinalIgnoreCase));
                if (option >= 0) fonts.SetValueWithoutNotify(option);
            }
        }

        var effect = ObjectKinds.ScaleEffectOf(selected);
        if (effect is not null)
        {
            var min = Required(MinScaleBox, nameof(MinScaleBox));
            var max = Required(MaxScaleBox, nameof(MaxScaleBox));
            min.Text = min.Placeholder = NumberText.Decimal(effect.outputScaleMin);
            max.Text = max.Placeholder = NumberText.Decimal(effect.outputScaleMax);
        }
    }

    protected override void Update()
    {
        var selected = SelectedObject;
        if (!selected.IsAlive()) return;
        try
        {
            var text = selected.GetComponent<TextMesh>();
            if (text is not null)
            {
                var content = Required(TextBox, nameof(TextBox)).Text ?? "";
                bool changed = !string.Equals(text.Text, content, StringComparison.Ordinal);
                text.Text = content;
                // A new box only when the text's bounds moved, so an idle frame allocates nothing.
                var bounds = text.LocalBounds;
                if (changed || !PickVolume.Fits(selected, bounds, PickVolume.TextDepth))
                    PickVolume.Replace(selected, bounds, PickVolume.TextDepth);
            }

            var effect = ObjectKinds.ScaleEffectOf(selected);
            if (effect is not null)
            {
                effect.outputScaleMin = ReadScaleBound(MinScaleBox, nameof(MinScaleBox), effect.outputScaleMin);
                effect.outputScaleMax = ReadScaleBound(MaxScaleBox, nameof(MaxScaleBox), effect.outputScaleMax);
            }
        }
        catch (NumberBoxes.StillUnreadableException)
        {
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    public void UpdateTextFont()
    {
        var text = SelectedObject.IsAlive() ? SelectedObject.GetComponent<TextMesh>() : null;
        if (text is null) return;
        var fonts = Required(FontsDropDown, nameof(FontsDropDown));
        // The text keeps its on-screen size: a font made at the small installed-font size would
        // otherwise shrink a text that takes its size from its font.
        if (text.FontSize == 0) text.FontSize = (int)MathF.Round(text.PixelSize);
        text.Font = Font.CreateDynamicFontFromOSFont(fonts.SelectedText, OSFontSize);
    }

    public void UpdateTextColor()
    {
        var text = SelectedObject.IsAlive() ? SelectedObject.GetComponent<TextMesh>() : null;
        if (text is not null) text.Color = Required(TextColorResult, nameof(TextColorResult)).Color;
    }

    public void UpdateImageColor()
    {
        var image = SelectedObject.IsAlive() ? SelectedObject.GetComponent<SpriteRenderer>() : null;
        if (image is not null) image.Color = Required(ImageColorResult, nameof(ImageColorResult)).Color;
    }

    // ---- pictures ----

    public void SelectImage()
    {
        if (!ObjectKinds.IsImage(SelectedObject)) return;
        if (World.Platform.IsMobile)
        {
            PickImageMobile(MaxPictureSize);
            return;
        }
        var uri = _pictures.ChoosePictureUri();
        if (uri is not null) StartRoutine(PickImageDesktop(uri));
    }

    public void PickImageMobile(int maxSize) => _pictures.PickFromGallery(maxSize, _pictures.ApplyImage);

    public IEnumerator PickImageDesktop(string url) => _pictures.LoadPicture(url, texture => _pictures.ApplyImage(texture, url));

    public void SelectCustomSpecTextureImage()
    {
        if (BarSpriteOf(SelectedObject) is null) return;
        if (World.Platform.IsMobile)
        {
            PickCustomSpecTextureImageMobile(MaxPictureSize);
            return;
        }
        var uri = _pictures.ChoosePictureUri();
        if (uri is not null) StartRoutine(SelectCustomSpecTextureImageDesktop(uri));
    }

    public void PickCustomSpecTextureImageMobile(int maxSize) => _pictures.PickFromGallery(maxSize, _pictures.ApplyBarPicture);

    public IEnumerator SelectCustomSpecTextureImageDesktop(string url) => _pictures.LoadPicture(url, texture => _pictures.ApplyBarPicture(texture, url));

    /// <summary>The sprite renderer of a spectrum's bar template (the template, not its built bars), or none.</summary>
    public static SpriteRenderer? BarSpriteOf(SceneObject? obj)
    {
        var spectrum = obj.IsAlive() ? obj.GetComponent<Barvane>() : null;
        var template = spectrum?.barPrefab;
        return template.IsAlive() ? template.GetComponentInChildren<SpriteRenderer>(includeInactive: true) : null;
    }

    // ---- effects ----

    public void AddScaleEffect()
    {
        var selected = SelectedObject;
        if (!selected.IsAlive() || ObjectKinds.ScaleEffectOf(selected) is not null) return;
        selected.AddComponent<OutputVolume>();
        var effect = selected.GetComponent<OutputVolume>()!;
        effect.outputType = OutputVolume.OutputType.ObjectScale;
        effect.sourceType = OutputVolume.SourceType.AudioListener;
        effect.outputScaleMin = 1;
        effect.outputScaleMax = 2;
        ShowScaleSection(effect);
        SryMessageBox.Show(World, ScaleEffectNotice, ScaleEffectNoticeTitle);
    }

    // The new effect's section opens at once, rather than on the next selection.
    private void ShowScaleSection(OutputVolume effect)
    {
        // Boxes the user already filled are applied on the next frame; empty ones show the new bounds.
        foreach (var (box, value) in new[] { (MinScaleBox, effect.outputScaleMin), (MaxScaleBox, effect.outputScaleMax) })
        {
            if (!box.IsAlive()) continue;
            box.Placeholder = NumberText.Decimal(value);
            if (box.Text.Length == 0) box.Text = box.Placeholder;
        }
        if (ScaleObjectSettings.IsAlive()) ScaleObjectSettings.SetActive(true);
        PanelLayout.Relayout(ObjectSettingsView);
    }

    public void UpdateBackgroundSize()
    {
        var background = Required(BackgroundImage, nameof(BackgroundImage));
        var fitter = background.GetComponent<AspectRatioFitter>() ?? background.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = AspectMode.EnvelopeParent;
        fitter.AspectRatio = Required(BackgroundSizeSlider, nameof(BackgroundSizeSlider)).Value;
        fitter.Apply();
    }
}
