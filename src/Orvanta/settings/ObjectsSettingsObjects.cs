using System.Collections;
using Orvanta.Engine;
using Orvanta.Music;
using Orvanta.Scene;
using Orvanta.Ui;
using Orvanta.Visualizer;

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
        catch (StillUnreadableException)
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
        var uri = ChoosePictureUri();
        if (uri is not null) StartRoutine(PickImageDesktop(uri));
    }

    public void PickImageMobile(int maxSize) => PickFromGallery(maxSize, (texture, path) => ApplyImage(texture, path));

    public IEnumerator PickImageDesktop(string url) => LoadPicture(url, texture => ApplyImage(texture, url));

    public void SelectCustomSpecTextureImage()
    {
        if (BarSpriteOf(SelectedObject) is null) return;
        if (World.Platform.IsMobile)
        {
            PickCustomSpecTextureImageMobile(MaxPictureSize);
            return;
        }
        var uri = ChoosePictureUri();
        if (uri is not null) StartRoutine(SelectCustomSpecTextureImageDesktop(uri));
    }

    public void PickCustomSpecTextureImageMobile(int maxSize) => PickFromGallery(maxSize, (texture, path) => ApplyBarPicture(texture, path));

    public IEnumerator SelectCustomSpecTextureImageDesktop(string url) => LoadPicture(url, texture => ApplyBarPicture(texture, url));

    /// <summary>The sprite renderer of a spectrum's bar template (the template, not its built bars), or none.</summary>
    public static SpriteRenderer? BarSpriteOf(SceneObject? obj)
    {
        var spectrum = obj.IsAlive() ? obj.GetComponent<Barvane>() : null;
        var template = spectrum?.barPrefab;
        return template.IsAlive() ? template.GetComponentInChildren<SpriteRenderer>(includeInactive: true) : null;
    }

    private string? ChoosePictureUri()
    {
        var paths = World.Services.Get<IFilePanels>().OpenFilePanel(ImagePanelTitle, "", new[] { ImageFiles }, multiselect: false);
        return paths.Count > 0 && !string.IsNullOrEmpty(paths[0]) ? MusicLocation.ToFileUri(paths[0]) : null;
    }

    private void PickFromGallery(int maxSize, Action<Texture2D, string> apply)
    {
        var gallery = World.Services.Get<IGallery>();
        var permission = gallery.PickImage(path =>
        {
            Log.Info("Image path: " + path);
            if (string.IsNullOrEmpty(path)) return;
            StartRoutine(LoadGalleryPicture(gallery.LoadImageAtPath(path, maxSize, markTextureNonReadable: true, generateMipmaps: true, linearColorSpace: false), path, apply));
        }, GalleryTitle, GalleryMimeType);
        Log.Info("Permission result: " + permission);
    }

    // The picture decodes on a worker; it is applied here, on the main thread, once it is ready.
    private IEnumerator LoadGalleryPicture(PictureLoad load, string path, Action<Texture2D, string> apply)
    {
        yield return load;
        if (load.Texture is null)
        {
            Log.Info("Couldn't load texture from " + path);
            PictureNotice.Show(World, load.Error);
            yield break;
        }
        apply(load.Texture, path);
    }

    private IEnumerator LoadPicture(string url, Action<Texture2D> apply)
    {
        var request = WebRequest.GetPicture(MusicLocation.ToLocalPath(url));
        yield return request;
        // A failed read or an undecodable file leaves the object as it was, rather than showing a broken picture.
        if (!request.IsSuccess || request.Texture is null)
        {
            Log.Error($"Couldn't load texture from {url}: {request.Error ?? "the file is not a picture."}");
            PictureNotice.Show(World, request.Error);
            yield break;
        }
        apply(request.Texture);
    }

    /// <summary>Puts a loaded picture on the object selected now, whichever that is.</summary>
    private void ApplyImage(Texture2D texture, string location)
    {
        var selected = SelectedObject;
        if (!selected.IsAlive()) return;
        var image = selected.GetComponent<SpriteRenderer>();
        if (image is { Enabled: true })
        {
            image.Sprite = Sprite.FromPicture(texture);
            image.Color = Color.White;
            PickVolume.Replace(selected, image.LocalBounds, PickVolume.PictureDepth);
        }
        var url = selected.GetComponent<ImageURL>();
        if (url is not null) url.ImageLocation = location;
    }

    private void ApplyBarPicture(Texture2D texture, string location)
    {
        var bar = BarSpriteOf(SelectedObject);
        if (bar is not { Enabled: true }) return;
        bar.Sprite = Sprite.FromPicture(texture);
        bar.Color = Color.White;
        BarPicture.FitToBar(bar.Transform, bar.Sprite);
        // The selected spectrum keeps the picture as its own: it shows on its bars at once and is saved with it.
        var selected = SelectedObject!;
        var own = selected.GetComponent<BarPicture>() ?? selected.AddComponent<BarPicture>();
        own.Location = location;
        own.Picture = texture;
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
