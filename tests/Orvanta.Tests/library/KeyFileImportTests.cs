/*
 * Checks what importing a bare key file copies, and which sources it turns down. The tests lay out
 * a source project, mostly in the documents folder, and pass its .sav path to ImportSteps.Import.
 * Successful imports are judged by the copy in the library; the others compare Storage before and
 * after and then read the notice. The cases with pipes and device links need a Unix-like system,
 * since they run mkfifo and link to /dev/zero.
 */
using System.Diagnostics;
using Orvanta.Engine;
using Orvanta.Library;
using static Orvanta.Tests.Library.ImportSteps;

namespace Orvanta.Tests.Library;

/// <summary>Importing a project's key file: only the project is copied, and only its regular files.</summary>
public sealed class KeyFileImportTests
{
    private static string Documents(LibraryFixture f) => f.World.Paths.DocumentsPath;

    [Fact]
    public void A_key_file_brings_only_itself_and_its_Data_folder_and_the_pointer_names_the_library_copy()
    {
        using var f = new LibraryFixture();
        f.Open();
        var source = Documents(f);
        Directory.CreateDirectory(Path.Combine(source, "Data", "Deep"));
        Directory.CreateDirectory(Path.Combine(source, "Holiday photos"));
        KeyValueStore.Save("TextsCount", 1, Path.Combine(source, "Mix.sav"));
        File.WriteAllText(Path.Combine(source, "Data", "Deep", "x.png"), "x");
        // This file, the photo folder and Other.sav are neighbours of the key file that do not
        // belong to the project, so none of them may turn up in the copy.
        File.WriteAllText(Path.Combine(source, "tax return.pdf"), "private");
        File.WriteAllText(Path.Combine(source, "Holiday photos", "beach.jpg"), "private");
        File.WriteAllText(Path.Combine(source, "Other.sav"), "{}");
        var saved = new DateTime(2026, 11, 5, 9, 15, 0);
        // Set after the file is written, because writing would reset the time. A copy stamped with
        // the current time would fail the comparison below.
        File.SetLastWriteTime(Path.Combine(source, "Mix.sav"), saved);

        Import(f, Path.Combine(source, "Mix.sav"));
        var copy = Path.Combine(f.Projects, "Mix");
        // Lists folders as well as files, relative to the copy and in ordinal order, so the
        // expected array is the complete content of the imported project.
        var copied = Directory.GetFileSystemEntries(copy, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(copy, p)).Order(StringComparer.Ordinal);
        Assert.Equal(new[] { "Data", "Data/Deep", "Data/Deep/x.png", "Mix.sav" }, copied);
        Assert.Equal(File.ReadAllBytes(Path.Combine(source, "Mix.sav")), File.ReadAllBytes(Path.Combine(copy, "Mix.sav")));
        Assert.Equal(saved, File.GetLastWriteTime(Path.Combine(copy, "Mix.sav")));
        Assert.Equal(ProjectImport.KeyFileOf(f.World.Paths, "Mix"), LastProjectKey(f));
        Assert.Equal(new[] { "Mix" }, f.Entries.Select(LibraryFixture.NameOf));
    }

    /// <summary>
    /// Waits for the program to finish and fails the test on a non-zero exit code, so a case never
    /// continues without the pipe it depends on.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(program, args);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Each row names a case of the switch in the test and a fragment of the refusal. Most cases
    /// put the unusual item at Data/odd; the last two spoil the key file itself.
    /// </summary>
    public static TheoryData<string, string> Unusual => new()
    {
        { "pipe", "\"Data/odd\" is not a regular file" },
        { "link to a device", "\"Data/odd\" is a link to a file outside the project" },
        { "link to a file outside", "\"Data/odd\" is a link to a file outside the project" },
        { "link through a linked folder", "\"Data/odd\" is a link to a file outside the project" },
        { "link to a folder", "\"Data/odd\" is a link to a folder" },
        { "key file is a pipe", "is not a regular file" },
        // Refused before the library's project of the same name is asked about.
        { "key file of random bytes", "\"Glow.sav\" is not a project's key file" },
    };

    [Theory]
    [MemberData(nameof(Unusual))]
    public void Pipes_devices_and_links_out_of_the_project_are_refused_with_a_message_and_nothing_is_written(string kind, string reason)
    {
        using var f = new LibraryFixture();
        f.MakeProject("Neon");
        f.Open();
        var source = Path.Combine(Documents(f), "Glow");
        var data = Path.Combine(source, "Data");
        Directory.CreateDirectory(data);
        var keyFile = Path.Combine(source, "Glow.sav");
        File.WriteAllText(keyFile, "{}");
        var secret = Path.Combine(Documents(f), "secret.txt");
        File.WriteAllText(secret, "private");
        var odd = Path.Combine(data, "odd");
        switch (kind)
        {
            case "pipe": Run("mkfifo", odd); break;
            case "link to a device": File.CreateSymbolicLink(odd, "/dev/zero"); break;
            // Link targets resolve from the link's own folder: from Glow/Data, two steps up reach
            // the documents folder, where secret.txt lies outside the project.
            case "link to a file outside": File.CreateSymbolicLink(odd, "../../secret.txt"); break;
            case "link through a linked folder":
                Directory.CreateSymbolicLink(Path.Combine(source, "inside"), Documents(f));
                // Read as text, the target stays within Glow, but "inside" is itself a link to the
                // documents folder, so the path ends at the secret file. Only resolving the
                // intermediate folder reveals that.
                File.CreateSymbolicLink(odd, "../inside/secret.txt");
                break;
            case "link to a folder": Directory.CreateSymbolicLink(odd, Documents(f)); break;
            case "key file is a pipe":
                // mkfifo fails on an existing path, so the regular key file has to go first.
                File.Delete(keyFile);
                Run("mkfifo", keyFile);
                break;
            case "key file of random bytes":
                // Puts a "Glow" in the library too. Import also returns when a question is asked,
                // and this test never answers one, so the refusal must come first.
                f.MakeProject("Glow");
                File.WriteAllBytes(keyFile, RandomBytes(512));
                break;
        }
        // Taken after the switch, because the last case adds a project to the library and that
        // must not count as a change made by the import.
        var before = Storage(f);
        Import(f, keyFile);
        Assert.Equal(before, Storage(f));
        AssertRefused(f, reason);
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void A_link_to_a_file_of_the_project_itself_is_copied_as_a_regular_file()
    {
        using var f = new LibraryFixture();
        f.Open();
        var source = Path.Combine(Documents(f), "Glow");
        Directory.CreateDirectory(Path.Combine(source, "Data"));
        File.WriteAllText(Path.Combine(source, "Glow.sav"), "{}");
        File.WriteAllText(Path.Combine(source, "Data", "song.mp3"), "music");
        // The target is relative to Data, so the link leads to song.mp3 beside it and stays within
        // the project.
        File.CreateSymbolicLink(Path.Combine(source, "Data", "same song.mp3"), "song.mp3");
        Import(f, Path.Combine(source, "Glow.sav"));
        var copy = Path.Combine(f.Projects, "Glow", "Data", "same song.mp3");
        // LinkTarget is null for a regular file, so the copy holds the music itself and does not
        // depend on another file.
        Assert.Null(new FileInfo(copy).LinkTarget);
        Assert.Equal("music", File.ReadAllText(copy));
    }

    /// <summary>
    /// Without the extension these names leave "" and ".". Joined to the projects folder, both
    /// would denote that folder itself, so replacing such a "project" would hit the whole library.
    /// </summary>
    [Theory]
    [InlineData(".sav")]
    [InlineData("..sav")]
    public void A_key_file_whose_name_gives_no_plain_folder_name_is_refused_and_nothing_is_deleted(string fileName)
    {
        using var f = new LibraryFixture();
        f.MakeProject("Neon");
        f.Open();
        var file = Path.Combine(f.World.Paths.TemporaryPath, fileName);
        File.WriteAllText(file, "{}");
        var before = Storage(f);
        Import(f, file);
        Assert.Equal(before, Storage(f));
        AssertRefused(f, "does not name a project");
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
        // Importing a project from its own place in the library is answered with an information
        // notice, so AssertRefused, which expects the error title, does not fit here.
        Assert.Equal((ProjectImport.AlreadyInLibrary, BrowseProject.InfoTitle), (f.Notice!.Message!.Value, f.Notice.Title!.Value));
    }

    [Fact]
    public void A_key_file_whose_folder_holds_the_library_is_refused()
    {
        using var f = new LibraryFixture();
        f.MakeProject("Neon");
        f.Open();
        // The library's projects live in the "Data" folder directly under f.Data, so for this key
        // file the project's Data folder would be the library itself.
        var keyFile = Path.Combine(f.Data, "Loose.sav");
        File.WriteAllText(keyFile, "{}");
        var before = Storage(f);
        Import(f, keyFile);
        Assert.Equal(before, Storage(f));
        AssertRefused(f, "holds the library itself");
    }
}
