/*
 * Drives the saved projects screen through LibraryFixture, which supplies a host, a data folder
 * and helpers to make projects and find their entries. Projects are made on disk first and Open
 * comes after, since the list is built from the folders present at that moment. The tests then
 * call an entry's ProjectBlockScript directly or click by script, and check the disk, the notice,
 * the share sheet or the active screen. Deleting differs by platform profile: desktop moves the
 * folder to the trash, Android erases it.
 */
using Orvanta.Ui;
using System.IO.Compression;
using Orvanta.Engine;
using Orvanta.Library;
using Orvanta.Project;

namespace Orvanta.Tests.Library;

/// <summary>The project library: listing the stored projects, and opening, sharing and deleting them.</summary>
public sealed class ProjectListTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_projects_the_list_is_empty_and_says_so(bool emptyDataFolder)
    {
        using var f = new LibraryFixture();
        // Covers both ways of having no projects: the folder is absent, or it exists and is empty.
        if (emptyDataFolder) Directory.CreateDirectory(f.Projects);
        f.Open();
        Assert.Empty(f.Entries);
        Assert.NotNull(f.World.Find("ProjectsNotFoundObject"));
        Assert.Contains(f.Host.Log.Entries, e => e.Message == "Projects in the library: 0");
    }

    [Fact]
    public void Each_project_folder_is_an_entry_named_after_it_with_a_dotted_name_shortened()
    {
        using var f = new LibraryFixture();
        f.MakeProject("Neon");
        f.MakeProject(SavingSystem.TempProjectName);
        f.MakeProject("Live.2024");
        f.Open();
        Assert.Null(f.World.Find("ProjectsNotFoundObject"));
        // The expected names keep the order in which the file system returns the folders, so this
        // also checks that the list does not sort them. Dropping the extension turns "Live.2024"
        // into "Live".
        Assert.Equal(
            Directory.GetDirectories(f.Projects).Select(d => Path.GetFileNameWithoutExtension(Path.GetFileName(d))),
            f.Entries.Select(LibraryFixture.NameOf));
        Assert.All(f.Entries, e => Assert.Equal(SearchProjectFile.EntryName, e.Name));
        // The name appears twice in the path, once as the folder and once as the key file inside
        // it.
        Assert.Equal(f.Data + "/Data/Neon/Neon.sav", f.Entry("Neon").GetComponent<ProjectBlockScript>()!.ProjectFilePath);
        // The shortened name points to a key file that does not exist.
        var dotted = f.Entry("Live").GetComponent<ProjectBlockScript>()!.ProjectFilePath;
        Assert.Equal(f.Data + "/Data/Live/Live.sav", dotted);
        Assert.False(File.Exists(dotted));
        // The temporary project is listed like the others and has its own open button.
        Assert.NotNull(f.World.Find("OpenProject/" + SavingSystem.TempProjectName));
    }

    [Fact]
    public void A_list_build_clears_the_share_area()
    {
        using var f = new LibraryFixture();
        f.MakeProject("Neon");
        // Both kinds of leftovers are made, an unpacked folder and an archive, and the whole share
        // area must go.
        Directory.CreateDirectory(f.Data + "/Temp/Old/Old");
        File.WriteAllText(f.Data + "/Temp/Old.zip", "left from an interrupted share");
        f.Open();
        Assert.False(Directory.Exists(f.Data + "/Temp"));
    }

    [Fact]
    public void Sharing_packs_the_project_under_its_name_once_per_list_build()
    {
        using var f = new LibraryFixture();
        var project = f.MakeProject("Neon");
        f.Open();
        var target = Path.Combine(f.World.Paths.TemporaryPath, "shared.zip");
        // One answer for each of the two shares below, as each share asks for a place to save.
        f.Host.FilePanels.Answer(target).Answer(target);
        var entry = f.Entry("Neon").GetComponent<ProjectBlockScript>()!;

        entry.ShareProject();
        var archive = f.Data + "/Temp/Neon.zip";
        // The entries are sorted first, so the order in which they were packed does not matter.
        // Each path starts with the project's name, so unpacking yields one folder.
        using (var zip = ZipFile.OpenRead(archive))
            Assert.Equal(new[] { "Neon/Data/song.mp3", "Neon/Neon.sav" }, zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
        var sheet = (SaveAsShareSheet)f.World.Services.Get<IShareSheet>();
        var request = sheet.Shared.Single();
        Assert.Equal((archive, (string?)null), request.Files.Single());
        Assert.Equal(ProjectBlockScript.ShareTitle, request.Title);
        Assert.Equal(ProjectBlockScript.ShareText, request.Text);
        Assert.Equal("Share \"Neon\": save Neon.zip", f.Host.FilePanels.Requests.Last().Title);
        Assert.Equal(File.ReadAllBytes(archive), File.ReadAllBytes(target));
        Assert.Equal($"Shared \"Neon\" as {PathDisplay.ForUser(target)}", ToastOverlay.For(f.World).CurrentText);

        // A change after the first share does not reach the archive until the list is built again.
        File.WriteAllText(Path.Combine(project, "Data", "new.png"), "added later");
        // The project folder now holds one more file. Packing it again would change the bytes, so
        // equal bytes show that the first archive was reused, while the sheet still opens a second
        // time.
        var before = File.ReadAllBytes(archive);
        entry.ShareProject();
        Assert.Equal(before, File.ReadAllBytes(archive));
        Assert.Equal(2, sheet.Shared.Count);
    }

    [Fact]
    public void A_desktop_delete_moves_the_folder_to_the_trash_removes_the_entry_and_leaves_the_others_working()
    {
        using var f = new LibraryFixture();
        f.MakeProject("Keep");
        var gone = f.MakeProject("Gone");
        f.Open();
        // Goes through the real button, and the two frames let the entry disappear and the notice
        // open.
        f.Play("click DeleteProject/Gone", "wait 2");
        Assert.False(Directory.Exists(gone));
        Assert.Equal(new[] { "Keep" }, f.Entries.Select(LibraryFixture.NameOf));
        // On desktop the message has a second sentence that tells the user about the trash.
        Assert.Equal((ProjectBlockScript.DeletedMessage + ProjectBlockScript.TrashedSentence, ProjectBlockScript.DeletedTitle), (f.Notice!.Message!.Value, f.Notice.Title!.Value));

        // The trash keeps the folder itself in one place and a .trashinfo file in another. That
        // file records the encoded absolute path the folder came from, which is what a restore
        // needs.
        var trash = FreedesktopTrash.BesideAppData(f.Data);
        Assert.Equal("music of Gone", File.ReadAllText(Path.Combine(trash.FilesFolder, "Gone", "Data", "song.mp3")));
        var info = File.ReadAllText(Path.Combine(trash.InfoFolder, "Gone.trashinfo"));
        Assert.Contains("Path=" + FreedesktopTrash.EncodePath(Path.GetFullPath(gone)) + "\n", info);

        // The notice is dismissed before the remaining entry is clicked.
        f.Notice.Buttons[0].Click();
        f.Play("wait 2", "click OpenProject/Keep", "wait 2");
        // Opening stores the key file's path as the last project and then switches to the editor
        // screen; both halves are checked, and the library screen must be unloaded.
        Assert.Equal(f.Data + "/Data/Keep/Keep.sav", KeyValueStore.Load<string>(SavingSystem.LastProjectKey, LastLoadedProject.FileIn(f.World.Paths)));
        Assert.Equal(AppScreens.Main, f.World.Screens.ActiveScreenName);
        Assert.False(f.World.Screens.IsLoaded(AppScreens.SavedProjects));
    }

    [Fact]
    public void A_phone_delete_erases_the_folder()
    {
        using var f = new LibraryFixture(PlatformProfile.Android);
        var gone = f.MakeProject("Gone");
        f.Open();
        f.Entry("Gone").GetComponent<ProjectBlockScript>()!.DeleteProject();
        f.Host.Step();
        Assert.False(Directory.Exists(gone));
        // Not even the trash folder is created, so the project was not moved there first.
        Assert.False(Directory.Exists(FreedesktopTrash.BesideAppData(f.Data).Folder));
        Assert.Empty(f.Entries);
    }

    /// <summary>
    /// Both profiles run because trashing and erasing are different ways to delete, and each has to
    /// report a missing folder.
    /// </summary>
    [Theory]
    [InlineData(PlatformProfile.Desktop)]
    [InlineData(PlatformProfile.Android)]
    public void A_failing_delete_shows_the_reason_titled_deleted_and_keeps_the_entry(PlatformProfile profile)
    {
        using var f = new LibraryFixture(profile);
        var dir = f.MakeProject("Neon");
        f.Open();
        Directory.Delete(dir, recursive: true); // gone behind the list's back
        f.Entry("Neon").GetComponent<ProjectBlockScript>()!.DeleteProject();
        f.Host.Step();
        Assert.Equal(ProjectBlockScript.DeletedTitle, f.Notice!.Title!.Value);
        // The title is the same as after a successful delete, so only the message tells the two
        // apart: it must differ from the success text and name the project.
        Assert.NotEqual(ProjectBlockScript.DeletedMessage, f.Notice.Message!.Value);
        Assert.Contains("Neon", f.Notice.Message.Value);
        // The entry stays although its folder is gone, because a failed delete does not touch the
        // list.
        Assert.Single(f.Entries);
    }

    [Fact]
    public void Copy_folder_copies_the_whole_tree_and_refuses_to_overwrite()
    {
        using var f = new LibraryFixture();
        var source = f.MakeProject("Neon", f.World.Paths.TemporaryPath);
        // A folder inside a folder shows that the copy descends further than one level.
        Directory.CreateDirectory(Path.Combine(source, "Data", "Deep"));
        File.WriteAllText(Path.Combine(source, "Data", "Deep", "x.txt"), "x");
        var dest = Path.Combine(f.World.Paths.TemporaryPath, "Copy");
        ProjectBlockScript.CopyFolder(source, dest);
        Assert.Equal("x", File.ReadAllText(Path.Combine(dest, "Data", "Deep", "x.txt")));
        Assert.True(File.Exists(Path.Combine(dest, "Neon.sav")));
        // The first copy created the target, so the same call now meets an existing folder and
        // throws.
        Assert.Throws<IOException>(() => ProjectBlockScript.CopyFolder(source, dest));
    }

    [Fact]
    public void The_recent_column_lists_existing_projects_and_opens_them()
    {
        using var f = new LibraryFixture();
        var elsewhere = f.MakeProject("Elsewhere", f.World.Paths.DocumentsPath);
        // This project is remembered but never created, so the column has to leave it out. The
        // other one lies outside the library folder, which shows that the column goes by the
        // remembered paths.
        RecentProjects.Remember(f.World, Path.Combine(f.World.Paths.DocumentsPath, "Missing", "Missing.sav"));
        RecentProjects.Remember(f.World, Path.Combine(elsewhere, "Elsewhere.sav"));
        f.Open();
        Assert.Null(f.World.Find("NoRecentProjects"));
        Assert.Null(f.World.Find("OpenRecent/Missing"));
        f.Play("click OpenRecent/Elsewhere", "wait 2");
        Assert.Equal(AppScreens.Main, f.World.Screens.ActiveScreenName);
        // The editor tries to open it (the small key file of this test is not a whole project).
        f.Host.WaitFor(() => f.Host.Log.Entries.Any(e => e.Message.Contains("The project " + Path.Combine(elsewhere, "Elsewhere.sav"))));
    }

    [Fact]
    public void Phones_have_no_recent_column()
    {
        using var f = new LibraryFixture(PlatformProfile.Android);
        f.Open();
        // Inactive objects are searched as well, so the column is not built at all on a phone,
        // rather than hidden.
        Assert.Empty(f.World.FindObjectsOfType<RecentProjectsList>(includeInactive: true));
    }
}
