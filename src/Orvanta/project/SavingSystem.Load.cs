using System.Collections;
using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Scene;
using Orvanta.Settings;
using Orvanta.Ui;
using Orvanta.Visualizer;

namespace Orvanta.Project;

public sealed partial class SavingSystem
{
    public const string OpenPanelTitle = "Open Project";
    public const string LoadFailedTitle = "Error";
    public const float LoadSettleSeconds = 0.2f;

    /// <summary>Starts rebuilding the composition from a project; on desktop builds the user picks its key file first. Returns at once.</summary>
    public void OpenLoadDialog() => StartRoutine(LoadRoutine());

    private IEnumerator LoadRoutine()
    {
        var settings = GetComponent<ObjectsSettings>();
        try { Rebuild(settings); }
        catch (Exception e)
        {
            // What was restored before the failure stays; the user learns that the project is incomplete.
            Log.Error($"The project {OpenDialog} could not be loaded: {e.Message}");
            SryMessageBox.Show(World, "The project could not be loaded completely: " + e.Message, LoadFailedTitle);
        }
        yield return new WaitForSeconds(LoadSettleSeconds);
        SetShown(settings?.BackgroundSettingsView, false);
        SetShown(settings?.AddObjectsView, true);
    }

    private void Rebuild(ObjectsSettings? settings)
    {
        var data = World.Paths.PersistentDataPath;
        if (World.Platform.IsAndroid && File.Exists(data + "/" + LastProjectFile)) File.Delete(data + "/" + LastProjectFile);
        if (!World.Platform.IsMobile && !_openingGivenProject)
        {
            var chosen = World.Services.Get<IFilePanels>().OpenFilePanel(OpenPanelTitle, "", KeyFileExtension, multiselect: false);
            if (chosen.Count == 0 || string.IsNullOrEmpty(chosen[0])) return; // cancelled: the composition stays as it is
            OpenDialog = chosen[0];
        }
        if (OpenDialog == "") return;
        var keyFile = OpenDialog;
        // Read the key file before anything is cleared, so a missing or broken file leaves the composition as it was.
        KeyValueStore.Keys(keyFile);

        var gizmo = GetComponent<TransformGizmo>();
        if (gizmo is not null)
        {
            gizmo.SelectAll();
            gizmo.DeleteObject();
        }
        Log.Info("Test: " + OpenDialog);
        SetShown(settings?.BackgroundSettingsView, true);
        var folder = Path.GetDirectoryName(keyFile) ?? "";
        var prefix = folder + "/";
        OpenedProjectLoc = folder;

        RestoreBackgroundPicture(folder + "/" + DataFolder + "/" + BackgroundImageFile);
        // The key file's own name, which the save writes back to (the folder's name for projects saved by name).
        if (ProjectName.IsAlive()) ProjectName.Text = Path.GetFileNameWithoutExtension(keyFile);
        Required(ToggleBackgroundGradient, nameof(ToggleBackgroundGradient)).IsOn = KeyValueStore.Load<bool>("IsBackgroundGradientEnabled", keyFile);
        SetSwatch(SingleBackgorundColor, nameof(SingleBackgorundColor), KeyValueStore.Load<Color>("SingleBackgroundColor", keyFile));
        SetSwatch(TopBackgorundColor, nameof(TopBackgorundColor), KeyValueStore.Load<Color>("TopGradientBackgroundColor", keyFile));
        SetSwatch(BottomBackgorundColor, nameof(BottomBackgorundColor), KeyValueStore.Load<Color>("BottomGradientBackgroundColor", keyFile));
        SetSwatch(LeftBackgorundColor, nameof(LeftBackgorundColor), KeyValueStore.Load<Color>("LeftGradientBackgroundColor", keyFile));
        SetSwatch(RightBackgorundColor, nameof(RightBackgorundColor), KeyValueStore.Load<Color>("RightGradientBackgroundColor", keyFile));
        Required(GradientOffsetVertical, nameof(GradientOffsetVertical)).Value = KeyValueStore.Load<float>("GradientBackgroundOffsetVertical", keyFile);
        Required(GradientOffsetHorizontal, nameof(GradientOffsetHorizontal)).Value = KeyValueStore.Load<float>("GradientBackgroundOffsetHorizontal", keyFile);
        RestoreBackgroundEffects(keyFile);

        var registry = GetComponent<AddObjects>() ?? throw new InvalidOperationException("The editor has no object registry.");
        for (int i = 0; i < KeyValueStore.Load<int>("SpectrumsCount", keyFile); i++)
        {
            registry.AddCircularSpectrum();
            var obj = registry.LastAddedObject!;
            var spectrum = obj.GetComponent<Barvane>() ?? throw MissingPart(obj, nameof(Barvane));
            CopySpectrum(KeyValueStore.Load<StoreRecord>("Spectrum" + i, keyFile), spectrum);
            if (settings?.BarPrefabFor(spectrum.BarPrefabName) is { } bar) spectrum.barPrefab = bar;
            RestoreScaleEffect(obj, "SpectrumScaleEffect" + i, keyFile);
            spectrum.RebuildSpectrum();
            KeyValueStore.Load<Placement>("SpectrumTransform" + i, keyFile).ApplyTo(obj.Transform);
        }
        for (int i = 0; i < KeyValueStore.Load<int>("TextsCount", keyFile); i++)
        {
            registry.AddText();
            var obj = registry.LastAddedObject!;
            var text = obj.GetComponent<TextMesh>() ?? throw MissingPart(obj, nameof(TextMesh));
            text.Text = KeyValueStore.Load<string>("Text" + i, keyFile);
            var font = KeyValueStore.Load<string>("TextFont" + i, keyFile);
            // The text keeps its on-screen size, as when its font is changed in the settings.
            if (text.FontSize == 0) text.FontSize = (int)MathF.Round(text.PixelSize);
            text.Font = Font.CreateDynamicFontFromOSFont(font, ObjectsSettings.OSFontSize);
            text.Color = KeyValueStore.Load<Color>("TextColor" + i, keyFile);
            RestoreScaleEffect(obj, "TextScaleEffect" + i, keyFile);
            KeyValueStore.Load<Placement>("TextTransform" + i, keyFile).ApplyTo(obj.Transform);
        }
        for (int i = 0; i < KeyValueStore.Load<int>("ImagesCount", keyFile); i++)
        {
            registry.AddImage();
            var obj = registry.LastAddedObject!;
            var picture = prefix + DataFolder + "/Image" + i + ".png";
            var image = obj.GetComponent<SpriteRenderer>() ?? throw MissingPart(obj, nameof(SpriteRenderer));
            image.Sprite = Sprite.FromPicture(ReadPicture(picture));
            if (obj.GetComponent<ImageURL>() is { } url) url.ImageLocation = picture;
            image.Color = KeyValueStore.Load<Color>("ImageColor" + i, keyFile);
            RestoreScaleEffect(obj, "ImageScaleEffect" + i, keyFile);
            KeyValueStore.Load<Placement>("ImageTransform" + i, keyFile).ApplyTo(obj.Transform);
        }
        RestoreMusic(keyFile, prefix);
        Log.Info(OpenDialog);
        OnProjectOpened(keyFile);
    }

    private void RestoreBackgroundPicture(string path)
    {
        var background = BackgroundObject;
        if (World.Platform.IsAndroid)
        {
            try
            {
                if (File.Exists(path))
                {
                    var texture = ReadPicture(path);
                    if (background.IsAlive()) background.Sprite = Sprite.FromPicture(texture);
                    Log.Info("file://" + path);
                    if (BgSettingsScript.IsAlive()) BgSettingsScript.ImagePath = path;
                }
                else if (background.IsAlive()) background.Sprite = null;
                if (background.IsAlive()) background.Color = Color.White;
            }
            catch (Exception e) { Log.Error($"The background picture {path} could not be loaded: {e.Message}"); }
            return;
        }
        if (!File.Exists(path)) return;
        if (BgSettingsScript.IsAlive()) BgSettingsScript.ImagePath = path;
        var picture = ReadPicture(path);
        if (background.IsAlive())
        {
            background.Sprite = Sprite.FromPicture(picture);
            background.Color = Color.White;
        }
        // The loaded picture is the one a later save writes, also into another folder.
        BackgroundImageTexture = picture;
        Log.Info(path);
    }

    private void RestoreBackgroundEffects(string keyFile)
    {
        if (!KeyValueStore.KeyExists("BackgroundEffects", keyFile)) return;
        var stored = KeyValueStore.Load<StoreRecord?>("BackgroundEffects", keyFile);
        var effects = Required(BackgroundEffects, nameof(BackgroundEffects));
        if (stored is null) return;
        // Each toggle switches an effect on from off; effects the project has off stay as they are.
        if (Field<bool>(stored, nameof(AddBackgroundEffects.isShakeEffectEnabled)))
        {
            effects.isShakeEffectEnabled = false;
            effects.AddBackgroundShakeObject();
        }
        if (Field<bool>(stored, nameof(AddBackgroundEffects.isBlurEffectEnabled)))
        {
            effects.isBlurEffectEnabled = false;
            effects.AddBackgroundBlurEffect();
        }
        if (Field<bool>(stored, nameof(AddBackgroundEffects.isGlitchEffectEnabled)))
        {
            effects.isGlitchEffectEnabled = false;
            effects.AddBackgroundGlitchEffect();
        }
    }

    private static void CopySpectrum(StoreRecord r, Barvane b)
    {
        b.isEnabled = Field<bool>(r, nameof(b.isEnabled));
        b.attackDamp = Field<float>(r, nameof(b.attackDamp));
        b.decayDamp = Field<float>(r, nameof(b.decayDamp));
        b.numSamples = Field<int>(r, nameof(b.numSamples));
        b.sampleChannel = Field<int>(r, nameof(b.sampleChannel));
        b.useLogarithmicFrequency = Field<bool>(r, nameof(b.useLogarithmicFrequency));
        b.frequencyLimitLow = Field<float>(r, nameof(b.frequencyLimitLow));
        b.frequencyLimitHigh = Field<float>(r, nameof(b.frequencyLimitHigh));
        b.multiplyByFrequency = Field<bool>(r, nameof(b.multiplyByFrequency));
        b.windowUsed = Field<int>(r, nameof(b.windowUsed));
        b.barAmount = Field<int>(r, nameof(b.barAmount));
        b.barYScale = Field<float>(r, nameof(b.barYScale));
        b.barMinYScale = Field<float>(r, nameof(b.barMinYScale));
        b.barXScale = Field<float>(r, nameof(b.barXScale));
        b.barXSpacing = Field<float>(r, nameof(b.barXSpacing));
        b.barXRotation = Field<float>(r, nameof(b.barXRotation));
        b.barCurveAngle = Field<float>(r, nameof(b.barCurveAngle));
        b.useColorGradient = Field<bool>(r, nameof(b.useColorGradient));
        b.colorMin = Field<Color>(r, nameof(b.colorMin));
        b.colorMax = Field<Color>(r, nameof(b.colorMax));
        b.BarPrefabName = Field<string?>(r, nameof(b.BarPrefabName));
    }

    private static void RestoreScaleEffect(SceneObject obj, string key, string keyFile)
    {
        var stored = KeyValueStore.Load<StoreRecord?>(key, keyFile);
        if (stored is null) return;
        var effect = obj.AddComponent<OutputVolume>();
        effect.sourceType = OutputVolume.SourceType.AudioListener;
        effect.outputType = OutputVolume.OutputType.ObjectScale;
        effect.outputScaleMin = Field<float>(stored, nameof(effect.outputScaleMin));
        effect.outputScaleMax = Field<float>(stored, nameof(effect.outputScaleMax));
    }

    private void RestoreMusic(string keyFile, string prefix)
    {
        try
        {
            var name = KeyValueStore.Load<string>("MainAudioFileName", keyFile);
            if (name == "") return; // saved without music
            Required(musicscript, nameof(musicscript)).SelectFile(prefix + DataFolder + "/" + name);
        }
        catch (Exception e) { Log.Error($"The music of {keyFile} could not be set: {e.Message}"); }
    }

    private void SetSwatch(Image? swatch, string name, Color color)
    {
        var picker = Required(swatch, name).Transform.Parent?.GetComponent<ColorPicker>()
            ?? throw new InvalidOperationException($"The swatch {name} is not inside a colour picker.");
        picker.SetFromHexText(color.ToHex());
    }

    private static Texture2D ReadPicture(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (!ImageCodec.TryDecode(bytes, out int w, out int h, out var rgba))
            throw new InvalidDataException($"The file \"{path}\" is not a picture.");
        return new Texture2D(w, h, rgba) { Name = Path.GetFileName(path) };
    }

    private static T Field<T>(StoreRecord record, string name) => record[name] switch
    {
        T value => value,
        null when default(T) is null => default!,
        var other => throw new InvalidDataException($"The field \"{name}\" of the record \"{record.Kind}\" holds {other?.GetType().Name ?? "none"}."),
    };
}
