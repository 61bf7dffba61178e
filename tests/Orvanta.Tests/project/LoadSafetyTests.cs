/*
 * Checks that a project which cannot be loaded changes nothing in an editor that has another
 * project open, and that the notice names the file or key at fault. One fixture saves a full
 * project, the test spoils a file or a stored value on disk, and a second fixture sharing the
 * folder then tries to load it. AssertUnchanged compares that second editor with its own project.
 * Bad music is the exception: the load goes on without it, so that test expects the project to
 * open.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Project;
using Orvanta.Scene;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Project;

/// <summary>Projects that cannot be opened as they are: the editor stays as it was and the user learns which file or key is at fault.</summary>
[Collection(ProjectCollection.Name)]
public sealed class LoadSafetyTests
{
    /// <summary>A project with a spectrum (with a scale effect), a text, an image, a background picture and music.</summary>
    private static string SaveProject(ProjectFixture f)
    {
        // LastAddedObject changes with the next Add call, so an object is set up before another is
        // added. The text "Theirs" differs from the other editor's "Mine", which makes a leaked
        // text visible.
        f.ChooseMusic("Track.mp3");
        f.Registry.AddCircularSpectrum();
        f.Registry.LastAddedObject!.AddComponent<OutputVolume>().outputType = OutputVolume.OutputType.ObjectScale;
        f.Registry.AddText();
        f.Registry.LastAddedObject!.GetComponent<TextMesh>()!.Text = "Theirs";
        f.Registry.AddImage();
        f.Saving.BackgroundImageTexture = new Texture2D(4, 4);
        var project = Path.Combine(f.Folder, "Rich");
        f.SaveInto(project, "Rich");
        return Path.Combine(project, "Rich.sav");
    }

    private static (ProjectFixture Editor, string OwnKeyFile) OpenOwnProject(string folder) => ProjectFixture.WithOwnProject(folder);

    /// <summary>
    /// The saved project brings one spectrum, one text and one image, so a load that stopped
    /// halfway shows as a filled list or a text other than "Mine". The failed load may raise one
    /// notice, not two.
    /// </summary>
    private static void AssertUnchanged(ProjectFixture f, string ownKeyFile)
    {
        Assert.Empty(f.Registry.AddedSpectrums);
        Assert.Equal("Mine", Assert.Single(f.Registry.AddedTexts).GetComponent<TextMesh>()!.Text);
        Assert.Empty(f.Registry.AddedImages);
        Assert.Equal(Path.GetDirectoryName(ownKeyFile), f.Saving.OpenedProjectLocation);
        Assert.EndsWith("/Own/Data/Mine.mp3", f.Music.PathLbl!.Value, StringComparison.Ordinal);
        Assert.Equal(1, f.Notices(SavingSystem.LoadFailedTitle));
        Assert.True(f.Settings.AddObjectsView!.ActiveSelf);
    }

    /// <summary>
    /// The first string is a verb, a space and a path relative to the project folder; the second is
    /// how the notice must begin. The test splits at spaces, so the path may not contain one.
    /// </summary>
    public static TheoryData<string, string> Breakages => new()
    {
        { "delete Data/Image0.png", "The file \"Rich/Data/Image0.png\" of the project is missing" },
        { "garble Data/Image0.png", "The file \"Rich/Data/Image0.png\" is not a picture this program can read" },
        { "link Data/Image0.png", "The picture \"Rich/Data/Image0.png\" of the project is damaged" },
        { "garble Data/BackgroundImage.jpg", "The file \"Rich/Data/BackgroundImage.jpg\" is not a picture this program can read" },
        { "garble Rich.sav", "The project file \"Rich.sav\" is damaged and could not be read." },
        { "duplicate Rich.sav", "The project file \"Rich.sav\" is damaged and could not be read." },
        { "delete Rich.sav", "The project file \"Rich.sav\" could not be found." },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_project_with_a_missing_or_damaged_file_leaves_the_editor_as_it_was_and_names_the_file(string breakage, string message)
    {
        using var saved = new ProjectFixture();
        var keyFile = SaveProject(saved);
        var (verb, relative) = (breakage.Split(' ')[0], breakage.Split(' ')[1]);
        var target = Path.Combine(Path.GetDirectoryName(keyFile)!, relative);
        switch (verb)
        {
            case "delete": File.Delete(target); break;
            case "garble": File.WriteAllBytes(target, new byte[] { 0xE6, 0x00, 0x13, 0x37 }); break;
            // The link can be opened like a file, but /dev/zero supplies bytes without end, so a
            // loader that read it to its end would never return.
            case "link": File.Delete(target); File.CreateSymbolicLink(target, "/dev/zero"); break;
            // The save has already written a TextsCount, so the key now stands in the text twice,
            // and the load has to refuse the file instead of picking one of the two.
            case "duplicate": File.WriteAllText(target, File.ReadAllText(target).TrimEnd().TrimEnd('}') + ", \"TextsCount\": {\"type\": \"int\", \"value\": 1}}"); break;
        }
        // Null stands for a key file that was deleted; the same expression after the save then
        // shows that no new file appeared there.
        var broken = File.Exists(keyFile) ? File.ReadAllBytes(keyFile) : null;
        var (f, own) = OpenOwnProject(saved.Folder);
        using (f)
        {
            f.Load(keyFile);
            AssertUnchanged(f, own);
            var notice = Assert.Single(f.NoticeTexts(SavingSystem.LoadFailedTitle));
            Assert.StartsWith(message, notice);
            Assert.DoesNotContain("LineNumber", notice);

            // The next save goes into the editor's own project, never over the one that failed.
            f.Saving.OpenSaveWindow();
            f.Settle();
            Assert.Equal("Mine", KeyValueStore.Load<string>("Text0", own));
            Assert.Equal(broken, File.Exists(keyFile) ? File.ReadAllBytes(keyFile) : null);
        }
    }

    /// <summary>
    /// With a null field the whole value under the key is replaced. Otherwise one field is swapped
    /// in a copy of the record's fields and the record goes back with its kind, so "barAmount" set
    /// to -1 leaves numSamples as it was saved.
    /// </summary>
    private static void SetValue(string keyFile, string key, string? field, object? value)
    {
        if (field is null)
        {
            KeyValueStore.Save(key, value, keyFile);
            return;
        }
        var record = KeyValueStore.Load<StoreRecord>(key, keyFile);
        var fields = record.Fields.ToDictionary(p => p.Key, p => p.Value);
        fields[field] = value;
        KeyValueStore.Save(key, new StoreRecord(record.Kind, fields), keyFile);
    }

    /// <summary>
    /// The columns are the key, the field (null for the key's whole value), the bad value and the
    /// detail expected in the notice. Several values sit right beside a limit, such as 2 and -1 for
    /// 0 to 1, or 6 for 0 to 5. The null for decayDamp is a stored null.
    /// </summary>
    public static TheoryData<string, string?, object?, string> BadValues => new()
    {
        { "Spectrum0", "numSamples", 32, "numSamples is 32, outside 64 to 8192" },
        { "Spectrum0", "numSamples", 16384, "numSamples is 16384, outside 64 to 8192" },
        { "Spectrum0", "sampleChannel", 2, "sampleChannel is 2, outside 0 to 1" },
        { "Spectrum0", "sampleChannel", -1, "sampleChannel is -1, outside 0 to 1" },
        { "Spectrum0", "barAmount", 1_000_000, "barAmount is 1000000, outside 0 to 4096" },
        { "Spectrum0", "barAmount", -1, "barAmount is -1, outside 0 to 4096" },
        { "Spectrum0", "windowUsed", 6, "windowUsed is 6, outside 0 to 5" },
        { "Spectrum0", "barAmount", "many", "\"barAmount\" is not of the right kind" },
        { "Spectrum0", "decayDamp", null, "\"decayDamp\" is not of the right kind" },
        { "Spectrum0", "attackDamp", float.NaN, "attackDamp is not a finite number" },
        { "Spectrum0", "barCurveAngle", float.PositiveInfinity, "barCurveAngle is not a finite number" },
        { "Spectrum0", "colorMin", new Color(float.NegativeInfinity, 0, 0, 1), "the colour holds a number that is not finite" },
        { "SpectrumScaleEffect0", "outputScaleMax", float.NaN, "outputScaleMax is not a finite number" },
        { "SpectrumTransform0", null, new Placement(new Vector3(float.NaN, 0, 0), Quaternion.Identity, Vector3.One), "the placement holds a number that is not finite" },
        { "TextColor0", null, new Color(0, float.NaN, 0, 1), "the colour holds a number that is not finite" },
        { "GradientBackgroundOffsetVertical", null, float.PositiveInfinity, "the number is not a finite number" },
        { "SpectrumsCount", null, -1, "SpectrumsCount is -1, below 0" },
        { "ImagesCount", null, "one", "it is not of the right kind" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_value_out_of_its_range_leaves_the_editor_as_it_was_and_the_notice_names_the_key(string key, string? field, object? value, string detail)
    {
        using var saved = new ProjectFixture();
        var keyFile = SaveProject(saved);
        SetValue(keyFile, key, field, value);
        var (f, own) = OpenOwnProject(saved.Folder);
        using (f)
        {
            f.Load(keyFile);
            AssertUnchanged(f, own);
            Assert.Contains($"holds a value that cannot be used under \"{key}\" ({detail})", Assert.Single(f.NoticeTexts(SavingSystem.LoadFailedTitle)));
        }
    }

    /// <summary>
    /// The first three names lead out of the media folder: up one level, to an absolute path, or to
    /// the parent itself. Gone.mp3 is an acceptable name with no file behind it. Unlike a bad
    /// picture, none of them stops the load.
    /// </summary>
    [Theory]
    [InlineData("../Track.mp3", "must name a file inside")]
    [InlineData("/dev/zero", "must name a file inside")]
    [InlineData("..", "must name a file inside")]
    [InlineData("Gone.mp3", "the file is missing")]
    public void Music_named_outside_the_media_folder_or_missing_is_not_used_and_the_rest_of_the_project_opens(string name, string reason)
    {
        using var saved = new ProjectFixture();
        var keyFile = SaveProject(saved);
        KeyValueStore.Save("MainAudioFileName", name, keyFile);
        using var f = new ProjectFixture(folder: saved.Folder);
        // Gives the editor music first, so that the empty label and the null clip further down
        // show that the load removed it.
        f.ChooseMusic("Before.mp3");
        f.Load(keyFile);

        Assert.Single(f.Registry.AddedSpectrums);
        Assert.Equal(Path.GetDirectoryName(keyFile), f.Saving.OpenedProjectLocation);
        // Without music of its own the project plays none, not the music the editor had.
        Assert.Equal("", f.Music.PathLbl!.Value);
        Assert.Null(f.Music.source!.Clip);
        Assert.Equal(1, f.Notices(SavingSystem.LoadFailedTitle));
        var notice = Assert.Single(f.NoticeTexts(SavingSystem.LoadFailedTitle));
        Assert.Contains(reason, notice);
        if (name != "Gone.mp3") Assert.Contains("\"MainAudioFileName\"", notice);
    }
}
