/*
 * Records the composition on a new ProjectSave in one pass: Key takes a value, Copy takes a target
 * name with a source path, and Picture takes a texture held in memory. Capture handles the
 * background controls first, then the three numbered object lists, the layers, the music and the
 * background picture. An object's position in its registry list numbers its keys and its media
 * file, so both must use the same index. A missing registry or object component throws before the
 * save is returned, so the caller never receives a half-filled one.
 */
using Orvanta.Engine;
using Orvanta.Music;
using Orvanta.Scene;
using Orvanta.Settings;
using Orvanta.Visualizer;
using static Orvanta.Ui.EditorControls;
using K = Orvanta.Project.ProjectKeys;

namespace Orvanta.Project;

/// <summary>
/// Reads the composition off the editor's controls and registry into a save: the background controls,
/// every spectrum, text and image with its placement, and the media files to copy.
/// </summary>
public static class CompositionCapture
{
    /// <summary>What a save into <paramref name="directory"/> writes now: every key and media location of the composition, in the key file's writing order.</summary>
    public static ProjectSave Capture(SavingSystem s, string directory, string name)
    {
        var save = new ProjectSave(directory, name);
        // The registry is looked up on the saving system's own scene object; going on without it
        // would record a composition with no objects.
        var registry = s.GetComponent<AddObjects>() ?? throw new InvalidOperationException("The editor has no object registry.");
        // A label that is gone reads as "", the same as having no music, which also skips the
        // music copy further down.
        var musicLocation = s.MainAudioPath.IsAlive() ? s.MainAudioPath.Value : "";

        save.Key(K.ProjectName, "");
        save.Key(K.SingleBackgroundColor, Required(s.SingleBackgorundColor, nameof(SavingSystem.SingleBackgorundColor)).Color);
        save.Key(K.IsBackgroundGradientEnabled, Required(s.ToggleBackgroundGradient, nameof(SavingSystem.ToggleBackgroundGradient)).IsOn);
        save.Key(K.TopGradientBackgroundColor, Required(s.TopBackgorundColor, nameof(SavingSystem.TopBackgorundColor)).Color);
        save.Key(K.BottomGradientBackgroundColor, Required(s.BottomBackgorundColor, nameof(SavingSystem.BottomBackgorundColor)).Color);
        save.Key(K.LeftGradientBackgroundColor, Required(s.LeftBackgorundColor, nameof(SavingSystem.LeftBackgorundColor)).Color);
        save.Key(K.RightGradientBackgroundColor, Required(s.RightBackgorundColor, nameof(SavingSystem.RightBackgorundColor)).Color);
        save.Key(K.GradientBackgroundOffsetVertical, Required(s.GradientOffsetVertical, nameof(SavingSystem.GradientOffsetVertical)).Value);
        save.Key(K.GradientBackgroundOffsetHorizontal, Required(s.GradientOffsetHorizontal, nameof(SavingSystem.GradientOffsetHorizontal)).Value);
        // Only the file name part goes into the key. The music copy below builds its target with
        // the same FileNamePart call, so key and file keep agreeing; change both together.
        save.Key(K.MainAudioFileName, SavingSystem.FileNamePart(musicLocation));
        save.Key(K.BackgroundEffects, Required(s.BackgroundEffects, nameof(SavingSystem.BackgroundEffects)));

        var spectrums = registry.AddedSpectrums;
        for (int i = 0; i < spectrums.Count; i++)
        {
            var obj = spectrums[i];
            save.Key(K.Spectrum(i), obj.GetComponent<Barvane>() ?? throw MissingPart(obj, nameof(Barvane)));
            save.Key(K.SpectrumScaleEffect(i), ObjectKinds.ScaleEffectOf(obj));
            save.Key(K.SpectrumTransform(i), obj.Transform);
            // A bar picture counts only with both a loaded picture and a non-empty location.
            // Otherwise neither the copy nor the flag is recorded, so the flag never stands
            // without its file.
            if (obj.GetComponent<BarPicture>() is { Picture: not null, Location.Length: > 0 } picture)
            {
                save.Copy(SavingSystem.DataFolder + "/" + K.BarPictureFile(i), MusicLocation.ToLocalPath(picture.Location));
                save.Key(K.SpectrumBarPicture(i), true);
            }
        }
        // Indices run from 0, so a count of 3 goes with the keys numbered 0, 1 and 2.
        save.Key(K.SpectrumsCount, spectrums.Count);

        var texts = registry.AddedTexts;
        for (int i = 0; i < texts.Count; i++)
        {
            var obj = texts[i];
            var text = obj.GetComponent<TextMesh>() ?? throw MissingPart(obj, nameof(TextMesh));
            save.Key(K.Text(i), text.Text);
            // Takes the name of the font in effect, because the Font property itself can be null.
            save.Key(K.TextFont(i), text.EffectiveFont.Name);
            save.Key(K.TextColor(i), text.Color);
            save.Key(K.TextScaleEffect(i), ObjectKinds.ScaleEffectOf(obj));
            save.Key(K.TextTransform(i), obj.Transform);
        }
        save.Key(K.TextsCount, texts.Count);

        var images = registry.AddedImages;
        for (int i = 0; i < images.Count; i++)
        {
            var obj = images[i];
            // Throws when the component is missing and also when its location is null; an empty
            // location passes.
            var location = obj.GetComponent<ImageURL>()?.ImageLocation ?? throw MissingPart(obj, nameof(ImageURL));
            save.Copy(SavingSystem.DataFolder + "/" + K.ImageFile(i), MusicLocation.ToLocalPath(location));
            save.Key(K.ImageColor(i), (obj.GetComponent<SpriteRenderer>() ?? throw MissingPart(obj, nameof(SpriteRenderer))).Color);
            save.Key(K.ImageScaleEffect(i), ObjectKinds.ScaleEffectOf(obj));
            save.Key(K.ImageTransform(i), obj.Transform);
        }
        save.Key(K.ImagesCount, images.Count);
        // Waveforms and progress bars are not read by the loops above; the registry is handed over
        // here together with the same save.
        LayerSave.Capture(save, registry);

        // A composition without music has nothing to copy; its empty file name tells the load so.
        if (musicLocation != "") save.Copy(SavingSystem.DataFolder + "/" + SavingSystem.FileNamePart(musicLocation), MusicLocation.ToLocalPath(musicLocation));

        var background = SavingSystem.DataFolder + "/" + SavingSystem.BackgroundImageFile;
        // Android copies the picked file by its path, while other platforms hand over the loaded
        // texture. With neither present, no background picture is recorded.
        if (s.World.Platform.IsAndroid)
        {
            var picked = s.BgSettingsScript.IsAlive() ? s.BgSettingsScript.ImagePath : "";
            if (!string.IsNullOrEmpty(picked)) save.Copy(background, MusicLocation.ToLocalPath(picked));
        }
        else if (s.BackgroundImageTexture is not null)
        {
            save.Picture(background, s.BackgroundImageTexture);
        }
        return save;
    }
}
