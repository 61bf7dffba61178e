using Orvanta.Screens;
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

    private Task? _reading;

    /// <summary>Yes while a save or a load still works on files off the frame thread.</summary>
    public bool IsBusy => IsWriting || _reading is { IsCompleted: false };

    /// <summary>Starts rebuilding the composition from a project; on desktop builds the user picks its key file first. Returns at once.</summary>
    public void OpenLoadDialog() => StartRoutine(LoadRoutine());

    /// <summary>
    /// Picks the project, reads and checks all of it off the frame thread, and only then clears the
    /// composition and rebuilds it in one frame. A project that cannot be read leaves the editor as it
    /// was (composition, music and opened folder) and the user learns which file is at fault.
    /// </summary>
    private IEnumerator LoadRoutine()
    {
        var settings = GetComponent<ObjectsSettings>();
        Task<ProjectData>? reading = null;
        try { reading = StartReading(); _reading = reading; }
        catch (Exception e) { ReportLoadFailure(e); }
        if (reading is not null)
        {
            while (!reading.IsCompleted) yield return null;
            if (reading.Exception?.InnerException is { } failure) ReportLoadFailure(failure);
            else
            {
                try { Rebuild(settings, reading.Result); }
                catch (Exception e) { ReportLoadFailure(e); }
            }
        }
        yield return new WaitForSeconds(LoadSettleSeconds);
        SetShown(settings?.BackgroundSettingsView, false);
        SetShown(settings?.AddObjectsView, true);
    }

    /// <summary>Picks the key file and starts reading it on a worker, after the saves started before; null when no project was chosen.</summary>
    private Task<ProjectData>? StartReading()
    {
        var data = World.Paths.PersistentDataPath;
        if (World.Platform.IsAndroid && File.Exists(data + "/" + LastProjectFile)) File.Delete(data + "/" + LastProjectFile);
        if (!World.Platform.IsMobile && !_openingGivenProject)
        {
            var chosen = World.Services.Get<IFilePanels>().OpenFilePanel(OpenPanelTitle, "", KeyFileExtension, multiselect: false);
            if (chosen.Count == 0 || string.IsNullOrEmpty(chosen[0])) return null; // cancelled: the composition stays as it is
            OpenDialog = chosen[0];
        }
        if (OpenDialog == "") return null;
        var keyFile = OpenDialog;
        int channels = World.Audio.OutputChannels;
        bool android = World.Platform.IsAndroid;
        return _writes.ContinueWith(_ => ProjectData.Read(keyFile, channels, android), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void ReportLoadFailure(Exception e)
    {
        Log.Error($"The project {OpenDialog} could not be loaded: {e}");
        var message = e is ProjectLoadException p ? p.UserMessage : $"The project \"{Path.GetFileName(OpenDialog)}\" could not be opened (the log has the details).";
        SryMessageBox.Show(World, message, LoadFailedTitle);
    }

    private void Rebuild(ObjectsSettings? settings, ProjectData project)
    {
        var registry = GetComponent<AddObjects>() ?? throw new InvalidOperationException("The editor has no object registry.");
        var gizmo = GetComponent<TransformGizmo>();
        if (gizmo is not null)
        {
            gizmo.SelectAll();
            gizmo.DeleteObject();
        }
        Log.Info("Test: " + OpenDialog);
        SetShown(settings?.BackgroundSettingsView, true);
        OpenedProjectLoc = project.Folder;

        RestoreBackgroundPicture(project.Background);
        // The key file's own name, which the save writes back to (the folder's name for projects saved by name).
        if (ProjectName.IsAlive()) ProjectName.Text = Path.GetFileNameWithoutExtension(project.KeyFile);
        Required(ToggleBackgroundGradient, nameof(ToggleBackgroundGradient)).IsOn = project.Gradient;
        SetSwatch(SingleBackgorundColor, nameof(SingleBackgorundColor), project.Single);
        SetSwatch(TopBackgorundColor, nameof(TopBackgorundColor), project.Top);
        SetSwatch(BottomBackgorundColor, nameof(BottomBackgorundColor), project.Bottom);
        SetSwatch(LeftBackgorundColor, nameof(LeftBackgorundColor), project.Left);
        SetSwatch(RightBackgorundColor, nameof(RightBackgorundColor), project.Right);
        Required(GradientOffsetVertical, nameof(GradientOffsetVertical)).Value = project.OffsetVertical;
        Required(GradientOffsetHorizontal, nameof(GradientOffsetHorizontal)).Value = project.OffsetHorizontal;
        if (project.Effects is { } effects) RestoreBackgroundEffects(project, effects);

        foreach (var stored in project.Spectrums)
        {
            registry.AddCircularSpectrum();
            var obj = registry.LastAddedObject!;
            var spectrum = obj.GetComponent<Barvane>() ?? throw MissingPart(obj, nameof(Barvane));
            CopySpectrum(project, stored.Settings, spectrum);
            if (settings?.BarPrefabFor(spectrum.BarPrefabName) is { } bar) spectrum.barPrefab = bar;
            if (stored.BarPicture is not null) RestoreBarPicture(obj, spectrum, stored);
            RestoreScaleEffect(project, obj, stored.ScaleEffect);
            spectrum.RebuildSpectrum();
            stored.Placement.ApplyTo(obj.Transform);
        }
        foreach (var stored in project.Texts)
        {
            registry.AddText();
            var obj = registry.LastAddedObject!;
            var text = obj.GetComponent<TextMesh>() ?? throw MissingPart(obj, nameof(TextMesh));
            text.Text = stored.Content;
            // The text keeps its on-screen size, as when its font is changed in the settings.
            if (text.FontSize == 0) text.FontSize = (int)MathF.Round(text.PixelSize);
            text.Font = Font.CreateDynamicFontFromOSFont(stored.Font, ObjectsSettings.OSFontSize);
            text.Color = stored.Color;
            RestoreScaleEffect(project, obj, stored.ScaleEffect);
            stored.Placement.ApplyTo(obj.Transform);
        }
        foreach (var stored in project.Images)
        {
            registry.AddImage();
            var obj = registry.LastAddedObject!;
            var image = obj.GetComponent<SpriteRenderer>() ?? throw MissingPart(obj, nameof(SpriteRenderer));
            image.Sprite = Sprite.FromPicture(stored.Picture);
            if (obj.GetComponent<ImageURL>() is { } url) url.ImageLocation = stored.PicturePath;
            image.Color = stored.Color;
            RestoreScaleEffect(project, obj, stored.ScaleEffect);
            stored.Placement.ApplyTo(obj.Transform);
        }
        LayerRestore.Apply(project, registry, (obj, effect) => RestoreScaleEffect(project, obj, effect));
        RestoreMusic(project);
        Log.Info(OpenDialog);
        OnProjectOpened(project.KeyFile);
    }

    private void RestoreBackgroundPicture(ProjectData.BackgroundPicture stored)
    {
        var background = BackgroundObject;
        if (World.Platform.IsAndroid)
        {
            if (stored.Failure is not null)
            {
                // An unreadable picture skips only this step.
                Log.Error($"The background picture {stored.Path} could not be loaded: {stored.Failure.Message}");
                return;
            }
            if (stored.Picture is not null)
            {
                if (background.IsAlive()) background.Sprite = Sprite.FromPicture(stored.Picture);
                Log.Info("file://" + stored.Path);
                if (BgSettingsScript.IsAlive()) BgSettingsScript.ImagePath = stored.Path;
            }
            else if (background.IsAlive()) background.Sprite = null;
            if (background.IsAlive()) background.Color = Color.White;
            return;
        }
        if (stored.Picture is null) return;
        if (BgSettingsScript.IsAlive()) BgSettingsScript.ImagePath = stored.Path;
        if (background.IsAlive())
        {
            background.Sprite = Sprite.FromPicture(stored.Picture);
            background.Color = Color.White;
        }
        // The loaded picture is the one a later save writes, also into another folder.
        BackgroundImageTexture = stored.Picture;
        Log.Info(stored.Path);
    }

    private void RestoreBackgroundEffects(ProjectData project, StoreRecord stored)
    {
        var effects = Required(BackgroundEffects, nameof(BackgroundEffects));
        const string key = ProjectKeys.BackgroundEffects;
        // Each toggle switches an effect on from off; effects the project has off stay as they are.
        if (project.Field<bool>(key, stored, nameof(AddBackgroundEffects.isShakeEffectEnabled)))
        {
            effects.isShakeEffectEnabled = false;
            effects.AddBackgroundShakeObject();
        }
        if (project.Field<bool>(key, stored, nameof(AddBackgroundEffects.isBlurEffectEnabled)))
        {
            effects.isBlurEffectEnabled = false;
            effects.AddBackgroundBlurEffect();
        }
        if (project.Field<bool>(key, stored, nameof(AddBackgroundEffects.isGlitchEffectEnabled)))
        {
            effects.isGlitchEffectEnabled = false;
            effects.AddBackgroundGlitchEffect();
        }
    }

    /// <summary>Copies the stored spectrum settings, in the order the fields are listed here; no other field changes.</summary>
    private static void CopySpectrum(ProjectData p, StoreRecord r, Barvane b)
    {
        const string key = "Spectrum";
        b.isEnabled = p.Field<bool>(key, r, nameof(b.isEnabled));
        b.attackDamp = p.Field<float>(key, r, nameof(b.attackDamp));
        b.decayDamp = p.Field<float>(key, r, nameof(b.decayDamp));
        b.numSamples = p.Field<int>(key, r, nameof(b.numSamples));
        b.sampleChannel = p.Field<int>(key, r, nameof(b.sampleChannel));
        b.useLogarithmicFrequency = p.Field<bool>(key, r, nameof(b.useLogarithmicFrequency));
        b.frequencyLimitLow = p.Field<float>(key, r, nameof(b.frequencyLimitLow));
        b.frequencyLimitHigh = p.Field<float>(key, r, nameof(b.frequencyLimitHigh));
        b.multiplyByFrequency = p.Field<bool>(key, r, nameof(b.multiplyByFrequency));
        b.windowUsed = p.Field<int>(key, r, nameof(b.windowUsed));
        b.barAmount = p.Field<int>(key, r, nameof(b.barAmount));
        b.barYScale = p.Field<float>(key, r, nameof(b.barYScale));
        b.barMinYScale = p.Field<float>(key, r, nameof(b.barMinYScale));
        b.barXScale = p.Field<float>(key, r, nameof(b.barXScale));
        b.barXSpacing = p.Field<float>(key, r, nameof(b.barXSpacing));
        b.barXRotation = p.Field<float>(key, r, nameof(b.barXRotation));
        b.barCurveAngle = p.Field<float>(key, r, nameof(b.barCurveAngle));
        b.useColorGradient = p.Field<bool>(key, r, nameof(b.useColorGradient));
        b.colorMin = p.Field<Color>(key, r, nameof(b.colorMin));
        b.colorMax = p.Field<Color>(key, r, nameof(b.colorMax));
        b.BarPrefabName = p.Field<string?>(key, r, nameof(b.BarPrefabName));
    }

    private static void RestoreScaleEffect(ProjectData p, SceneObject obj, StoreRecord? stored)
    {
        if (stored is null) return;
        var effect = obj.AddComponent<OutputVolume>();
        effect.sourceType = OutputVolume.SourceType.AudioListener;
        effect.outputType = OutputVolume.OutputType.ObjectScale;
        effect.outputScaleMin = p.Field<float>("ScaleEffect", stored, nameof(effect.outputScaleMin));
        effect.outputScaleMax = p.Field<float>("ScaleEffect", stored, nameof(effect.outputScaleMax));
    }

    // A spectrum that had a picture of its own gets picture bars again, showing that picture.
    private void RestoreBarPicture(SceneObject obj, Barvane spectrum, SpectrumData stored)
    {
        if (spectrum.BarPrefabName == "") spectrum.barPrefab = EditorTemplates.For(World).PictureBar;
        var own = obj.GetComponent<BarPicture>() ?? obj.AddComponent<BarPicture>();
        own.Location = stored.BarPicturePath;
        own.Picture = stored.BarPicture;
    }

    private void RestoreMusic(ProjectData project)
    {
        if (project.MusicLogLine is { } line) Log.Error(line);
        if (project.MusicProblem is { } problem) SryMessageBox.Show(World, problem, LoadFailedTitle);
        if (project.MusicFile is null) return;
        try { Required(musicscript, nameof(musicscript)).SelectProjectFile(project.MusicFile); }
        catch (Exception e) { Log.Error($"The music of {project.KeyFile} could not be set: {e.Message}"); }
    }

    private void SetSwatch(Image? swatch, string name, Color color)
    {
        var picker = Required(swatch, name).Transform.Parent?.GetComponent<ColorPicker>()
            ?? throw new InvalidOperationException($"The swatch {name} is not inside a colour picker.");
        picker.SetFromHexText(color.ToHex());
    }
}
