using System.Collections;
using Orvanta.Engine;
using Orvanta.Music;
using Orvanta.Project;

namespace Orvanta.Settings;

/// <summary>
/// Drives the background settings view: the background picture (gallery on phones, file panel on desktops),
/// a single tint colour, or a four-colour gradient with two offsets, painted onto the background every frame.
/// Each swatch's colour picker widget is its parent; the container that shows or hides that picker is its grandparent.
/// </summary>
public sealed class BackgroundSettings : Behaviour
{
    public const string PanelTitle = "Choose a Image File";
    public const string GalleryTitle = "Select a image";
    public const string GalleryMimeType = "image/*";
    public const int PhonePictureMaxSize = 1024;
    public const string White = "#FFFFFF";
    public static readonly FileFilter ImageFilesFilter = new("Image Files", "png", "jpg", "jpeg");

    public SavingSystem? SaveLoadScript;
    public SceneObject? SettingsView;
    public Image? BackgroundObject;
    /// <summary>Where the last chosen picture came from: a path (phones) or a file URI (desktops).</summary>
    public string ImagePath = "";
    public Image? SingleColorResult;
    public Toggle? ToggleUseGradient;
    public Image? TopColorResult;
    public Image? BottomColorResult;
    public Image? LeftColorResult;
    public Image? RightColorResult;
    public Slider? VerticalOffsetSlider;
    public Slider? HorizontalOffsetSlider;
    /// <summary>Rows shown only in gradient mode besides the four pickers (the offset sliders' rows).</summary>
    public List<SceneObject> GradientOnlyRows = new();

    private bool UsesGradient => ToggleUseGradient.IsAlive() && ToggleUseGradient.IsOn;

    /// <summary>Lets the user choose the background picture: the gallery on phones, the open-file panel on desktops.</summary>
    public void SelectBackgroundImage()
    {
        if (World.Platform.IsMobile)
        {
            PickImage(PhonePictureMaxSize);
            return;
        }
        var panels = World.Services.TryGet<IFilePanels>();
        if (panels is null)
        {
            Log.Error("No file panel is available to choose the background picture with.");
            return;
        }
        var paths = panels.OpenFilePanel(PanelTitle, "", new[] { ImageFilesFilter }, multiselect: false);
        if (paths.Count == 0 || string.IsNullOrEmpty(paths[0])) return;
        StartRoutine(OutputRoutine(MusicLocation.ToFileUri(paths[0])));
    }

    /// <summary>Opens the gallery picker; a picked picture up to <paramref name="maxSize"/> pixels a side becomes the background.</summary>
    public void PickImage(int maxSize)
    {
        var gallery = World.Services.TryGet<IGallery>();
        if (gallery is null)
        {
            Log.Error("No gallery is available to choose the background picture with.");
            return;
        }
        var permission = gallery.PickImage(path => OnPicked(gallery, path, maxSize), GalleryTitle, GalleryMimeType);
        Log.Info("Permission result: " + permission);
    }

    private void OnPicked(IGallery gallery, string? path, int maxSize)
    {
        Log.Info("Image path: " + path);
        // A cancelled pick empties the path but leaves the picture on screen.
        ImagePath = path ?? "";
        if (string.IsNullOrEmpty(path)) return;
        StartRoutine(ShowGalleryPicture(gallery.LoadImageAtPath(path, maxSize, markTextureNonReadable: true, generateMipmaps: true, linearColorSpace: false), path));
    }

    // The picture decodes on a worker; it is shown here, on the main thread, once it is ready.
    private IEnumerator ShowGalleryPicture(PictureLoad load, string path)
    {
        yield return load;
        if (load.Texture is not { } texture)
        {
            Log.Error("Couldn't load texture from " + path);
            PictureNotice.Show(World, load.Error);
            yield break;
        }
        ShowPictureAsItIs(texture);
        if (SaveLoadScript.IsAlive()) SaveLoadScript.BackgroundImageTexture = texture;
    }

    /// <summary>Loads the picture at a file URI step by step (decoded on a worker) and makes it the background.</summary>
    public IEnumerator OutputRoutine(string url)
    {
        var request = WebRequest.GetPicture(url);
        ImagePath = url;
        yield return request;
        // A failed or undecodable load keeps the picture shown (and the one a save stores) instead of blanking it.
        if (!request.IsSuccess || request.Texture is not { } texture)
        {
            Log.Error("Couldn't load texture from " + url + (request.Error is null ? "" : ": " + request.Error));
            PictureNotice.Show(World, request.Error);
            yield break;
        }
        ShowPictureAsItIs(texture);
        if (SaveLoadScript.IsAlive()) SaveLoadScript.BackgroundImageTexture = texture;
    }

    /// <summary>Takes the picture off the background; the colours, the path and the saved picture stay.</summary>
    public void RemoveBackground()
    {
        if (BackgroundObject.IsAlive()) BackgroundObject.Sprite = null;
    }

    /// <summary>Shows the pickers of the toggle's mode; entering gradient mode turns the four gradient swatches white.</summary>
    public void UseGradient()
    {
        bool gradient = UsesGradient;
        SetShown(ContainerOf(SingleColorResult), !gradient);
        SetShown(ContainerOf(TopColorResult), gradient);
        SetShown(ContainerOf(BottomColorResult), gradient);
        SetShown(ContainerOf(LeftColorResult), gradient);
        SetShown(ContainerOf(RightColorResult), gradient);
        foreach (var row in GradientOnlyRows) SetShown(row, gradient);
        // The gradient effect multiplies the background's colour, so it is on exactly in gradient mode.
        if (Gradient is { } effect) effect.Enabled = gradient;
        if (gradient)
        {
            ResetPicker(TopColorResult);
            ResetPicker(BottomColorResult);
            ResetPicker(LeftColorResult);
            ResetPicker(RightColorResult);
        }
        PanelLayout.Relayout(SettingsView);
    }

    private UIGradient? Gradient => BackgroundObject.IsAlive() ? BackgroundObject.SceneObject.GetComponent<UIGradient>() : null;

    protected override void Update()
    {
        if (!BackgroundObject.IsAlive()) return;
        if (!UsesGradient)
        {
            if (SingleColorResult.IsAlive()) BackgroundObject.Color = SingleColorResult.Color;
            return;
        }
        BackgroundObject.Color = Color.White;
        if (Gradient is not { } effect) return;
        if (TopColorResult.IsAlive()) effect.Top = TopColorResult.Color;
        if (BottomColorResult.IsAlive()) effect.Bottom = BottomColorResult.Color;
        if (LeftColorResult.IsAlive()) effect.Left = LeftColorResult.Color;
        if (RightColorResult.IsAlive()) effect.Right = RightColorResult.Color;
        if (VerticalOffsetSlider.IsAlive()) effect.VerticalOffset = VerticalOffsetSlider.Value;
        if (HorizontalOffsetSlider.IsAlive()) effect.HorizontalOffset = HorizontalOffsetSlider.Value;
    }

    /// <summary>
    /// Shows a newly chosen picture as it is: the single colour goes to white and gradient mode off (the
    /// toggle's change shows the single-colour picker), so neither tints it, and a save stores it so.
    /// The gradient comes back with one click on its toggle.
    /// </summary>
    private void ShowPictureAsItIs(Texture2D texture)
    {
        ShowPicture(texture);
        ResetPicker(SingleColorResult);
        if (ToggleUseGradient.IsAlive()) ToggleUseGradient.IsOn = false;
    }

    private void ShowPicture(Texture2D texture)
    {
        if (!BackgroundObject.IsAlive()) return;
        BackgroundObject.Sprite = Sprite.FromPicture(texture);
        BackgroundObject.Color = Color.White;
    }

    /// <summary>Resets the swatch's widget (its parent) to white through its set-from-hex-text operation.</summary>
    private static void ResetPicker(Image? swatch)
    {
        if (swatch.IsAlive() && swatch.Transform.Parent?.SceneObject.GetComponent<ColorPicker>() is { } picker) picker.SetFromHexText(White);
    }

    private static SceneObject? ContainerOf(Image? swatch) =>
        swatch.IsAlive() ? swatch.Transform.Parent?.Parent?.SceneObject : null;

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj.IsAlive()) obj.SetActive(shown);
    }
}
