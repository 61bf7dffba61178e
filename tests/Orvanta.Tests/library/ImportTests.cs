using Orvanta.Ui;
using System.IO.Compression;
using Orvanta.Engine;
using Orvanta.Library;
using Orvanta.Project;

namespace Orvanta.Tests.Library;

/// <summary>Importing archives and key files into the library, with the storage compared before and after.</summary>
public sealed class ImportTests
{
    /// <summary>Every file of the app's data folder, by relative path, with its content (logs left out).</summary>
    private static SortedDictionary<string, string> Storage(LibraryFixture f)
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(f.Data, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(f.Data, file);
            if (rel.StartsWith("Logs", StringComparison.Ordinal)) continue;
            all[rel] = File.ReadAllText(file);
        }
        return all;
    }

    /// <summary>An archive as sharing makes it: one top folder <paramref name="inner"/> with its key file and Data/.</summary>
    private static string Archive(LibraryFixture f, string fileName, string inner, string music = "new music")
    {
        var stage = Path.Combine(f.World.Paths.TemporaryPath, "stage-" + Guid.NewGuid().ToString("N"));
        f.MakeProject(inner, stage);
        File.WriteAllText(Path.Combine(stage, inner, "Data", "song.mp3"), music);
        var zip = Path.Combine(f.World.Paths.TemporaryPath, fileName);
        File.Delete(zip);
        ZipFile.CreateFromDirectory(stage, zip);
        return zip;
    }

    private static void Import(LibraryFixture f, string file)
    {
        f.Play("click ImportProjectBtn", "wait 2");
        var chooser = f.World.FindObjectsOfType<FileChooser>().Single();
        chooser.callbackYes!(file);
        f.Host.Step(3);
    }

    private static string LastProjectKey(LibraryFixture f) =>
        KeyValueStore.Load<string>(SavingSystem.LastProjectKey, LastLoadedProject.FileIn(f.World.Paths));

    [Fact]
    public void The_import_button_opens_the_chooser_for_archives_and_key_files_and_cancel_hides_it()
    {
        using var f = new LibraryFixture();
        f.Open();
        f.Play("click ImportProjectBtn", "wait 2", "expect-shown FileChooser");
        var chooser = f.World.FindObjectsOfType<FileChooser>().Single();
        Assert.Equal("*.zip;*.sav", chooser.fileInput!.Placeholder);
        Assert.Equal(OPENSAVE.OPEN, chooser.Mode);
        f.Play("click FileChooserCancel", "wait 2");
        Assert.False(chooser.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_archive_replaces_the_project_of_its_name_completely_and_sets_the_last_project_key()
    {
        using var f = new LibraryFixture();
        var old = f.MakeProject("Neon");
        File.WriteAllText(Path.Combine(old, "Data", "old-only.png"), "old");
        f.Open();
        var zip = Archive(f, "Neon.zip", "Neon");
        Import(f, zip);
        Assert.False(File.Exists(Path.Combine(old, "Data", "old-only.png")));
        Assert.Equal("new music", File.ReadAllText(Path.Combine(old, "Data", "song.mp3")));
        Assert.Equal(Path.GetDirectoryName(zip) + "/Neon/Neon.sav", LastProjectKey(f));
        Assert.Equal(new[] { "Neon" }, f.Entries.Select(LibraryFixture.NameOf));
        Assert.Equal("Imported \"Neon\" into My projects", ToastOverlay.For(f.World).CurrentText);
        Assert.False(f.World.FindObjectsOfType<FileChooser>(includeInactive: true).Single().SceneObject.ActiveSelf);
        Assert.Empty(Directory.GetDirectories(f.Data, ".Import-*"));
    }

    [Fact]
    public void A_key_file_brings_its_whole_folder_under_the_key_files_name()
    {
        using var f = new LibraryFixture();
        f.Open();
        var source = Path.Combine(f.World.Paths.DocumentsPath, "Some folder");
        Directory.CreateDirectory(Path.Combine(source, "Data", "Deep"));
        KeyValueStore.Save("TextsCount", 1, Path.Combine(source, "Mix.sav"));
        File.WriteAllText(Path.Combine(source, "Data", "Deep", "x.png"), "x");
        Import(f, Path.Combine(source, "Mix.sav"));
        Assert.Equal("x", File.ReadAllText(Path.Combine(f.Projects, "Mix", "Data", "Deep", "x.png")));
        Assert.True(File.Exists(Path.Combine(f.Projects, "Mix", "Mix.sav")));
        Assert.Equal(Path.Combine(source, "Mix.sav"), LastProjectKey(f));
        Assert.Equal(new[] { "Mix" }, f.Entries.Select(LibraryFixture.NameOf));
    }

    [Fact]
    public void A_renamed_archive_unpacks_under_its_inner_name_and_meets_an_existing_project_of_that_name()
    {
        using var f = new LibraryFixture();
        f.Open();
        Import(f, Archive(f, "Shared copy.zip", "Neon"));
        Assert.True(File.Exists(Path.Combine(f.Projects, "Neon", "Neon.sav")));
        Assert.False(Directory.Exists(Path.Combine(f.Projects, "Shared copy")));

        var before = Storage(f);
        Import(f, Archive(f, "Another copy.zip", "Neon", music: "other music"));
        Assert.Equal(before, Storage(f));
        Assert.Equal(BrowseProject.ErrorTitle, f.Notice!.Title!.Value);
        Assert.Contains("\"Neon\" is already in your library", f.Notice.Message!.Value);
    }

    [Fact]
    public void An_archive_named_in_capitals_is_only_logged_and_the_list_is_built_again()
    {
        using var f = new LibraryFixture();
        f.MakeProject("Neon");
        f.Open();
        var zip = Archive(f, "PROJECT.ZIP", "Project");
        var before = Storage(f);
        var entry = f.Entries.Single();
        Import(f, zip);
        Assert.Equal(before, Storage(f));
        Assert.True(f.Host.Log.Contains(ProjectImport.UnknownKindLog + zip));
        Assert.Null(ToastOverlay.For(f.World).CurrentText);
        Assert.False(entry.IsAlive());
        Assert.Single(f.Entries);
    }

    public static TheoryData<string> BadNames => new() { ".zip", "...zip", ".sav", "..sav" };

    [Theory]
    [MemberData(nameof(BadNames))]
    public void A_file_whose_name_gives_no_plain_folder_name_is_refused_and_nothing_is_deleted(string fileName)
    {
        using var f = new LibraryFixture();
        f.MakeProject("Neon");
        f.Open();
        var file = Path.Combine(f.World.Paths.TemporaryPath, fileName);
        if (fileName.EndsWith(".zip", StringComparison.Ordinal)) File.Copy(Archive(f, "x.zip", "Neon"), file);
        else File.WriteAllText(file, "{}");
        var before = Storage(f);
        Import(f, file);
        Assert.Equal(before, Storage(f));
        Assert.Equal(BrowseProject.ErrorTitle, f.Notice!.Title!.Value);
        Assert.Contains("does not name a project", f.Notice.Message!.Value);
    }

    public static TheoryData<string, string> BrokenArchives => new()
    {
        { "damaged", "is not a readable zip archive" },
        { "escaping", "outside" },
        { "bomb", "fill the disk" },
    };

    [Theory]
    [MemberData(nameof(BrokenArchives))]
    public void An_archive_that_cannot_be_unpacked_leaves_the_project_of_its_name_as_it_was(string kind, string reason)
    {
        using var f = new LibraryFixture();
        f.MakeProject("Neon");
        f.Open();
        var zip = Path.Combine(f.World.Paths.TemporaryPath, "Neon.zip");
        switch (kind)
        {
            case "damaged":
                var good = File.ReadAllBytes(Archive(f, "good.zip", "Neon"));
                File.WriteAllBytes(zip, good[..(good.Length / 2)]);
                break;
            case "escaping":
                using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
                {
                    using (var w = new StreamWriter(archive.CreateEntry("Neon/Neon.sav").Open())) w.Write("{}");
                    using (var w = new StreamWriter(archive.CreateEntry("../escaped.txt").Open())) w.Write("out");
                }
                break;
            case "bomb":
                using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
                using (var s = archive.CreateEntry("Neon/Data/zeros.bin", CompressionLevel.Optimal).Open())
                    s.Write(new byte[8 * 1024 * 1024]);
                break;
        }
        var before = Storage(f);
        Import(f, zip);
        Assert.Equal(before, Storage(f));
        Assert.False(File.Exists(Path.Combine(f.World.Paths.TemporaryPath, "..", "escaped.txt")));
        Assert.Equal(BrowseProject.ErrorTitle, f.Notice!.Title!.Value);
        Assert.Contains(reason, f.Notice.Message!.Value);
        Assert.Empty(Directory.GetDirectories(f.Data, ".Import-*"));
    }

    [Fact]
    public void A_key_file_of_a_project_already_in_the_library_changes_nothing()
    {
        using var f = new LibraryFixture();
        var dir = f.MakeProject("Neon");
        f.Open();
        var before = Storage(f);
        Import(f, Path.Combine(dir, "Neon.sav"));
        Assert.Equal(before, Storage(f));
        Assert.Equal((ProjectImport.AlreadyInLibrary, BrowseProject.InfoTitle), (f.Notice!.Message!.Value, f.Notice.Title!.Value));
    }

    [Fact]
    public void A_key_file_whose_folder_holds_the_library_is_refused()
    {
        using var f = new LibraryFixture();
        f.MakeProject("Neon");
        f.Open();
        var keyFile = Path.Combine(f.Data, "Loose.sav");
        File.WriteAllText(keyFile, "{}");
        var before = Storage(f);
        Import(f, keyFile);
        Assert.Equal(before, Storage(f));
        Assert.Equal(BrowseProject.ErrorTitle, f.Notice!.Title!.Value);
        Assert.Contains("holds the library itself", f.Notice.Message!.Value);
    }
}
