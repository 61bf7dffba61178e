/*
 * Checks that the autosave and the projects a user names stay apart. OpenedAutosave brings an
 * editor to the state in which the autosave itself is the open project, and the tests then save
 * through the save window or the file panel. Folder snapshots taken before and after a step show
 * whether it wrote anything there.
 */
using Orvanta.Engine;
using Orvanta.Project;

namespace Orvanta.Tests.Project;

/// <summary>The autosave "TempProject" never takes the place of a project the user named, and saving it asks for a name.</summary>
[Collection(ProjectCollection.Name)]
public sealed class AutosaveSafetyTests
{
    private static SortedDictionary<string, string> Snapshot(string folder) => FolderContents.Of(folder);

    /// <summary>An editor that quit with a text unsaved (so the autosave holds it) and then opened that autosave.</summary>
    private static ProjectFixture OpenedAutosave()
    {
        var f = new ProjectFixture();
        f.Registry.AddText();
        f.Registry.LastAddedObject!.GetComponent<TextMesh>()!.Text = "Unsaved";
        f.Host.Step(3);
        f.World.NotifyQuit();
        f.Settle();
        f.Load(f.Saving.AutosaveKeyFile);
        // The tests below rest on this state, so a broken setup fails here and not later with a
        // misleading message.
        Assert.True(f.Saving.AutosaveIsOpen);
        return f;
    }

    [Fact]
    public void Saving_the_opened_autosave_asks_for_a_name_and_writes_the_named_project_not_the_autosave()
    {
        using var f = OpenedAutosave();
        var autosave = Path.GetDirectoryName(f.Saving.AutosaveKeyFile)!;
        var before = Snapshot(autosave);

        f.Saving.OpenSaveWindow();
        f.Settle();
        // Instead of saving over the open file, the command shows the window, with an empty name
        // that the user has to fill in.
        Assert.True(f.Saving.SaveWindowObject!.ActiveSelf);
        Assert.Equal("", f.Saving.ProjectName!.Text);
        Assert.Equal(before, Snapshot(autosave));

        f.Saving.ProjectName.Text = "Mine";
        f.Saving.SaveProjLocBox!.Text = f.Folder;
        f.Saving.Save();
        f.Settle();
        var mine = Path.Combine(f.Folder, "Mine", "Mine.sav");
        // The text that existed only in the autosave is now in the named project, stored as folder
        // Mine with Mine.sav inside.
        Assert.Equal("Unsaved", KeyValueStore.Load<string>("Text0", mine));
        Assert.Equal(before, Snapshot(autosave));

        // The next quit with unsaved work writes the autosave only; the named project stays as saved.
        var named = Snapshot(Path.GetDirectoryName(mine)!);
        f.Registry.AddText();
        f.Host.Step(3);
        f.World.NotifyQuit();
        f.Settle();
        // Two texts: the one from the opened autosave and the one just added.
        Assert.Equal(2, KeyValueStore.Load<int>("TextsCount", f.Saving.AutosaveKeyFile));
        Assert.Equal(named, Snapshot(Path.GetDirectoryName(mine)!));
    }

    [Theory]
    [InlineData("TempProject")]
    [InlineData("tempproject")]
    public void The_autosaves_name_is_refused_for_a_project_the_user_names(string name)
    {
        using var f = OpenedAutosave();
        var autosave = Path.GetDirectoryName(f.Saving.AutosaveKeyFile)!;
        var before = Snapshot(autosave);
        f.Saving.OpenSaveWindow();
        f.Saving.ProjectName!.Text = name;
        // A project is stored as location/name/name.sav, so this location would put it right on
        // top of the autosave. The lower-case name would hit the same folder where the file system
        // ignores case.
        f.Saving.SaveProjLocBox!.Text = Path.GetDirectoryName(autosave)!;
        f.Saving.Save();
        f.Settle();
        Assert.Equal(before, Snapshot(autosave));
        Assert.Contains("name of the autosave", FieldMessageText(f));

        // Save As takes its name from the file panel, so the refusal must hold there too, even in
        // another folder.
        f.Host.FilePanels.Answer(Path.Combine(f.Folder, name + ".sav"));
        f.Saving.SaveAs();
        f.Settle();
        Assert.False(Directory.Exists(Path.Combine(f.Folder, name)));
        Assert.False(File.Exists(Path.Combine(f.Folder, name + ".sav")));
    }

    /// <summary>
    /// Joins the texts of the whole window, inactive ones included, so the check does not depend on
    /// which field shows the message.
    /// </summary>
    private static string FieldMessageText(ProjectFixture f) =>
        string.Join(" ", f.Saving.SaveWindowObject!.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Value));
}
