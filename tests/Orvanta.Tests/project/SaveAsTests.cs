/*
 * These tests check which folder and file a save ends up in and which project names are turned
 * away. Each one builds an editor through ProjectFixture, fills it with Compose, drives
 * SavingSystem through the save window or the file panel, and then looks at the disk, the notices
 * and the message beside the name box. Saves finish over later frames, so a test settles the
 * fixture before it reads the disk. Refusals are checked by comparing the folder tree before and
 * after, or by looking for the folder that must not exist.
 */
using Orvanta.Engine;
using Orvanta.Project;
using Orvanta.Scene;

namespace Orvanta.Tests.Project;

/// <summary>Where "Save as..." and "Save into folder" put a project, and which names they refuse.</summary>
[Collection(ProjectCollection.Name)]
public sealed class SaveAsTests
{
    /// <summary>
    /// Replaces whatever the editor holds with one text, one picture and a background, all marked
    /// by the same text and colour, so that a mixed-up project can be told from its parts. The
    /// picture file is named after the text: composing "First" writes First.png into the fixture's
    /// folder.
    /// </summary>
    private static void Compose(ProjectFixture f, string text, byte red, byte blue)
    {
        var gizmo = f.World.FindObjectsOfType<Orvanta.Gizmo.TransformGizmo>().Single();
        gizmo.SelectAll();
        gizmo.DeleteObject();
        // The deletion needs frames to reach the registry's lists; without them the old objects
        // would still be counted next to the new ones.
        f.Host.Step(2);
        f.Registry.AddText();
        f.Registry.LastAddedObject!.GetComponent<TextMesh>()!.Text = text;
        f.Registry.AddImage();
        f.Registry.LastAddedObject!.GetComponent<ImageURL>()!.ImageLocation = f.Picture(text + ".png", 4, 4, red, 0, blue);
        // Four copies of one RGBA pixel give the 16 bytes of a 2 by 2 picture, so every pixel can
        // be sampled for the colour.
        f.Saving.BackgroundImageTexture = new Texture2D(2, 2, Enumerable.Repeat(new byte[] { red, 0, blue, 255 }, 4).SelectMany(p => p).ToArray());
    }

    /// <summary>
    /// The panel's answer is set before SaveAs asks for it, and settling afterwards lets the whole
    /// save finish before the caller looks at the disk.
    /// </summary>
    private static void SaveAs(ProjectFixture f, string chosen)
    {
        f.Host.FilePanels.Answer(chosen);
        f.Saving.SaveAs();
        f.Settle();
    }

    [Fact]
    public void Two_projects_saved_as_into_one_folder_never_share_their_media()
    {
        using var f = new ProjectFixture();
        var shared = Path.Combine(f.Folder, "Shared");
        Directory.CreateDirectory(shared);
        Compose(f, "First", 250, 0);
        SaveAs(f, Path.Combine(shared, "First.sav"));   // a folder with no project: it becomes First's own
        Compose(f, "Second", 0, 250);
        SaveAs(f, Path.Combine(shared, "Second.sav"));  // it holds First: Second gets a folder of its own
        Compose(f, "First", 250, 0);
        // The extra text makes this save differ from the first one: two texts on loading prove
        // that First.sav was written again, not merely left alone.
        f.Registry.AddText();
        SaveAs(f, Path.Combine(shared, "First.sav"));   // First's own folder again

        Assert.True(File.Exists(Path.Combine(shared, "First.sav")));
        Assert.False(File.Exists(Path.Combine(shared, "Second.sav")));
        Assert.True(File.Exists(Path.Combine(shared, "Second", "Second.sav")));
        Assert.Equal(0, f.Notices(SavingSystem.SaveFailedTitle));

        // This second editor is given the folder, so it does not delete it; it is also disposed
        // before the first one, which does.
        using var opened = new ProjectFixture(folder: f.Folder);
        opened.Load(Path.Combine(shared, "First.sav"));
        Assert.Equal(2, opened.Registry.AddedTexts.Count);
        Assert.Equal("First", opened.Registry.AddedTexts[0].GetComponent<TextMesh>()!.Text);
        var picture = (Texture2D)Assert.Single(opened.Registry.AddedImages).GetComponent<SpriteRenderer>()!.Sprite!.Texture;
        Assert.True(picture.GetPixel(1, 1).R > 0.9f && picture.GetPixel(1, 1).B < 0.1f, "The first project shows another project's picture.");
        var background = opened.Saving.BackgroundImageTexture!;
        // The limits are looser than for the picture because the background is stored as a JPEG,
        // which does not keep colours exactly.
        Assert.True(background.GetPixel(0, 0).R > 0.8f && background.GetPixel(0, 0).B < 0.2f, "The first project shows another project's background.");
    }

    /// <summary>
    /// Each row holds a name and a fragment of the message expected for it. The last name has 201
    /// characters, one more than the longest allowed.
    /// </summary>
    public static TheoryData<string, string> BadNames => new()
    {
        { "", "Give the project a name" },
        { "   ", "Give the project a name" },
        { ".", "cannot be \".\" or \"..\"" },
        { "..", "cannot be \".\" or \"..\"" },
        { "a/b", "cannot contain \"/\"" },
        { "../../escape", "cannot contain \"/\"" },
        { "a\\b", "cannot contain \"/\" or \"\\\"" },
        { "tab\there", "control characters" },
        { "line\nbreak", "control characters" },
        { "nul\0", "control characters" },
        { new string('n', 201), "At most 200 characters (this one has 201)" },
    };

    [Theory]
    [MemberData(nameof(BadNames))]
    public void A_name_that_is_not_one_plain_folder_name_is_refused_in_the_save_window_and_nothing_is_written(string name, string reason)
    {
        using var f = new ProjectFixture();
        var home = Path.Combine(f.Folder, "home", "projects");
        Directory.CreateDirectory(home);
        // The listing is taken after the fixture and the home folder exist, so any later
        // difference comes from the save.
        var before = Entries(f.Folder);
        f.Saving.OpenSaveWindow();
        f.Saving.ProjectName!.Text = name;
        f.Saving.SaveProjLocBox!.Text = home;
        f.Saving.Save();
        f.Settle();

        // "../../escape" would climb from home/projects to the fixture's folder, which is why the
        // listing covers that whole tree and not just the chosen location.
        Assert.Equal(before, Entries(f.Folder));
        var line = f.Saving.ProjectNameError!;
        Assert.True(line.SceneObject.ActiveSelf);
        Assert.Contains(reason, line.Value);
        Assert.True(f.Saving.ProjectName.IsMarked);
        Assert.Equal(0, f.Notices(SavingSystem.SaveFailedTitle));

        // A file name chosen in the save panel is refused the same way, with a notice (a "/" there
        // separates folders, so such names cannot come from the panel).
        if (name.Contains('/')) return;
        f.Saving.SaveWindowObject!.SetActive(false);
        // The extension is added to the bad name, and taking it off gives the name back: "."
        // becomes "..sav", whose name without extension is "." again.
        SaveAs(f, Path.Combine(home, name + ".sav"));
        Assert.Equal(before, Entries(f.Folder));
        Assert.Equal(1, f.Notices(SavingSystem.SaveFailedTitle));
    }

    /// <summary>
    /// Lists everything below the folder, at any depth. Sorting is needed because the file system
    /// promises no order, and the callers compare two listings element by element.
    /// </summary>
    private static string[] Entries(string folder) =>
        Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order().ToArray();

    [Theory]
    [InlineData("My Project (2)")]
    [InlineData(".dotted")]
    [InlineData("ünïcödé ✓")]
    public void Plain_names_save_and_a_corrected_name_hides_the_message(string name)
    {
        using var f = new ProjectFixture();
        f.Saving.OpenSaveWindow();
        f.Saving.SaveProjLocBox!.Text = f.Folder;
        f.Saving.ProjectName!.Text = "bad/name";
        f.Saving.Save();
        // The refusal shows at once, without a settled frame, because the name is checked within
        // the Save call.
        Assert.True(f.Saving.ProjectNameError!.SceneObject.ActiveSelf);
        // The window stays open between the two attempts, so the second Save has to clear the
        // message left by the first.
        f.Saving.ProjectName.Text = name;
        f.Saving.Save();
        f.Settle();
        Assert.True(File.Exists(Path.Combine(f.Folder, name, name + ".sav")));
        Assert.False(f.Saving.ProjectNameError.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_name_of_200_characters_is_kept_and_a_folder_box_without_a_full_path_is_refused()
    {
        using var f = new ProjectFixture();
        // Only the check itself runs on the longest name; the save below uses a short valid name
        // so that the folder box alone can cause the refusal.
        var name = new string('n', ProjectNames.MaxLength);
        Assert.Null(ProjectNames.Problem(name));
        f.Saving.OpenSaveWindow();
        f.Saving.ProjectName!.Text = "Named";
        f.Saving.SaveProjLocBox!.Text = "relative/folder";
        f.Saving.Save();
        f.Settle();
        Assert.Contains("full path", f.Saving.SaveProjLocBox.GetComponent<Orvanta.Settings.FieldMessage>()!.Shown);
        Assert.True(f.Saving.SaveProjLocBox.IsMarked);
        Assert.False(f.Saving.ProjectNameError!.SceneObject.ActiveSelf);
        // A relative path would resolve against the process's current directory, so that is where
        // a wrongly accepted save would leave its folder.
        Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, "relative")));
    }

    [Fact]
    public void Saving_an_opened_project_under_another_name_gives_it_a_folder_of_its_own()
    {
        using var f = new ProjectFixture();
        Compose(f, "First", 250, 0);
        var first = Path.Combine(f.Folder, "First");
        f.SaveInto(first, "First");
        f.Load(Path.Combine(first, "First.sav"));
        // Read before the second composition, so these bytes are the red picture that the renamed
        // save must not overwrite.
        var picture = File.ReadAllBytes(Path.Combine(first, "Data", "Image0.png"));
        Compose(f, "Renamed", 0, 250);
        f.Saving.ProjectName!.Text = "Renamed";
        // No call to Save follows: for a project that has been loaded, OpenSaveWindow itself
        // starts the save.
        f.Saving.OpenSaveWindow();
        f.Settle();

        // The opened project's folder already holds First, so the renamed one goes into a
        // subfolder of it.
        Assert.True(File.Exists(Path.Combine(first, "Renamed", "Renamed.sav")));
        Assert.False(File.Exists(Path.Combine(first, "Renamed.sav")));
        Assert.Equal(picture, File.ReadAllBytes(Path.Combine(first, "Data", "Image0.png")));
        Assert.Equal("First", KeyValueStore.Load<string>("Text0", Path.Combine(first, "First.sav")));
    }
}
