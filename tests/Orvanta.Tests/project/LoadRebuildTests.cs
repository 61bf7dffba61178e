/*
 * Loads projects whose files can be read but whose rebuilding meets trouble: a font that is not
 * installed, an editor part that is missing, or music that cannot be decoded. SaveProject writes a
 * project with the text "Theirs", and a test then alters its files or the editor before loading
 * it. Most tests load into an editor that already has its own project open, with the text "Mine",
 * so the text found afterwards tells which project is showing. A missing part must stop the load
 * with the editor untouched, while a missing font or bad music lets the project open with a
 * notice.
 */
using Orvanta.Engine;
using Orvanta.Project;
using Orvanta.Scene;

namespace Orvanta.Tests.Project;

/// <summary>What the rebuild meets after the files were read: fonts not installed here, editor parts missing, music no decoder plays.</summary>
[Collection(ProjectCollection.Name)]
public sealed class LoadRebuildTests
{
    /// <summary>
    /// The font test holds only while no installed font has this name.
    /// </summary>
    private const string AbsentFont = "Orvanta Absent Grotesk";

    /// <summary>A project with a text, an image and music (a copy of the demo track).</summary>
    private static string SaveProject(ProjectFixture f)
    {
        f.ChooseMusic("Track.mp3");
        f.Registry.AddText();
        f.Registry.LastAddedObject!.GetComponent<TextMesh>()!.Text = "Theirs";
        f.Registry.AddImage();
        f.Saving.BackgroundImageTexture = new Texture2D(4, 4);
        var project = Path.Combine(f.Folder, "Rich");
        f.SaveInto(project, "Rich");
        return Path.Combine(project, "Rich.sav");
    }

    private static (ProjectFixture Editor, string OwnKeyFile) OpenOwnProject(string folder) => ProjectFixture.WithOwnProject(folder);

    private static void WaitForMusic(ProjectFixture f) => f.WaitForMusic();

    private static SortedDictionary<string, string> Snapshot(string folder) => FolderContents.Of(folder);

    [Fact]
    public void A_font_not_installed_here_opens_in_the_default_face_with_one_notice_and_is_saved_again_by_name()
    {
        using var saved = new ProjectFixture();
        var keyFile = SaveProject(saved);
        // The name is written into the key file after the save, so the saving editor never needs
        // the font.
        KeyValueStore.Save("TextFont0", AbsentFont, keyFile);
        var project = Path.GetDirectoryName(keyFile)!;
        // Taken after the key was changed, so it shows the project exactly as the second editor
        // finds it.
        var before = Snapshot(project);

        using var f = new ProjectFixture(folder: saved.Folder);
        f.Load(keyFile);
        WaitForMusic(f);

        var text = Assert.Single(f.Registry.AddedTexts).GetComponent<TextMesh>()!;
        Assert.Equal("Theirs", text.Text);
        // Family is the face used for drawing and Name is what the project asked for. Keeping both
        // lets the text show in the default face and still be saved under the missing name.
        Assert.Equal(Font.DefaultFamily, text.Font!.Family);
        Assert.Equal(AbsentFont, text.Font.Name);
        Assert.Single(f.Registry.AddedImages);
        Assert.Equal(project, f.Saving.OpenedProjectLocation);
        Assert.Contains($"\"{AbsentFont}\"", Assert.Single(f.NoticeTexts(SavingSystem.FontNoticeTitle)));
        Assert.Empty(f.NoticeTexts(SavingSystem.LoadFailedTitle));

        // Saving it back changes nothing: the font keeps its name, the pictures and the music stay.
        f.Saving.OpenSaveWindow();
        f.Settle();
        var after = Snapshot(project);
        // No file may appear or vanish on saving; the loop below then compares the bytes of all
        // but the key file, whose values are checked one by one.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (file, bytes) in before.Where(p => !p.Key.EndsWith(".sav", StringComparison.Ordinal))) Assert.Equal(bytes, after[file]);
        Assert.Equal(AbsentFont, KeyValueStore.Load<string>("TextFont0", keyFile));
        Assert.Equal("Track.mp3", KeyValueStore.Load<string>("MainAudioFileName", keyFile));
        Assert.Equal(1, KeyValueStore.Load<int>("ImagesCount", keyFile));
    }

    /// <summary>
    /// Each name is matched by a case of the switch in the test below. A name without a case would
    /// leave the editor whole, and the test would then fail because the project opens.
    /// </summary>
    public static TheoryData<string> MissingParts => new()
    {
        "gradient toggle", "swatch outside its picker", "text template without its text", "effect switches", "music controller",
    };

    /// <summary>
    /// Removes or breaks one editor part, then loads a good project over the editor's own. The own
    /// text, location and music path must all remain, which holds only if the parts are checked
    /// before the old project is cleared.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissingParts))]
    public void A_part_the_rebuild_needs_is_found_missing_before_the_editor_changes(string part)
    {
        using var saved = new ProjectFixture();
        var keyFile = SaveProject(saved);
        var (f, own) = OpenOwnProject(saved.Folder);
        using (f)
        {
            var music = f.Music;
            // The music path is noted before the load, to show that the load did not swap the
            // track either.
            var musicPath = music.PathLbl!.Value;
            switch (part)
            {
                case "gradient toggle": f.Saving.ToggleBackgroundGradient = null; break;
                // This part is present but sits on a loose object outside any picker, so a test
                // for null alone would not find it.
                case "swatch outside its picker": f.Saving.TopBackgorundColor = f.World.CreateObject("Loose").AddComponent<Image>(); break;
                case "text template without its text": f.Registry.TextObject = f.World.CreateTemplate("Empty"); break;
                case "effect switches": f.Saving.BackgroundEffects = null; break;
                case "music controller": f.Saving.musicscript = null; break;
            }
            f.Load(keyFile);

            Assert.Equal("Mine", Assert.Single(f.Registry.AddedTexts).GetComponent<TextMesh>()!.Text);
            Assert.Empty(f.Registry.AddedImages);
            Assert.Equal(Path.GetDirectoryName(own), f.Saving.OpenedProjectLocation);
            Assert.Equal(musicPath, music.PathLbl!.Value);
            Assert.StartsWith("The editor cannot open projects", Assert.Single(f.NoticeTexts(SavingSystem.LoadFailedTitle)));
        }
    }

    /// <summary>
    /// Neither file can be played: the first is a repeating number pattern under an mp3 name, the
    /// second has a RIFF/WAVE start followed by junk, so recognising the header is not enough.
    /// </summary>
    public static TheoryData<string, byte[]> UndecodableMusic => new()
    {
        { "Track.mp3", Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 % 251)).ToArray() },
        { "Track.wav", "RIFF\x10\0\0\0WAVEjunkjunkjunk"u8.ToArray() },
    };

    /// <summary>
    /// The project must still open, with its text but no clip, an empty path label and a notice
    /// naming the file. Keeping the earlier track would make it look like part of the newly opened
    /// project.
    /// </summary>
    [Theory]
    [MemberData(nameof(UndecodableMusic))]
    public void Music_no_decoder_plays_opens_the_project_without_music_never_with_the_music_before(string name, byte[] bytes)
    {
        using var saved = new ProjectFixture();
        var keyFile = SaveProject(saved);
        var data = Path.Combine(Path.GetDirectoryName(keyFile)!, "Data");
        // The good track is deleted first. In the wav case it would otherwise stay in the folder
        // beside the bad file.
        File.Delete(Path.Combine(data, "Track.mp3"));
        File.WriteAllBytes(Path.Combine(data, name), bytes);
        KeyValueStore.Save("MainAudioFileName", name, keyFile);
        var (f, _) = OpenOwnProject(saved.Folder);
        using (f)
        {
            // The editor must have music before the load, or finding none afterwards would prove
            // nothing.
            Assert.NotNull(f.Music.source!.Clip);
            f.Load(keyFile);
            WaitForMusic(f);

            Assert.Equal("Theirs", Assert.Single(f.Registry.AddedTexts).GetComponent<TextMesh>()!.Text);
            Assert.Null(f.Music.source!.Clip);
            Assert.Equal("", f.Music.PathLbl!.Value);
            Assert.Contains($"\"Rich/Data/{name}\"", Assert.Single(f.NoticeTexts(SavingSystem.LoadFailedTitle)));
        }
    }
}
