/*
 * Rebuilds the editor's composition from a ProjectData whose pictures are already decoded, so no
 * picture file is opened by this code. Restore drives it all: it sets the background first, then
 * for each stored spectrum, text and image it has the registry create an object, picks that up
 * through LastAddedObject and fills its components. Each of these objects gets its optional scale
 * effect before its placement. LayerRestore must run after these loops, because it finds spectrums
 * and texts by counting back from the end of the registry's lists; it borrows RestoreScaleEffect
 * for the layers it creates.
 */
using Orvanta.Engine;
using Orvanta.Scene;
using Orvanta.Screens;
using Orvanta.Settings;
using Orvanta.Visualizer;
using static Orvanta.Ui.EditorControls;

namespace Orvanta.Project;

/// <summary>
/// Puts a project that has been read and checked into the cleared editor: the background picture and
/// controls, the background effects, and every spectrum, text and image with its settings and placement.
/// </summary>
internal static class CompositionRebuild
{
    public static void Restore(SavingSystem s, ObjectsSettings? settings, AddObjects registry, ProjectData project)
    {
        RestoreBackgroundPicture(s, project.Background);
        // The key file's own name, which the save writes back to (the folder's name for projects saved by name).
        if (s.ProjectName.IsAlive()) s.ProjectName.Text = Path.GetFileNameWithoutExtension(project.KeyFile);
        Required(s.ToggleBackgroundGradient, nameof(SavingSystem.ToggleBackgroundGradient)).IsOn = project.Gradient;
        SetSwatch(s.SingleBackgorundColor, nameof(SavingSystem.SingleBackgorundColor), project.Single);
        SetSwatch(s.TopBackgorundColor, nameof(SavingSystem.TopBackgorundColor), project.Top);
        SetSwatch(s.BottomBackgorundColor, nameof(SavingSystem.BottomBackgorundColor), project.Bottom);
        SetSwatch(s.LeftBackgorundColor, nameof(SavingSystem.LeftBackgorundColor), project.Left);
        SetSwatch(s.RightBackgorundColor, nameof(SavingSystem.RightBackgorundColor), project.Right);
        Required(s.GradientOffsetVertical, nameof(SavingSystem.GradientOffsetVertical)).Value = project.OffsetVertical;
        Required(s.GradientOffsetHorizontal, nameof(SavingSystem.GradientOffsetHorizontal)).Value = project.OffsetHorizontal;
        if (project.Effects is { } effects) RestoreBackgroundEffects(s, project, effects);

        foreach (var stored in project.Spectrums)
        {
            // LastAddedObject names the latest creation, so it is read straight after the add and
            // before anything else is created.
            registry.AddCircularSpectrum();
            var obj = registry.LastAddedObject!;
            var spectrum = obj.GetComponent<Barvane>() ?? throw MissingPart(obj, nameof(Barvane));
            // Copied before the bar lookup because BarPrefabName is one of the copied fields; an
            // earlier lookup would use the name the new object came with.
            CopySpectrum(project, stored.Settings, spectrum);
            // Without settings, or without a prefab for the name, the bar the object was created
            // with stays. RestoreBarPicture follows so that it can still replace this choice.
            if (settings?.BarPrefabFor(spectrum.BarPrefabName) is { } bar) spectrum.barPrefab = bar;
            if (stored.BarPicture is not null) RestoreBarPicture(s, obj, spectrum, stored);
            RestoreScaleEffect(project, obj, stored.ScaleEffect);
            // Rebuilt once settings, bar and picture are in place. The placement comes after it,
            // so the stored transform is the last thing written to the object.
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
            // Assigned after the size is settled, so a FontSize of 0 is filled from PixelSize as
            // it was before the change: 35.6 becomes 36. A size other than 0 is left alone.
            text.Font = stored.Face;
            text.Color = stored.Color;
            RestoreScaleEffect(project, obj, stored.ScaleEffect);
            stored.Placement.ApplyTo(obj.Transform);
        }
        foreach (var stored in project.Images)
        {
            registry.AddImage();
            var obj = registry.LastAddedObject!;
            var image = obj.GetComponent<SpriteRenderer>() ?? throw MissingPart(obj, nameof(SpriteRenderer));
            // An image that could not be decoded has already stopped the load in ProjectData.Read,
            // so there is no failure case here.
            image.Sprite = Sprite.FromPicture(stored.Picture);
            if (obj.GetComponent<ImageURL>() is { } url) url.ImageLocation = stored.PicturePath;
            image.Color = stored.Color;
            RestoreScaleEffect(project, obj, stored.ScaleEffect);
            stored.Placement.ApplyTo(obj.Transform);
        }
        // With 5 spectrums in the registry and 2 in the project, LayerRestore starts at index 5 -
        // 2 = 3 and gives looks 0 and 1 to items 3 and 4. Creating a spectrum or text between the
        // loops and this call, or in another order, would shift the looks and track fills to the
        // wrong objects.
        LayerRestore.Apply(project, registry, (obj, effect) => RestoreScaleEffect(project, obj, effect));
    }

    /// <summary>
    /// Failure can be set only on Android, where ReadBackground catches a bad picture; elsewhere
    /// the same picture makes the whole read fail before the editor is touched.
    /// </summary>
    private static void RestoreBackgroundPicture(SavingSystem s, ProjectData.BackgroundPicture stored)
    {
        var background = s.BackgroundObject;
        if (s.World.Platform.IsAndroid)
        {
            if (stored.Failure is not null)
            {
                // An unreadable picture skips only this step.
                s.World.Log.Error($"The background picture {stored.Path} could not be loaded: {stored.Failure.Message}");
                return;
            }
            if (stored.Picture is not null)
            {
                if (background.IsAlive()) background.Sprite = Sprite.FromPicture(stored.Picture);
                s.World.Log.Info("file://" + stored.Path);
                if (s.BgSettingsScript.IsAlive()) s.BgSettingsScript.ImagePath = stored.Path;
            }
            else if (background.IsAlive()) background.Sprite = null;
            // Reached with and without a picture, so an earlier tint is cleared in both cases;
            // only the failure path above leaves the colour alone.
            if (background.IsAlive()) background.Color = Color.White;
            return;
        }
        // Outside Android, a project without a background picture leaves the current sprite,
        // colour and path untouched.
        if (stored.Picture is null) return;
        if (s.BgSettingsScript.IsAlive()) s.BgSettingsScript.ImagePath = stored.Path;
        if (background.IsAlive())
        {
            background.Sprite = Sprite.FromPicture(stored.Picture);
            background.Color = Color.White;
        }
        // The loaded picture is the one a later save writes, also into another folder.
        s.BackgroundImageTexture = stored.Picture;
        s.World.Log.Info(stored.Path);
    }

    private static void RestoreBackgroundEffects(SavingSystem s, ProjectData project, StoreRecord stored)
    {
        var effects = Required(s.BackgroundEffects, nameof(SavingSystem.BackgroundEffects));
        const string key = ProjectKeys.BackgroundEffects;
        // Each toggle switches an effect on from off; effects the project has off stay as they are.
        if (project.Field<bool>(key, stored, nameof(AddBackgroundEffects.isShakeEffectEnabled)))
        {
            // The call works from this flag, so with the effect already on it would switch it off
            // instead.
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
        // Used only in the text of an error, since the record is already loaded. CheckSpectrum has
        // tested each field copied below, with the integers in range (barAmount from 0 to 4096,
        // for example). A field added here needs a check there too, or a bad value would throw
        // with the editor half rebuilt.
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
        // A null record means the object was saved without a scale effect, so no component is
        // added.
        if (stored is null) return;
        var effect = obj.AddComponent<OutputVolume>();
        // Source and output type are fixed here, because only the minimum and maximum are taken
        // from the record.
        effect.sourceType = OutputVolume.SourceType.AudioListener;
        effect.outputType = OutputVolume.OutputType.ObjectScale;
        effect.outputScaleMin = p.Field<float>("ScaleEffect", stored, nameof(effect.outputScaleMin));
        effect.outputScaleMax = p.Field<float>("ScaleEffect", stored, nameof(effect.outputScaleMax));
    }

    // A spectrum that had a picture of its own gets picture bars again, showing that picture.
    private static void RestoreBarPicture(SavingSystem s, SceneObject obj, Barvane spectrum, SpectrumData stored)
    {
        // A spectrum that names a prefab keeps the bar Restore gave it and only receives the
        // picture.
        if (spectrum.BarPrefabName == "") spectrum.barPrefab = EditorTemplates.For(s.World).PictureBar;
        // Reuses the component when the new object already has one, so the picture is not split
        // over two.
        var own = obj.GetComponent<BarPicture>() ?? obj.AddComponent<BarPicture>();
        own.Location = stored.BarPicturePath;
        own.Picture = stored.BarPicture;
    }

    private static void SetSwatch(Image? swatch, string name, Color color)
    {
        // The picker is looked up on the swatch's parent and given the colour as hex text, so the
        // change goes through the picker and not straight into the swatch image. A swatch with no
        // parent, or whose parent has no picker, stops the restore.
        var picker = Required(swatch, name).Transform.Parent?.GetComponent<ColorPicker>()
            ?? throw new InvalidOperationException($"The swatch {name} is not inside a colour picker.");
        picker.SetFromHexText(color.ToHex());
    }
}
