using Orvanta.Engine;
using Orvanta.Project;
using Orvanta.Ui;

namespace Orvanta.Tests.Project;

/// <summary>A save into a folder that holds another project of the same name: asked first, and a replace writes the folder whole.</summary>
[Collection(ProjectCollection.Name)]
public sealed class SaveReplaceTests
{
    /// <summary>An editor that saved "Alpha" (a picture and its music "sine.flac") through the save window.</summary>
    private static (ProjectFixture Editor, string Alpha) SavedAlpha()
    {
        var f = new ProjectFixture();
        f.ChooseMusic("sine.flac");
        f.Registry.AddImage();
        SaveThroughWindow(f, "Alpha");
        var alpha = Path.Combine(f.Folder, "Alpha");
        Assert.True(File.Exists(Path.Combine(alpha, "Data", "Image0.png")));
        Assert.True(File.Exists(Path.Combine(alpha, "Data", "sine.flac")));
        return (f, alpha);
    }

    /// <summary>A second editor saving into the same folder: a new composition with a text and no music.</summary>
    private static ProjectFixture NewProjectBeside(ProjectFixture first)
    {
        var second = new ProjectFixture(folder: first.Folder);
        second.Music.PathLbl!.Value = "";
        second.Registry.AddText();
        return second;
    }

    private static void SaveThroughWindow(ProjectFixture f, string name)
    {
        f.Saving.ProjectName!.Text = name;
        f.Saving.SaveProjLocBox!.Text = f.Folder + "/";
        f.Saving.Save();
        f.Settle();
    }

    private static SortedDictionary<string, string> Files(string folder) => FolderContents.Of(folder);

    private static string Label(Button b) => b.SceneObject.GetComponentInChildren<Text>(true)!.Value;

    private static void Press(ProjectFixture f, KeyCode key)
    {
        f.Host.Input.ReportKey(key, true);
        f.Host.Step();
        f.Host.Input.ReportKey(key, false);
        f.Host.Step();
    }

    [Theory]
    [InlineData(null)]
    [InlineData(KeyCode.Enter)]
    [InlineData(KeyCode.Escape)]
    public void A_new_project_saved_under_a_saved_name_asks_and_cancelling_leaves_the_old_project_byte_for_byte(KeyCode? key)
    {
        var (first, alpha) = SavedAlpha();
        using var _ = first;
        var before = Files(alpha);
        using var second = NewProjectBeside(first);

        SaveThroughWindow(second, "Alpha");
        var question = second.Saving.ReplaceQuestion;
        Assert.NotNull(question);
        Assert.Equal(new[] { ReplaceProjectQuestion.ReplaceLabel, ReplaceProjectQuestion.CancelLabel }, question.Buttons.Select(Label));
        Assert.Equal(new[] { true, false }, question.Buttons.Select(b => b.SceneObject.GetComponentInChildren<Text>(true)!.Color == ButtonLook.DestructiveText));
        Assert.Contains("\"Alpha\"", question.Message!.Value);
        if (key is { } k) Press(second, k);
        else question.Buttons[1].Click();
        second.Settle();

        Assert.False(question.IsAlive());
        Assert.Equal(before, Files(alpha));
        Assert.False(second.Saving.IsSaving);
    }

    [Fact]
    public void Replace_writes_the_project_whole_and_sends_the_old_one_to_the_trash()
    {
        var (first, alpha) = SavedAlpha();
        using var _ = first;
        var before = Files(alpha);
        using var second = NewProjectBeside(first);

        SaveThroughWindow(second, "Alpha");
        second.Saving.ReplaceQuestion!.Buttons.Single(b => Label(b) == ReplaceProjectQuestion.ReplaceLabel).Click();
        second.Settle();

        var keyFile = Path.Combine(alpha, "Alpha.sav");
        Assert.Equal(1, KeyValueStore.Load<int>("TextsCount", keyFile));
        Assert.Equal(0, KeyValueStore.Load<int>("ImagesCount", keyFile));
        Assert.Equal("", KeyValueStore.Load<string>("MainAudioFileName", keyFile));
        // Only the new project's own files are left: none of the old Data/ survives, nor the folder it was set aside in.
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(alpha, "Data")));
        Assert.Equal(new[] { "Alpha.sav", "Data" }, Directory.GetFileSystemEntries(alpha).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The old project is in the trash whole.
        var trashed = Path.Combine(FreedesktopTrash.BesideAppData(second.World.Paths.PersistentDataPath).FilesFolder, "Alpha");
        Assert.Equal(before, Files(trashed));
        Assert.Equal(0, second.Notices(SavingSystem.SaveFailedTitle));
    }

    /// <summary>
    /// A replacing save killed after it set the old project aside and before the new one came in: the
    /// folder has no key file and the old project is hidden. Listing the save location, or opening the
    /// project, puts it back whole.
    /// </summary>
    [Theory]
    [InlineData("listed")]
    [InlineData("opened")]
    public void A_project_a_killed_replacing_save_set_aside_is_put_back(string how)
    {
        var (f, alpha) = SavedAlpha();
        using var _ = f;
        var before = Files(alpha);
        // A process id no process has: the save that left this is gone.
        var aside = Path.Combine(alpha, $"{ReplacedProject.Prefix}{int.MaxValue}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(aside);
        File.Move(Path.Combine(alpha, "Alpha.sav"), Path.Combine(aside, "Alpha.sav"));
        Directory.Move(Path.Combine(alpha, "Data"), Path.Combine(aside, "Data"));

        var keyFile = Path.Combine(alpha, "Alpha.sav");
        if (how == "listed")
        {
            KeyValueStore.Save(SaveLocationSetting.SaveLocationKey, f.Folder + "/", SaveLocationSetting.SettingsFilePath(f.World.Paths));
            Assert.Contains(alpha, Orvanta.Library.LoadProjects.SaveLocationProjects(f.World.Paths));
        }
        else
        {
            f.Load(keyFile);
            Assert.Single(f.Registry.AddedImages);
        }
        Assert.Equal(before, Files(alpha));
        Assert.False(Directory.Exists(aside));
    }

    [Fact]
    public void Saving_again_the_project_this_editor_saved_asks_nothing()
    {
        var (f, alpha) = SavedAlpha();
        using var _ = f;
        f.Registry.AddText();
        SaveThroughWindow(f, "Alpha");
        Assert.Null(f.Saving.ReplaceQuestion);
        Assert.Equal(1, KeyValueStore.Load<int>("TextsCount", Path.Combine(alpha, "Alpha.sav")));
        Assert.True(File.Exists(Path.Combine(alpha, "Data", "sine.flac")));
    }
}
