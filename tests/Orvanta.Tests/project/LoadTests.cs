/*
 * Saves a project from one editor fixture, loads it into another that works in the same folder,
 * and compares the result with what was put in. SaveRichProject builds the composition that
 * several of the tests start from. Some tests drop a key or replace a picture between the save and
 * the load, which separates what a load must have from what it can do without. Others cover a
 * cancelled or missing project, and the background picture on phone and desktop.
 */
using Orvanta.Testing;
using Orvanta.Engine;
using Orvanta.Project;
using Orvanta.Scene;
using Orvanta.Settings;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Project;

/// <summary>Rebuilding a composition from a project folder, mostly as a save followed by a load into another editor.</summary>
[Collection(ProjectCollection.Name)]
public sealed class LoadTests
{
    /// <summary>
    /// Scaled to 255 the channels are whole numbers (204, 51 and 102), so turning the colour into
    /// hex digits and back loses nothing to rounding.
    /// </summary>
    private static readonly Color HalfPink = new(0.8f, 0.2f, 0.4f, 0.5f);

    /// <summary>A project with two spectrums (radial with a shaded bar style and a scale effect; custom), a text, an image, gradient colours, the shake and music.</summary>
    private static string SaveRichProject(ProjectFixture f)
    {
        f.ChooseMusic("Track.mp3");
        f.Registry.AddRadialSpectrum();
        // Kept in a variable because LastAddedObject will refer to the custom spectrum, the text
        // and the image later on.
        var radial = f.Registry.LastAddedObject!;
        var bars = radial.GetComponent<Barvane>()!;
        bars.barAmount = 12;
        bars.attackDamp = 0.42f;
        bars.windowUsed = 2;
        bars.useColorGradient = true;
        bars.colorMin = new Color(0.1f, 0.2f, 0.3f, 1);
        // Only the style's name is set here, not barPrefab; the load has to find the matching
        // prefab in the other editor's settings from this name.
        bars.BarPrefabName = BarStyles.ShadedLower;
        var effect = radial.AddComponent<OutputVolume>();
        effect.outputType = OutputVolume.OutputType.ObjectScale;
        effect.outputScaleMin = 0.5f;
        effect.outputScaleMax = 3;
        radial.Transform.LocalPosition = new System.Numerics.Vector3(10, 20, -300);
        // Added second and left at its defaults, so it comes back as AddedSpectrums[1] and shows
        // whether the radial spectrum's settings spill over to it.
        f.Registry.AddCustomSpectrum();
        f.Registry.AddText();
        var text = f.Registry.LastAddedObject!.GetComponent<TextMesh>()!;
        text.Text = "Hello";
        text.Color = new Color(0, 1, 0, 1);
        f.Registry.AddImage();
        f.Registry.LastAddedObject!.GetComponent<SpriteRenderer>()!.Color = new Color(1, 0, 0, 1);
        f.Saving.ToggleBackgroundGradient!.IsOn = true;
        f.Saving.TopBackgorundColor!.Color = HalfPink;
        f.Saving.GradientOffsetVertical!.Value = 0.25f;
        f.Effects.AddBackgroundShakeObject();
        var project = Path.Combine(f.Folder, "Rich");
        f.SaveInto(project, "Rich");
        return Path.Combine(project, "Rich.sav");
    }

    [Fact]
    public void A_saved_composition_comes_back_in_another_editor()
    {
        using var saved = new ProjectFixture();
        var keyFile = SaveRichProject(saved);
        // The second editor works in the first one's folder. Using declarations are disposed in
        // reverse order, so it is gone before the fixture whose folder it borrows.
        using var f = new ProjectFixture(folder: saved.Folder);
        f.Registry.AddText(); // something the load clears
        f.Load(keyFile);

        Assert.Equal(2, f.Registry.AddedSpectrums.Count);
        Assert.Single(f.Registry.AddedTexts);
        Assert.Single(f.Registry.AddedImages);
        // The radial and the custom spectrum both come back on the circular template, so their
        // names begin with its name and no longer tell the two kinds apart.
        Assert.All(f.Registry.AddedSpectrums, s => Assert.StartsWith(f.Registry.CircularSpectrum!.Name, s.Name, StringComparison.Ordinal));
        var radial = f.Registry.AddedSpectrums[0];
        var bars = radial.GetComponent<Barvane>()!;
        Assert.Equal((12, 0.42f, 2, true, BarStyles.ShadedLower), (bars.barAmount, bars.attackDamp, bars.windowUsed, bars.useColorGradient, bars.BarPrefabName));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1), bars.colorMin);
        Assert.Same(f.Settings.ShadedLowerBarPrefab, bars.barPrefab);
        Assert.Equal(new System.Numerics.Vector3(10, 20, -300), radial.Transform.LocalPosition);
        var effect = ObjectKinds.ScaleEffectOf(radial)!;
        Assert.Equal((OutputVolume.SourceType.AudioListener, 0.5f, 3f), (effect.sourceType, effect.outputScaleMin, effect.outputScaleMax));
        // The custom spectrum's "" keeps the circular template's bars, and it had no scale effect.
        var custom = f.Registry.AddedSpectrums[1];
        Assert.Equal("", custom.GetComponent<Barvane>()!.BarPrefabName);
        Assert.Same(f.Registry.CircularSpectrum!.GetComponent<Barvane>()!.barPrefab, custom.GetComponent<Barvane>()!.barPrefab);
        Assert.Null(custom.GetComponent<OutputVolume>());

        var text = f.Registry.AddedTexts[0].GetComponent<TextMesh>()!;
        Assert.Equal(("Hello", new Color(0, 1, 0, 1)), (text.Text, text.Color));
        var image = f.Registry.AddedImages[0];
        Assert.Equal(new Color(1, 0, 0, 1), image.GetComponent<SpriteRenderer>()!.Color);
        Assert.NotNull(image.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(Path.GetDirectoryName(keyFile) + "/Data/Image0.png", image.GetComponent<ImageURL>()!.ImageLocation);

        Assert.True(f.Saving.ToggleBackgroundGradient!.IsOn);
        // Stored with alpha 0.5, the colour comes back opaque.
        Assert.Equal(HalfPink.ToHex(), f.Saving.TopBackgorundColor!.Color.ToHex());
        Assert.Equal(1f, f.Saving.TopBackgorundColor.Color.A);
        Assert.Equal(0.25f, f.Saving.GradientOffsetVertical!.Value);
        Assert.True(f.Effects.isShakeEffectEnabled);
        // The location label holds the file's address, as a load is to leave it, which the next save reads.
        Assert.Equal("file://" + Path.GetDirectoryName(keyFile) + "/Data/Track.mp3", f.Music.PathLbl!.Value);
        Assert.Equal("Track", f.Music.MusicFileNameLbl!.Value);
        f.Settle();
        var copy = Path.Combine(f.Folder, "Copy");
        // Saving into a new folder shows that the address in the label works as the source of a
        // copy. Afterwards the name box and the opened location must still be those of the loaded
        // project, although the copy was saved as "Again".
        f.SaveInto(copy, "Again");
        Assert.True(File.Exists(Path.Combine(copy, "Data", "Track.mp3")), "a save after the load copies the project's music");
        Assert.Equal("Rich", f.Saving.ProjectName!.Text);
        Assert.Equal(Path.GetDirectoryName(keyFile), f.Saving.OpenedProjectLocation);
        Assert.True(f.Settings.AddObjectsView!.ActiveSelf);
        Assert.False(f.Settings.BackgroundSettingsView!.ActiveSelf);
    }

    [Fact]
    public void Saving_a_loaded_project_writes_back_into_its_folder_and_keeps_its_media()
    {
        using var saved = new ProjectFixture();
        var keyFile = SaveRichProject(saved);
        var data = Path.Combine(Path.GetDirectoryName(keyFile)!, "Data");
        // Both files are read before the load because the later save writes into this same folder,
        // where a media file is source and target at once. A copy that emptied its target first
        // would destroy the file, and the byte comparison would show it.
        var music = File.ReadAllBytes(Path.Combine(data, "Track.mp3"));
        var picture = File.ReadAllBytes(Path.Combine(data, "Image0.png"));
        using var f = new ProjectFixture(folder: saved.Folder);
        f.Load(keyFile);
        f.Registry.AddedTexts[0].GetComponent<TextMesh>()!.Text = "Changed";
        // No file panel answer is prepared: with a project open, the save goes to its folder
        // without asking for a place.
        f.Saving.OpenSaveWindow();
        f.Settle();

        Assert.Equal("Changed", KeyValueStore.Load<string>("Text0", keyFile));
        Assert.Equal(music, File.ReadAllBytes(Path.Combine(data, "Track.mp3")));
        Assert.Equal(picture, File.ReadAllBytes(Path.Combine(data, "Image0.png")));
        Assert.Equal(0, f.Notices(SavingSystem.SaveFailedTitle));
    }

    [Fact]
    public void A_key_file_without_the_text_count_leaves_the_editor_as_it_was_names_the_key_and_still_switches_the_views()
    {
        using var saved = new ProjectFixture();
        var keyFile = SaveRichProject(saved);
        var trimmed = Path.Combine(Path.GetDirectoryName(keyFile)!, "Trimmed.sav");
        // Copies the keys one by one into a second key file in the same project folder, so the
        // Data files are still found and the missing TextsCount is the only fault.
        foreach (var key in KeyValueStore.Keys(keyFile).Where(k => k != "TextsCount"))
            KeyValueStore.Save(key, KeyValueStore.Load(key, keyFile), trimmed);
        using var f = new ProjectFixture(folder: saved.Folder);
        f.Registry.AddText();
        f.Host.Step(2);
        var music = f.Music.PathLbl!.Value;
        f.Load(trimmed);

        // The saved project has two spectrums and the shake, so an empty list and a disabled shake
        // mean that neither was left behind by the failed load.
        Assert.Empty(f.Registry.AddedSpectrums);
        Assert.True(Assert.Single(f.Registry.AddedTexts).IsAlive());
        Assert.False(f.Effects.isShakeEffectEnabled);
        Assert.Equal(music, f.Music.PathLbl!.Value);
        Assert.Equal("", f.Saving.OpenedProjectLocation);
        Assert.Equal(1, f.Notices(SavingSystem.LoadFailedTitle));
        Assert.True(f.Host.Log.Contains("The project file \"Trimmed.sav\" is incomplete (it has no \"TextsCount\")"));
        Assert.True(f.Settings.AddObjectsView!.ActiveSelf);
    }

    [Theory]
    [InlineData("Image0.png", "The picture \"Rich/Data/Image0.png\" is too large (16384×16384): at most 8,192 pixels a side and 40 million pixels in all; the project could not be opened.")]
    [InlineData("BackgroundImage.jpg", "The picture \"Rich/Data/BackgroundImage.jpg\" is damaged or incomplete; the project could not be opened.")]
    public void A_project_picture_the_decoder_refuses_leaves_the_editor_as_it_was_and_says_why(string file, string message)
    {
        using var saved = new ProjectFixture();
        var keyFile = SaveRichProject(saved);
        var picture = Path.Combine(Path.GetDirectoryName(keyFile)!, "Data", file);
        // The PNG breaks both limits: 16384 is twice the 8,192 allowed a side, and 16384 × 16384
        // is about 268 million pixels against 40 million. The other picture is refused as damaged,
        // so the two cases reach different messages.
        File.WriteAllBytes(picture, file.EndsWith(".png")
            ? Orvanta.TestPictures.HostilePictures.Png(16384, 16384, rows: 4)
            : Orvanta.TestPictures.HostilePictures.OverlongSegment(0xE0, 600));
        using var f = new ProjectFixture(folder: saved.Folder);
        f.Registry.AddText();
        f.Host.Step(2);
        f.Load(keyFile);

        Assert.Empty(f.Registry.AddedSpectrums);
        Assert.True(Assert.Single(f.Registry.AddedTexts).IsAlive());
        Assert.Equal("", f.Saving.OpenedProjectLocation);
        Assert.True(f.Host.Log.Contains($"Notice \"{SavingSystem.LoadFailedTitle}\": {message}"));
    }

    [Fact]
    public void A_key_file_without_background_effects_leaves_the_effects_as_they_are()
    {
        using var saved = new ProjectFixture();
        var keyFile = SaveRichProject(saved);
        var trimmed = Path.Combine(Path.GetDirectoryName(keyFile)!, "NoEffects.sav");
        foreach (var key in KeyValueStore.Keys(keyFile).Where(k => k != "BackgroundEffects"))
            KeyValueStore.Save(key, KeyValueStore.Load(key, keyFile), trimmed);
        using var f = new ProjectFixture(folder: saved.Folder);
        // BackgroundEffects may be absent, unlike TextsCount. Blur is on in this editor and shake
        // was on in the saved project, so both mistakes would show: a reset would turn blur off,
        // and effects taken from the project would turn shake on.
        f.Effects.AddBackgroundBlurEffect();
        f.Load(trimmed);
        Assert.True(f.Effects.isBlurEffectEnabled);
        Assert.False(f.Effects.isShakeEffectEnabled);
        Assert.Equal(2, f.Registry.AddedSpectrums.Count);
        Assert.Equal(0, f.Notices(SavingSystem.LoadFailedTitle));
    }

    [Theory]
    [InlineData(false)] // the open panel is cancelled
    [InlineData(true)]  // the chosen key file does not exist
    public void A_cancelled_or_missing_project_leaves_the_composition_as_it_was(bool missingFile)
    {
        using var f = new ProjectFixture();
        f.Registry.AddText();
        f.Host.Step(2);
        // The answer has to be in place before OpenLoadDialog asks for it. Neither case may clear
        // the editor, but a cancel ends without a notice, while a path with no file behind it ends
        // with one.
        if (missingFile) f.Host.FilePanels.Answer(Path.Combine(f.Folder, "nowhere", "x.sav"));
        else f.Host.FilePanels.Cancel();
        f.Saving.OpenLoadDialog();
        // The added text is unsaved work, so the editor may ask about it before it loads; the
        // helper answers only if the question comes up.
        UnsavedWorkAnswer.DontSaveIfAsked(f.World);
        f.Settle();
        Assert.Single(f.Registry.AddedTexts);
        Assert.True(f.Registry.AddedTexts[0].IsAlive());
        Assert.Equal("", f.Saving.OpenedProjectLocation);
        Assert.Equal(missingFile ? 1 : 0, f.Notices(SavingSystem.LoadFailedTitle));
        Assert.True(f.Settings.AddObjectsView!.ActiveSelf);
    }

    [Fact]
    public void On_a_phone_a_project_without_a_background_picture_removes_the_one_shown_and_whitens_the_background()
    {
        using var saved = new ProjectFixture(PlatformProfile.Android);
        var project = Path.Combine(saved.Folder, "Plain");
        saved.SaveInto(project, "Plain");
        using var f = new ProjectFixture(PlatformProfile.Android, folder: saved.Folder);
        var background = f.Saving.BackgroundObject!;
        // A picture and a blue tint are put in place first, so that the null sprite and the white
        // colour afterwards must come from the load.
        background.Sprite = Sprite.FromPicture(new Texture2D(2, 2));
        background.Color = new Color(0, 0, 1, 1);
        // The file is written beforehand so that its removal can be seen. The project comes from
        // ProjectToLoad, which must be set before OpenLoadDialog runs; no file panel answer is
        // prepared.
        File.WriteAllText(f.World.Paths.PersistentDataPath + "/LastLoadedProject.json", "{}");
        f.Saving.ProjectToLoad = Path.Combine(project, "Plain.sav");
        f.Saving.OpenLoadDialog();
        f.Settle();
        Assert.Null(background.Sprite);
        Assert.Equal(Color.White, background.Color);
        Assert.False(File.Exists(f.World.Paths.PersistentDataPath + "/LastLoadedProject.json"));
    }

    [Fact]
    public void On_desktop_a_loaded_background_picture_is_shown_and_saved_again_elsewhere()
    {
        using var saved = new ProjectFixture();
        saved.Saving.BackgroundImageTexture = new Texture2D(4, 4);
        var project = Path.Combine(saved.Folder, "Pic");
        saved.SaveInto(project, "Pic");
        using var f = new ProjectFixture(folder: saved.Folder);
        f.Load(Path.Combine(project, "Pic.sav"));
        Assert.NotNull(f.Saving.BackgroundObject!.Sprite);
        Assert.Equal(project + "/Data/BackgroundImage.jpg", f.Background.ImagePath);
        // This editor never set BackgroundImageTexture itself, so the second save has only the
        // loaded picture to go on. A load that showed the sprite but kept no source for saving
        // would leave the copy without its file.
        var copy = Path.Combine(f.Folder, "Copy");
        f.SaveInto(copy, "Copy");
        Assert.True(File.Exists(Path.Combine(copy, "Data", "BackgroundImage.jpg")));
    }
}
