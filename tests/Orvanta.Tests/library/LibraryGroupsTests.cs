/*
 * Checks the library's empty-state notice and the second group that lists projects from the save
 * location. Projects are created before the library opens, and the tests then drive search, share,
 * delete and open through scripted clicks. Several projects share a name across the two groups, so
 * the checks can tell whether a button acted on the right folder. The phone test shows that the
 * second group stays empty there.
 */
using System.IO.Compression;
using Orvanta.Engine;
using Orvanta.Library;
using Orvanta.Project;

namespace Orvanta.Tests.Library;

/// <summary>What the library says when it shows nothing, and the save location's projects listed beside the app's own.</summary>
public sealed class LibraryGroupsTests
{
    private static Text Notice(LibraryFixture f) => f.World.FindObjectsOfType<LibraryEmptyState>().Single().Notice!;

    /// <summary>
    /// Gives null while the notice is hidden, so a test can tell "nothing shown" from a text left
    /// in an inactive object.
    /// </summary>
    private static string? ShownNotice(LibraryFixture f) => Notice(f).SceneObject.ActiveInHierarchy ? Notice(f).Value : null;

    [Fact]
    public void The_list_says_when_a_search_matches_nothing_and_when_the_last_project_is_deleted()
    {
        using var f = new LibraryFixture();
        f.MakeProject("Alpha");
        f.Open();
        Assert.Null(ShownNotice(f));

        f.Play("click SearchInput", "type zz", "wait 1");
        Assert.Equal("No project matches \"zz\"", ShownNotice(f));
        // Two presses remove both letters of "zz", and the empty search must bring the list back
        // and hide the notice.
        f.Play("key Backspace", "key Backspace", "wait 1");
        Assert.Null(ShownNotice(f));

        f.Play("click DeleteProject/Alpha", "wait 2");
        Assert.Empty(f.Entries);
        Assert.Equal(LibraryEmptyState.NoProjects, ShownNotice(f));
    }

    [Fact]
    public void On_desktops_the_save_locations_projects_are_a_group_whose_buttons_use_their_own_folder()
    {
        using var f = new LibraryFixture();
        f.MakeProject("Stored");
        f.MakeProject("Mine");
        var location = PathDisplay.Tidy(SaveLocationSetting.Current(f.World.Paths));
        var saved = f.MakeProject("Saved", location);
        // The same name as a project in the app's storage but a different folder; the delete
        // further down relies on this pair.
        var alsoSaved = f.MakeProject("Stored", location);
        // A folder without a key file, which must not appear among the entries checked below.
        Directory.CreateDirectory(Path.Combine(location, "NotAProject"));
        f.Open();

        var list = f.List;
        Assert.Equal(["Mine", "Stored"], f.Entries.Select(LibraryFixture.NameOf).Order());
        // Compared unsorted, unlike the group above, so the order matters too; the next checks
        // rely on "Saved" being at index 0.
        Assert.Equal(["Saved", "Stored"], list.SaveLocationEntries.Select(LibraryFixture.NameOf));
        Assert.Equal("Saved in " + PathDisplay.ForUser(location), list.SaveLocationHeading!.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(Path.Combine(saved, "Saved.sav"), list.SaveLocationEntries[0].GetComponent<ProjectBlockScript>()!.ProjectFilePath);

        var storageHeading = f.World.Find(LoadProjects.StorageHeadingName)!;
        Assert.Equal(LoadProjects.StorageHeadingText, storageHeading.GetComponentInChildren<Text>()!.Value);

        // A search covers both groups; a heading goes with its group's last shown entry.
        f.Play("click SearchInput", "type stor", "wait 1");
        Assert.True(list.SaveLocationHeading.ActiveSelf);
        Assert.True(storageHeading.ActiveSelf);
        // In list order these are "Saved" and "Stored", and "stor" matches only the second.
        Assert.Equal([false, true], list.SaveLocationEntries.Select(e => e.ActiveSelf));
        // Typing appends to the field, so the old search text is cleared first.
        f.World.Find("SearchInput")!.GetComponent<InputField>()!.Text = "";
        // Only "Mine" in the app's storage matches, so the save location's heading must disappear
        // with its entries.
        f.Play("type min", "wait 1");
        Assert.False(list.SaveLocationHeading.ActiveSelf);
        Assert.True(storageHeading.ActiveSelf);
        Assert.Null(ShownNotice(f));
        // Added to the "min" already there, this makes "minzz", which matches neither group.
        f.Play("type zz", "wait 1");
        Assert.Equal("No project matches \"minzz\"", ShownNotice(f));
        Assert.False(storageHeading.ActiveSelf);
        f.World.Find("SearchInput")!.GetComponent<InputField>()!.Text = "";
        // Runs the search on the emptied field so that the entries are shown again before their
        // buttons are clicked.
        f.World.FindObjectsOfType<SearchProjectFile>().Single().Search();
        f.Host.Step();

        // Share packs the real folder; Delete takes the real folder and leaves the stored namesake alone.
        var target = Path.Combine(f.World.Paths.TemporaryPath, "shared.zip");
        // The answer is given before the click so that it is ready when sharing asks where to
        // save.
        f.Host.FilePanels.Answer(target);
        f.Play($"click ShareProject/{LoadProjects.SaveLocationButtonPrefix}Saved", "wait 1");
        using (var zip = ZipFile.OpenRead(target))
            Assert.Equal(["Saved/Data/song.mp3", "Saved/Saved.sav"], zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
        // The prefix picks the save location's "Stored", so its folder must vanish while the one
        // under f.Projects remains.
        f.Play($"click DeleteProject/{LoadProjects.SaveLocationButtonPrefix}Stored", "wait 2");
        Assert.False(Directory.Exists(alsoSaved));
        Assert.True(Directory.Exists(Path.Combine(f.Projects, "Stored")));
        f.Notice!.Buttons[0].Click();

        f.Play("wait 2", $"click OpenProject/{LoadProjects.SaveLocationButtonPrefix}Saved", "wait 2");
        Assert.Equal(Path.Combine(saved, "Saved.sav"), KeyValueStore.Load<string>(SavingSystem.LastProjectKey, LastLoadedProject.FileIn(f.World.Paths)));

        // The editor's toasts stand at the bottom of its composition, whatever the library showed before.
        f.World.FindObjectsOfType<SavingSystem>().Single().SaveProject(Path.Combine(location, "Again"), "Again");
        f.Host.WaitFor(() => Orvanta.Ui.ToastOverlay.For(f.World).CurrentText is { } t && t.StartsWith("Saved"));
        // Brings the layout up to date before the rectangles are read, so that they reflect the
        // toast now on screen.
        f.World.UI.UpdateLayout();
        var toast = Orvanta.Ui.ToastOverlay.For(f.World).GetComponent<RectTransform>()!.ScreenRect;
        var composition = f.World.Find("CompositionArea")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(toast.X >= composition.X && toast.XMax <= composition.XMax && toast.YMax <= composition.YMax, $"{toast} in {composition}");
    }

    [Fact]
    public void Phones_list_only_the_apps_storage()
    {
        using var f = new LibraryFixture(PlatformProfile.Android);
        // The project does exist in the save location, so the empty group and the "no projects"
        // notice show that phones leave that folder out.
        f.MakeProject("Saved", PathDisplay.Tidy(SaveLocationSetting.Current(f.World.Paths)));
        f.Open();
        Assert.Empty(f.List.SaveLocationEntries);
        Assert.Equal(LibraryEmptyState.NoProjects, ShownNotice(f));
    }
}
