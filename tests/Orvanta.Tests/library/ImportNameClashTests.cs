/*
 * Imports an archive into a library that already holds a project of the same name and checks the
 * files, the question and the pointer to the last project after each answer. Tests build the clash
 * with LibraryWithNeon, start the import, and press a button through Answer. Snapshots from
 * Storage, taken before the import, are compared with later ones to show what changed on disk. The
 * remaining tests cancel a running import and check the rule that picks a free name.
 */
using Orvanta.Engine;
using Orvanta.Library;
using Orvanta.Project;
using static Orvanta.Tests.Library.ImportSteps;

namespace Orvanta.Tests.Library;

/// <summary>Importing a project whose name the library already has: the question, each answer, and cancelling.</summary>
public sealed class ImportNameClashTests
{
    /// <summary>
    /// Makes the two copies tell themselves apart: the library's has an extra file and a fixed save
    /// time, and the archive holds different music. The time is set after the last write to the
    /// project, so nothing moves it again. The caller must dispose the returned fixture.
    /// </summary>
    private static (LibraryFixture F, string Zip) LibraryWithNeon(PlatformProfile profile = PlatformProfile.Desktop)
    {
        var f = new LibraryFixture(profile);
        var old = f.MakeProject("Neon");
        File.WriteAllText(Path.Combine(old, "Data", "edited-in-library.png"), "my edits");
        File.SetLastWriteTime(Path.Combine(old, "Neon.sav"), new DateTime(2026, 12, 24, 18, 30, 0));
        f.Open();
        var zip = Archive(f, "Neon.zip", "Neon");
        File.SetLastWriteTime(zip, DateTime.Now);
        return (f, zip);
    }

    [Fact]
    public void The_question_names_both_copies_dates_and_offers_keep_both_replace_and_cancel()
    {
        var (f, zip) = LibraryWithNeon();
        // A fixture that comes out of a tuple cannot be declared with using in the same statement,
        // so this line is what gets it disposed at the end of the test.
        using var _ = f;
        var before = Storage(f);
        Import(f, zip);
        var question = Browse(f).Question!;
        Assert.Equal(BrowseProject.QuestionTitle, question.Title!.Value);
        var text = question.Message!.Value;
        Assert.Contains("\"Neon\" is already in your library.", text);
        Assert.Contains("In your library: saved 24 Dec 2026, 18:30", text);
        // The save time of the imported copy depends on when the test runs, so only its format is
        // checked.
        Assert.Matches(@"Being imported: saved \d+ \w{3} \d{4}, \d\d:\d\d", text);
        Assert.Contains("imports this one as \"Neon (2)\"", text);
        Assert.Equal(new[] { "Keep both", "Replace", "Cancel" }, question.Buttons.Select(b => b.SceneObject.GetComponentInChildren<Text>(true)!.Value));
        // "Replace" reads as a warning: red text on the plain face, not the strong colour of the default.
        Assert.Equal(new[] { false, true, false }, question.Buttons.Select(b => b.SceneObject.GetComponentInChildren<Text>(true)!.Color == ButtonLook.DestructiveText));
        Assert.Equal(ButtonLook.ControlFace, question.Buttons[1].SceneObject.GetComponent<Image>()!.Color);
        // Nothing is written while the user decides.
        Assert.Equal(before, Storage(f));
        // The import is waiting, not finished, so its panel stays open until there is an answer.
        Assert.True(Browse(f).ProgressPanel!.ActiveSelf);
    }

    [Fact]
    public void Cancel_leaves_the_library_byte_identical()
    {
        var (f, zip) = LibraryWithNeon();
        using var _ = f;
        var before = Storage(f);
        Import(f, zip);
        Answer(f, BrowseProject.CancelLabel);
        Assert.Equal(before, Storage(f));
        Assert.False(Browse(f).ProgressPanel!.ActiveSelf);
    }

    [Fact]
    public void Keep_both_imports_under_a_free_name_with_the_key_file_renamed_to_match()
    {
        var (f, zip) = LibraryWithNeon();
        using var _ = f;
        // An empty folder is enough to make a name taken. The import must skip \"Neon (2)\" and
        // settle on \"Neon (3)\", even though the question offered the lower number in the plain
        // case.
        Directory.CreateDirectory(Path.Combine(f.Projects, "Neon (2)"));
        // Kept to show afterwards that the library's own copy was left as it was.
        var neon = Storage(f).Where(p => p.Key.StartsWith("Data/Neon/", StringComparison.Ordinal)).ToList();
        Import(f, zip);
        Answer(f, BrowseProject.KeepBothLabel);
        var copy = Path.Combine(f.Projects, "Neon (3)");
        // The key file has to carry the folder's new name, and it must be the only file at the
        // top: a leftover Neon.sav would fail here.
        Assert.Equal(new[] { "Neon (3).sav" }, Directory.GetFiles(copy).Select(Path.GetFileName));
        Assert.Equal("new music", File.ReadAllText(Path.Combine(copy, "Data", "song.mp3")));
        Assert.Equal(neon, Storage(f).Where(p => p.Key.StartsWith("Data/Neon/", StringComparison.Ordinal)).ToList());
        Assert.Equal(ProjectImport.KeyFileOf(f.World.Paths, "Neon (3)"), LastProjectKey(f));
        Assert.Equal(BrowseProject.Imported("Neon (3)"), Orvanta.Ui.ToastOverlay.For(f.World).CurrentText);
        Assert.Contains("Neon (3)", f.Entries.Select(LibraryFixture.NameOf));
    }

    [Fact]
    public void Replace_sends_the_library_copy_to_the_trash_whole_and_puts_the_new_one_in_its_place()
    {
        var (f, zip) = LibraryWithNeon();
        using var _ = f;
        // Cuts the library prefix off the paths, so that they are relative to the project folder
        // and can be compared with the same folder in the trash.
        var old = Storage(f).Where(p => p.Key.StartsWith("Data/Neon/", StringComparison.Ordinal))
            .Select(p => (p.Key["Data/Neon/".Length..], p.Value)).ToList();
        Import(f, zip);
        Answer(f, BrowseProject.ReplaceLabel);

        var library = Path.Combine(f.Projects, "Neon");
        Assert.False(File.Exists(Path.Combine(library, "Data", "edited-in-library.png")));
        Assert.Equal("new music", File.ReadAllText(Path.Combine(library, "Data", "song.mp3")));
        var trash = FreedesktopTrash.BesideAppData(f.Data);
        var trashed = Path.Combine(trash.FilesFolder, "Neon");
        var inTrash = FolderContents.Of(trashed, folders: true).Select(p => (p.Key, p.Value)).ToList();
        // Only the old list is sorted here, so the comparison relies on FolderContents listing its
        // entries in ordinal order.
        Assert.Equal(old.OrderBy(p => p.Item1, StringComparer.Ordinal).ToList(), inTrash);
        // The trash puts it back where it was in the library, not where it was set aside.
        Assert.Contains("Path=" + FreedesktopTrash.EncodePath(Path.GetFullPath(library)) + "\n", File.ReadAllText(Path.Combine(trash.InfoFolder, "Neon.trashinfo")));
        Assert.Equal(ProjectImport.KeyFileOf(f.World.Paths, "Neon"), LastProjectKey(f));
        // The folder used to prepare the import must be gone once the new copy is in place.
        Assert.Empty(Directory.GetDirectories(f.Data, ProjectImport.StagingPrefix + "*"));
    }

    [Fact]
    public void On_a_phone_the_question_says_replace_deletes_and_the_pointer_names_the_new_copy()
    {
        var (f, zip) = LibraryWithNeon(PlatformProfile.Android);
        using var _ = f;
        Import(f, zip);
        Assert.Contains("\"Replace\" deletes the library's copy", Browse(f).Question!.Message!.Value);
        Answer(f, BrowseProject.ReplaceLabel);
        Assert.Equal(new[] { "Neon.sav" }, Directory.GetFiles(Path.Combine(f.Projects, "Neon")).Select(Path.GetFileName));
        Assert.False(File.Exists(Path.Combine(f.Projects, "Neon", "Data", "edited-in-library.png")));
        // With this profile the old copy is deleted outright, so a trash folder must not even be
        // created.
        Assert.False(Directory.Exists(FreedesktopTrash.BesideAppData(f.Data).Folder));
        Assert.Equal(ProjectImport.KeyFileOf(f.World.Paths, "Neon"), LastProjectKey(f));
        Assert.Empty(Directory.GetDirectories(f.Data, ProjectImport.StagingPrefix + "*"));
    }

    [Fact]
    public void Replace_that_cannot_reach_the_trash_puts_the_library_copy_back()
    {
        var (f, zip) = LibraryWithNeon();
        using var _ = f;
        // A file where the trash folder should be: the replaced copy cannot go there.
        var trash = FreedesktopTrash.BesideAppData(f.Data).Folder;
        File.WriteAllText(trash, "not a folder");
        // Taken after the blocking file is written, so that file cannot count as a change made by
        // the import.
        var before = Storage(f);
        Import(f, zip);
        Answer(f, BrowseProject.ReplaceLabel);
        // By the time the trash fails, the old copy may already have been set aside, so an equal
        // snapshot means it was put back whole and nothing of the new one stayed.
        Assert.Equal(before, Storage(f));
        AssertRefused(f, "");
        File.Delete(trash);
    }

    [Fact]
    public void Cancel_on_the_progress_panel_stops_a_large_import_and_changes_nothing()
    {
        using var f = new LibraryFixture();
        f.Open();
        var stage = Path.Combine(f.World.Paths.TemporaryPath, "big");
        f.MakeProject("Big", stage);
        // Large enough that the import is still running when the cancel button is pressed. The
        // fixed seed gives the same bytes on each run, and storing them uncompressed keeps the
        // archive just as large.
        var noise = new byte[64 * 1024 * 1024];
        new Random(3).NextBytes(noise);
        File.WriteAllBytes(Path.Combine(stage, "Big", "Data", "noise.wav"), noise);
        var zip = Path.Combine(f.World.Paths.TemporaryPath, "Big.zip");
        System.IO.Compression.ZipFile.CreateFromDirectory(stage, zip, System.IO.Compression.CompressionLevel.NoCompression, false);
        var before = Storage(f);

        f.Play("click ImportProjectBtn", "wait 2");
        // Calls what the file chooser calls when the user accepts a file, so no real dialog is
        // needed.
        f.World.FindObjectsOfType<FileChooser>().Single().callbackYes!(zip);
        f.Host.Step();
        Assert.True(Browse(f).ProgressPanel!.ActiveSelf);
        Assert.Equal("Importing Big.zip", Browse(f).ProgressTitle!.Value);
        f.Play("click ImportCancelBtn");
        // The press only asks the import to stop; the library can be compared once the import has
        // really ended.
        WaitForImport(f);
        Assert.False(Browse(f).IsImporting);
        Assert.False(Browse(f).ProgressPanel!.ActiveSelf);
        Assert.Equal(before, Storage(f));
        Assert.True(f.Host.Log.Contains("was cancelled; the library is unchanged"));
    }

    [Theory]
    [InlineData("Neon", "Neon (2)")]
    [InlineData("Neon (2)", "Neon (2) (2)")]
    public void A_free_name_is_the_first_numbered_name_not_taken_and_stays_a_valid_project_name(string name, string expected)
    {
        // The number is added even when no name is taken, and it starts at 2. A number already in
        // the name is kept as plain text, so \"Neon (2)\" becomes \"Neon (2) (2)\".
        Assert.Equal(expected, ProjectNames.FreeName(name, _ => false));
        var taken = new HashSet<string> { "Neon (2)", "Neon (3)" };
        Assert.Equal("Neon (4)", ProjectNames.FreeName("Neon", taken.Contains));
        // Cut to fit, the name would end in half of the emoji's pair of characters.
        var longName = new string('a', ProjectNames.MaxLength - 5) + "\U0001F600" + "bb";
        var free = ProjectNames.FreeName(longName, _ => false);
        Assert.Null(ProjectNames.Problem(free));
        Assert.EndsWith(" (2)", free);
        // Index ^5 is the character just before the four of the suffix, the last one kept from the
        // name.
        Assert.False(char.IsHighSurrogate(free[^5]));
    }
}
