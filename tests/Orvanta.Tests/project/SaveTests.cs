/*
 * These tests save compositions and read the resulting folder back: the .sav key file through
 * KeyValueStore, and the copied media in Data. The first class covers the normal contents, saving
 * over an existing project, failing saves, the save controls and the phone's autosave. The second
 * compares the key file with one built by storing the captured keys one at a time. The third gives
 * the save music sources that are not regular files. All of them settle the fixture between
 * starting a save and reading its files, because the save runs on after the call returns.
 */
using Orvanta.Engine;
using Orvanta.Project;
using Orvanta.Scene;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Project;

/// <summary>Writing a composition as a project folder: the key file's keys and the media in Data/.</summary>
[Collection(ProjectCollection.Name)]
public sealed class SaveTests
{
    /// <summary>
    /// The keys that stand at the head of a newly written key file, in file order. The tests
    /// compare them as a sequence, so moving an entry here fails them even if the set of keys is
    /// the same.
    /// </summary>
    private static readonly string[] BackgroundKeys =
    {
        "ProjectName", "SingleBackgroundColor", "IsBackgroundGradientEnabled", "TopGradientBackgroundColor",
        "BottomGradientBackgroundColor", "LeftGradientBackgroundColor", "RightGradientBackgroundColor",
        "GradientBackgroundOffsetVertical", "GradientBackgroundOffsetHorizontal", "MainAudioFileName", "BackgroundEffects",
    };

    [Fact]
    public void A_save_writes_every_key_in_order_and_copies_the_media()
    {
        using var f = new ProjectFixture();
        var music = f.ChooseMusic("My Song.mp3");
        var jpeg = f.Picture("photo.jpg", 8, 6);
        f.Registry.AddRadialSpectrum();
        f.Registry.AddText();
        // Only the text gets a scale effect; the spectrum goes without, so that both forms of the
        // scale effect key can be checked below.
        f.Registry.LastAddedObject!.AddComponent<OutputVolume>().outputType = OutputVolume.OutputType.ObjectScale;
        f.Registry.AddImage();
        f.Registry.AddImage();
        // Only the second image gets a location, given as a file URI. The first keeps its default
        // picture, which is what Image0.png is compared with.
        f.Registry.AddedImages[1].GetComponent<ImageURL>()!.ImageLocation = "file://" + jpeg;
        f.Saving.BackgroundImageTexture = new Texture2D(4, 4);
        var project = Path.Combine(f.Folder, "Proj");

        f.Saving.SaveProject(project, "Proj");
        // Checked before settling, while the save is still under way: the background view is shown
        // during the save, and the objects view is back once it ends.
        Assert.True(f.Settings.BackgroundSettingsView!.ActiveSelf);
        f.Settle();

        var keyFile = Path.Combine(project, "Proj.sav");
        // Each kind of object writes its numbered keys first and its count last. The scale effect
        // key is present for objects without an effect too, holding null, so one spectrum always
        // gives three keys plus the count.
        var expected = BackgroundKeys.Concat(new[]
        {
            "Spectrum0", "SpectrumScaleEffect0", "SpectrumTransform0", "SpectrumsCount",
            "Text0", "TextFont0", "TextColor0", "TextScaleEffect0", "TextTransform0", "TextsCount",
            "ImageColor0", "ImageScaleEffect0", "ImageTransform0", "ImageColor1", "ImageScaleEffect1", "ImageTransform1", "ImagesCount",
        });
        Assert.Equal(expected, KeyValueStore.Keys(keyFile));
        Assert.Equal("", KeyValueStore.Load<string>("ProjectName", keyFile));
        Assert.Equal("My Song.mp3", KeyValueStore.Load<string>("MainAudioFileName", keyFile));
        Assert.Null(KeyValueStore.Load("SpectrumScaleEffect0", keyFile));
        Assert.NotNull(KeyValueStore.Load("TextScaleEffect0", keyFile));
        Assert.Equal(2, KeyValueStore.Load<int>("ImagesCount", keyFile));
        var spectrum = KeyValueStore.Load<StoreRecord>("Spectrum0", keyFile);
        Assert.Equal(BarStyles.Bottom, spectrum["BarPrefabName"]);
        Assert.Equal(f.Registry.AddedSpectrums[0].GetComponent<Barvane>()!.barAmount, spectrum["barAmount"]);

        var data = Path.Combine(project, "Data");
        Assert.Equal(File.ReadAllBytes(music), File.ReadAllBytes(Path.Combine(data, "My Song.mp3")));
        Assert.Equal(File.ReadAllBytes(AppAssets.DefaultImage), File.ReadAllBytes(Path.Combine(data, "Image0.png")));
        // The picture keeps its own bytes under the .png name.
        Assert.Equal(File.ReadAllBytes(jpeg), File.ReadAllBytes(Path.Combine(data, "Image1.png")));
        // The background is encoded by the save, not copied, so there are no source bytes to
        // compare; it only has to decode as a picture.
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(Path.Combine(data, "BackgroundImage.jpg")), out _, out _, out _));
        Assert.False(f.Settings.BackgroundSettingsView.ActiveSelf);
        Assert.True(f.Settings.AddObjectsView!.ActiveSelf);
        Assert.True(f.Host.Log.Contains(project));
    }

    [Fact]
    public void An_empty_composition_writes_the_background_keys_and_zero_counts()
    {
        using var f = new ProjectFixture();
        var project = Path.Combine(f.Folder, "Empty");
        f.SaveInto(project, "Empty");
        var keyFile = Path.Combine(project, "Empty.sav");
        // With no objects there are no numbered keys, but the three counts are still written as
        // zero, so a reader can rely on them being there.
        Assert.Equal(BackgroundKeys.Concat(new[] { "SpectrumsCount", "TextsCount", "ImagesCount" }), KeyValueStore.Keys(keyFile));
        Assert.All(new[] { "SpectrumsCount", "TextsCount", "ImagesCount" }, k => Assert.Equal(0, KeyValueStore.Load<int>(k, keyFile)));
        Assert.False(File.Exists(Path.Combine(project, "Data", "BackgroundImage.jpg")));
    }

    [Fact]
    public void Saving_again_keeps_keys_and_music_not_written_again()
    {
        using var f = new ProjectFixture();
        f.ChooseMusic("first.mp3");
        f.Registry.AddCircularSpectrum();
        f.Registry.AddCircularSpectrum();
        var project = Path.Combine(f.Folder, "Again");
        f.SaveInto(project, "Again");

        // The first save wrote Spectrum0 and Spectrum1; with one spectrum left, the second save
        // writes only Spectrum0.
        f.World.Destroy(f.Registry.AddedSpectrums[1]);
        // The registry drops destroyed objects as frames run, so saving straight away could still
        // count two spectrums.
        f.Host.Step(2);
        f.ChooseMusic("second.mp3");
        f.SaveInto(project, "Again");

        var keyFile = Path.Combine(project, "Again.sav");
        Assert.Equal(1, KeyValueStore.Load<int>("SpectrumsCount", keyFile));
        // The old Spectrum1 stays in the file although the count is now 1, so the count, not the
        // presence of a key, says how many objects the project has.
        Assert.True(KeyValueStore.KeyExists("Spectrum1", keyFile));
        Assert.Equal("second.mp3", KeyValueStore.Load<string>("MainAudioFileName", keyFile));
        // The earlier track stays in Data beside the new one; MainAudioFileName tells which of
        // them the project plays.
        Assert.True(File.Exists(Path.Combine(project, "Data", "first.mp3")));
        Assert.True(File.Exists(Path.Combine(project, "Data", "second.mp3")));
    }

    [Fact]
    public void A_composition_without_music_still_saves_its_pictures()
    {
        using var f = new ProjectFixture();
        // The save takes the music's location from this label, so clearing it makes the
        // composition silent.
        f.Music.PathLbl!.Value = "";
        f.Registry.AddImage();
        f.Saving.BackgroundImageTexture = new Texture2D(4, 4);
        var project = Path.Combine(f.Folder, "Silent");
        f.SaveInto(project, "Silent");
        var keyFile = Path.Combine(project, "Silent.sav");
        Assert.Equal("", KeyValueStore.Load<string>("MainAudioFileName", keyFile));
        Assert.True(File.Exists(Path.Combine(project, "Data", "Image0.png")));
        Assert.True(File.Exists(Path.Combine(project, "Data", "BackgroundImage.jpg")));
        Assert.Equal(0, f.Notices(SavingSystem.SaveFailedTitle));
    }

    [Fact]
    public void A_failing_save_leaves_the_project_that_was_there_tells_the_user_and_switches_the_views_back()
    {
        using var f = new ProjectFixture();
        f.Registry.AddCircularSpectrum();
        var project = Path.Combine(f.Folder, "Broken");
        f.SaveInto(project, "Broken");
        var keyFile = Path.Combine(project, "Broken.sav");
        // The key file is compared byte by byte with this copy, so even a partial update by the
        // failed save would show.
        var before = File.ReadAllBytes(keyFile);

        // The second spectrum would change the key file if the save went through, which gives the
        // comparison below something to detect.
        f.Registry.AddCircularSpectrum();
        f.Registry.AddImage();
        // No file is ever created at this path, so the save fails when it needs the picture.
        var gone = Path.Combine(f.Folder, "gone.png");
        f.Registry.LastAddedObject!.GetComponent<ImageURL>()!.ImageLocation = gone;
        f.Host.Step(2);
        f.SaveInto(project, "Broken");

        Assert.Equal(before, File.ReadAllBytes(keyFile));
        // An exact listing also rules out temporary files or staging folders left beside the
        // project.
        Assert.Equal(new[] { "Broken.sav", "Data" }, Directory.GetFileSystemEntries(project).Select(Path.GetFileName).Order());
        Assert.Equal(1, f.Notices(SavingSystem.SaveFailedTitle));
        Assert.True(f.Host.Log.Contains($"The project could not be saved into \"{project}\": the file \"{gone}\" it uses is missing."));
        Assert.True(f.Settings.AddObjectsView!.ActiveSelf);
        Assert.False(f.Settings.BackgroundSettingsView!.ActiveSelf);

        // The same failure in a new project leaves no folder behind.
        var fresh = Path.Combine(f.Folder, "Fresh");
        f.SaveInto(fresh, "Fresh");
        Assert.False(Directory.Exists(fresh));
        // Notices add up over the fixture's life: one from the save into Broken and one from this
        // save.
        Assert.Equal(2, f.Notices(SavingSystem.SaveFailedTitle));
    }

    [Fact]
    public void The_save_controls_save_by_name_into_the_folder_box_or_through_the_save_panel()
    {
        using var f = new ProjectFixture();
        f.Saving.ProjectName!.Text = "Named";
        f.Saving.SaveProjLocBox!.Text = f.Folder;
        f.Saving.OpenSaveWindow();
        Assert.True(f.Saving.SaveWindowObject!.ActiveSelf);
        f.Saving.Save();
        f.Settle();
        // The save window makes a folder named after the project inside the folder in the box,
        // giving Named/Named.sav.
        Assert.True(File.Exists(Path.Combine(f.Folder, "Named", "Named.sav")));

        var chosen = Path.Combine(f.Folder, "Elsewhere", "Other.sav");
        // The chosen folder exists but holds no project, so the file is written directly into it
        // and gets no folder of its own.
        Directory.CreateDirectory(Path.GetDirectoryName(chosen)!);
        f.Host.FilePanels.Answer(chosen);
        f.Saving.SaveAs();
        f.Settle();
        Assert.True(File.Exists(chosen));
        Assert.Equal(SavingSystem.SaveAsTitle, f.Host.FilePanels.Requests[^1].Title);

        f.Host.FilePanels.Cancel();
        f.Saving.SaveAs();
        f.Settle();
        // The cancelled panel must add nothing: the two files are Named.sav from the window and
        // Other.sav from the panel.
        Assert.Equal(2, Directory.GetFiles(f.Folder, "*.sav", SearchOption.AllDirectories).Length);
    }

    [Fact]
    public void On_a_phone_the_autosave_goes_to_the_temp_project_and_becomes_the_last_project()
    {
        using var f = new ProjectFixture(PlatformProfile.Android);
        f.Saving.OnMobileSave();
        f.Settle();
        var data = f.World.Paths.PersistentDataPath;
        var keyFile = data + "/Data/TempProject/TempProject.sav";
        Assert.True(File.Exists(keyFile));
        // The autosave records its key file as the last loaded project, and the path must match
        // exactly, forward slashes included.
        Assert.Equal(keyFile, KeyValueStore.Load<string>("LastLoadedProject", data + "/LastLoadedProject.json"));
        // Without a chosen picture no background picture is written.
        Assert.False(File.Exists(data + "/Data/TempProject/Data/BackgroundImage.jpg"));
    }
}

/// <summary>The key file written once per save holds what one store save per key would have left.</summary>
[Collection(ProjectCollection.Name)]
public sealed class BatchedKeyFileTests
{
    [Fact]
    public void A_save_writes_the_file_that_one_store_save_per_key_would_write_over_the_same_old_file()
    {
        using var f = new ProjectFixture();
        f.ChooseMusic("Song.mp3");
        // Every object kind, with and without scale effects, and a text no JSON string can carry as it is.
        foreach (var add in new Action[] { f.Registry.AddCircularSpectrum, f.Registry.AddRadialSpectrum, f.Registry.AddBarvane, f.Registry.AddCustomSpectrum })
            add();
        f.Registry.AddedSpectrums[1].AddComponent<OutputVolume>().outputType = OutputVolume.OutputType.ObjectScale;
        f.Registry.AddText();
        // Half of a surrogate pair is a valid C# string but has no UTF-8 form, so a plain encoder
        // would replace it and the text would come back changed.
        f.Registry.LastAddedObject!.GetComponent<TextMesh>()!.Text = "lone \ud800 surrogate";
        f.Registry.LastAddedObject.AddComponent<OutputVolume>().outputType = OutputVolume.OutputType.ObjectScale;
        f.Registry.AddImage();
        f.Registry.AddImage();
        f.Effects.AddBackgroundShakeObject();
        f.Saving.BackgroundImageTexture = new Texture2D(4, 4);
        var project = Path.Combine(f.Folder, "Batch");
        var keyFile = Path.Combine(project, "Batch.sav");
        // An earlier save with more objects and a key of another version stays in the file.
        KeyValueStore.Save("ProjectName", "", keyFile);
        // The composition has a single text, stored as Text0, so this save has no reason to touch
        // Text3 and it must survive.
        KeyValueStore.Save("Text3", "older text", keyFile);
        KeyValueStore.Save("SomethingElse", 7, keyFile);
        var expected = Path.Combine(f.Folder, "expected.sav");
        // The copy is made before the save, so both files start from the same old keys and differ
        // only in how the new ones are added.
        File.Copy(keyFile, expected);
        // Capture gives the keys that the save is about to write; storing them one by one builds
        // the file that the single write must equal, character for character.
        foreach (var (key, value) in f.Saving.Capture(project, "Batch").Keys) KeyValueStore.Save(key, value, expected);

        f.SaveInto(project, "Batch");

        Assert.Equal(0, f.Notices(SavingSystem.SaveFailedTitle));
        Assert.Equal(File.ReadAllText(expected), File.ReadAllText(keyFile));
        Assert.Equal("older text", KeyValueStore.Load<string>("Text3", keyFile));
        Assert.Equal("lone \ud800 surrogate", KeyValueStore.Load<string>("Text0", keyFile));
        Assert.Equal(4, KeyValueStore.Load<int>("SpectrumsCount", keyFile));

        // It loads back, the lone surrogate included, and saves again.
        using var g = new ProjectFixture(folder: f.Folder);
        g.Load(keyFile);
        Assert.Equal("lone \ud800 surrogate", g.Registry.AddedTexts[0].GetComponent<TextMesh>()!.Text);
        // On a loaded project this saves at once, so the text with the lone surrogate goes through
        // a second write as well.
        g.Saving.OpenSaveWindow();
        g.Settle();
        Assert.Equal(0, g.Notices(SavingSystem.SaveFailedTitle) + g.Notices(SavingSystem.LoadFailedTitle));
        // Writing must not leave temporary files anywhere in the project, Data included.
        Assert.Empty(Directory.GetFiles(project, "*.tmp", SearchOption.AllDirectories));
    }
}

/// <summary>Media the save would copy that are not regular files: refused at once instead of read without end.</summary>
[Collection(ProjectCollection.Name)]
public sealed class SaveSourceTests
{
    /// <summary>
    /// Each kind would trouble a plain copy differently: the device never reaches its end, opening
    /// a pipe for reading waits for a writer that never comes, and a folder cannot be read as a
    /// file.
    /// </summary>
    [Theory]
    [InlineData("device")]
    [InlineData("pipe")]
    [InlineData("folder")]
    public void Music_that_is_not_a_regular_file_fails_the_save_at_once_and_writes_nothing(string kind)
    {
        using var f = new ProjectFixture();
        var source = Path.Combine(f.Folder, "music.mp3");
        switch (kind)
        {
            case "device": source = "/dev/zero"; break;
            // The mkfifo program creates the pipe, and the wait makes sure it exists before the
            // save looks at it.
            case "pipe": using (var p = System.Diagnostics.Process.Start("mkfifo", source)) p.WaitForExit(); break;
            case "folder": Directory.CreateDirectory(source); break;
        }
        f.Music.PathLbl!.Value = Orvanta.Music.MusicLocation.ToFileUri(source);
        var project = Path.Combine(f.Folder, "Piped");
        f.SaveInto(project, "Piped");

        // The save must fail before it leaves anything behind, so not even the project's folder
        // may exist.
        Assert.False(Directory.Exists(project));
        var notice = Assert.Single(f.NoticeTexts(SavingSystem.SaveFailedTitle));
        // The rest of the message depends on the kind of source, so only the shared beginning is
        // compared.
        Assert.StartsWith($"The project could not be saved into \"{project}\":", notice);
    }
}
