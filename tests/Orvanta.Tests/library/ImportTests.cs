/*
 * Checks how project archives enter the library, from the chooser to the copied files, the
 * last-project pointer and the toast. The import tests open the library on a fresh LibraryFixture,
 * build a zip in the temporary folder and hand it to ImportSteps.Import, which returns once the
 * import has ended or is asking its question. The refusal tests take a Storage snapshot just
 * before the import and compare it with a second one afterwards. The two data tables pair each bad
 * archive with a fragment of the message it must produce.
 */
using System.IO.Compression;
using Orvanta.Engine;
using Orvanta.Library;
using static Orvanta.Tests.Library.ImportSteps;

namespace Orvanta.Tests.Library;

/// <summary>Importing project archives into the library, with the storage compared byte for byte before and after.</summary>
public sealed class ImportTests
{
    [Fact]
    public void The_import_button_opens_the_chooser_for_archives_and_key_files_and_cancel_hides_it()
    {
        using var f = new LibraryFixture();
        f.Open();
        f.Play("click ImportProjectBtn", "wait 2", "expect-shown FileChooser");
        // Fetched while the chooser is shown, so the same object can still be inspected after the
        // cancel button has hidden it.
        var chooser = f.World.FindObjectsOfType<FileChooser>().Single();
        Assert.Equal("*.zip;*.sav", chooser.fileInput!.Placeholder);
        Assert.Equal(OPENSAVE.OPEN, chooser.Mode);
        f.Play("click FileChooserCancel", "wait 2");
        Assert.False(chooser.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The three file names vary only the outer name: a copy number and an upper-case extension
    /// must change neither the archive's recognition nor the project name, which comes from the
    /// folder "Neon" inside.
    /// </summary>
    [Theory]
    [InlineData("Neon.zip")]
    [InlineData("Neon (1).zip")]
    [InlineData("NEON.ZIP")]
    public void An_archive_imports_under_its_inner_folder_name_and_the_pointer_names_the_library_copy(string fileName)
    {
        using var f = new LibraryFixture();
        f.Open();
        Import(f, Archive(f, fileName, "Neon"));
        // Archive overwrites the "music of Neon" that MakeProject puts in song.mp3, so finding
        // "new music" here proves the content came out of the zip.
        Assert.Equal("new music", File.ReadAllText(Path.Combine(f.Projects, "Neon", "Data", "song.mp3")));
        Assert.Equal(ProjectImport.KeyFileOf(f.World.Paths, "Neon"), LastProjectKey(f));
        Assert.True(File.Exists(LastProjectKey(f)));
        Assert.Equal(new[] { "Neon" }, f.Entries.Select(LibraryFixture.NameOf));
        Assert.Equal("Imported \"Neon\" into My projects", Orvanta.Ui.ToastOverlay.For(f.World).CurrentText);
        // The chooser is hidden rather than destroyed, so the lookup must include inactive objects
        // for Single to find it.
        Assert.False(f.World.FindObjectsOfType<FileChooser>(includeInactive: true).Single().SceneObject.ActiveSelf);
        Assert.Empty(Directory.GetDirectories(f.Data, ProjectImport.StagingPrefix + "*"));
    }

    [Fact]
    public void What_an_import_killed_half_way_left_behind_is_removed_by_the_next_import()
    {
        using var f = new LibraryFixture();
        f.Open();
        // No process has this number (above the kernel's largest).
        var left = Path.Combine(f.Data, ProjectImport.StagingPrefix + "4194305-0123456789abcdef");
        // The leftover holds nested folders, so the clean-up has to remove a whole tree and not
        // just an empty directory.
        Directory.CreateDirectory(Path.Combine(left, "Neon", "Data"));
        Import(f, Archive(f, "Neon.zip", "Neon"));
        Assert.False(Directory.Exists(left));
        Assert.Equal(new[] { "Neon" }, f.Entries.Select(LibraryFixture.NameOf));
    }

    public static TheoryData<string, string[], string> BadShapes => new()
    {
        { "empty", new string[0], "is empty" },
        { "only folders", new[] { "Neon/", "Neon/Data/" }, "is empty" },
        { "no key file", new[] { "Neon/Data/song.mp3" }, "has no project key file: its folder \"Neon\" must hold \"Neon.sav\"" },
        { "key file of another name", new[] { "Neon/Other.sav", "Neon/Data/song.mp3" }, "must hold \"Neon.sav\"" },
        { "two projects", new[] { "Neon/Neon.sav", "Neon/Data/a.png", "Glow/Glow.sav" }, "holds 2 folders (\"Neon\", \"Glow\") at its top" },
        { "two key files", new[] { "Neon/Neon.sav", "Neon/Glow.sav" }, "holds 2 key files (\"Neon.sav\", \"Glow.sav\") in \"Neon\"" },
        { "loose files at the top", new[] { "Neon.sav", "Data/song.mp3" }, "has the file \"Neon.sav\" at its top" },
        { "a loose file beside the project", new[] { "Neon/Neon.sav", "readme.txt" }, "has the file \"readme.txt\" at its top" },
        { "invalid project name", new[] { "Ne\u0001on/Ne\u0001on.sav" }, "holds the folder \"Ne?on\", which cannot name a project" },
        { "escaping entry", new[] { "Neon/Neon.sav", "../escaped.txt" }, "would be written outside" },
    };

    [Theory]
    [MemberData(nameof(BadShapes))]
    public void An_archive_that_is_not_one_project_is_refused_with_what_is_wrong_and_nothing_is_written(string shape, string[] entries, string reason)
    {
        using var f = new LibraryFixture();
        // A project called "Neon" is already stored, so the comparison also shows that a refused
        // archive of that name leaves the existing project alone.
        f.MakeProject("Neon");
        f.Open();
        var zip = ArchiveOf(f, "Neon.zip", entries);
        var before = Storage(f);
        Import(f, zip);
        // Storage returns a sorted dictionary, so comparing the two sequences pairs up equal
        // paths; an added, missing or altered file makes them differ.
        Assert.True(before.SequenceEqual(Storage(f)), shape);
        AssertRefused(f, reason);
        // A successful import sets a toast, so on this fresh host a null text shows that no
        // success was announced.
        Assert.Null(Orvanta.Ui.ToastOverlay.For(f.World).CurrentText);
        Assert.Contains("\"Neon.zip\"", f.Notice!.Message!.Value);
    }

    [Fact]
    public void Files_that_packing_tools_add_are_ignored()
    {
        using var f = new LibraryFixture();
        f.Open();
        // Counted as content, "__MACOSX/" would be a second top folder and ".DS_Store" a loose
        // file at the top, both of which are grounds for refusal in BadShapes.
        Import(f, ArchiveOf(f, "Neon.zip", "Neon/Neon.sav", "Neon/Data/a.png", "__MACOSX/Neon/._Neon.sav", ".DS_Store"));
        Assert.Equal(new[] { "Neon" }, f.Entries.Select(LibraryFixture.NameOf));
    }

    public static TheoryData<string, string> BrokenArchives => new()
    {
        // Named by the file alone, in plain words: the zip reader's own wording never shows.
        { "damaged", "\"Neon.zip\" is not a readable zip archive: it is damaged, cut short or not a zip file." },
        { "empty file", "\"Neon.zip\" is not a readable zip archive: it is damaged, cut short or not a zip file." },
        { "bad checksum late", "is damaged (its checksum does not match)" },
        { "bomb", "fill the disk" },
        { "many entries each under the ratio check", "as a whole" },
        // Refused before the library's project of the same name is asked about.
        { "key file of random bytes", "holds \"Neon/Neon.sav\", which is not a project's key file" },
    };

    [Theory]
    [MemberData(nameof(BrokenArchives))]
    public void An_archive_that_fails_while_unpacking_leaves_the_library_byte_identical(string kind, string reason)
    {
        using var f = new LibraryFixture();
        f.MakeProject("Neon");
        f.Open();
        var zip = Path.Combine(f.World.Paths.TemporaryPath, "Neon.zip");
        // Each case leaves its broken archive at the same path, Neon.zip, so the import and the
        // checks after the switch are shared.
        switch (kind)
        {
            case "damaged":
                var good = File.ReadAllBytes(Archive(f, "good.zip", "Neon"));
                // A zip keeps its directory of entries at the end, so the first half alone has
                // lost it and cannot be opened as an archive.
                File.WriteAllBytes(zip, good[..(good.Length / 2)]);
                break;
            case "empty file":
                File.WriteAllBytes(zip, []);
                break;
            case "bad checksum late":
                using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
                {
                    // An archive in Create mode allows one open entry at a time, so each stream is
                    // closed before the next entry is created.
                    using (var w = new StreamWriter(archive.CreateEntry("Neon/Neon.sav").Open())) w.Write("{}");
                    using (var s = archive.CreateEntry("Neon/Data/a.bin", CompressionLevel.NoCompression).Open()) s.Write(new byte[300_000]);
                    using (var s = archive.CreateEntry("Neon/Data/z.bin", CompressionLevel.NoCompression).Open()) s.Write(new byte[1000]);
                }
                // One byte of the last entry's stored data changed: everything before it unpacks first.
                var bytes = File.ReadAllBytes(zip);
                // The name occurs twice, in the entry's own header and in the directory at the end
                // of the zip. The first match is the header, which the entry's data follows.
                int last = FirstIndexOf(bytes, "Neon/Data/z.bin"u8.ToArray());
                // Skipping the name and 10 more bytes lands within the 1000 stored zeros. Flipping
                // a byte there keeps all lengths intact, so only the checksum disagrees.
                bytes[last + "Neon/Data/z.bin".Length + 10] ^= 0xFF;
                File.WriteAllBytes(zip, bytes);
                break;
            case "bomb":
                using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
                {
                    using (var w = new StreamWriter(archive.CreateEntry("Neon/Neon.sav").Open())) w.Write("{}");
                    using var s = archive.CreateEntry("Neon/Data/zeros.bin", CompressionLevel.Optimal).Open();
                    // Eight MiB of zeros deflate to a few KiB, which gives this single entry an
                    // extreme ratio of unpacked to packed size.
                    s.Write(new byte[8 * 1024 * 1024]);
                }
                break;
            case "key file of random bytes":
                using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
                {
                    var noise = new byte[512];
                    // The fixed seed yields the same 512 bytes on each run, so the outcome does
                    // not vary.
                    new Random(7).NextBytes(noise);
                    using (var s = archive.CreateEntry("Neon/Neon.sav").Open()) s.Write(noise);
                    using (var w = new StreamWriter(archive.CreateEntry("Neon/Data/song.mp3").Open())) w.Write("music");
                }
                break;
            case "many entries each under the ratio check":
                using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
                {
                    using (var w = new StreamWriter(archive.CreateEntry("Neon/Neon.sav").Open())) w.Write("{}");
                    var mib = new byte[1024 * 1024];
                    // 300 entries of 1 MiB unpack to 300 MiB in total, so the refusal has to come
                    // from the sum and not from one entry.
                    for (int i = 0; i < 300; i++)
                        using (var s = archive.CreateEntry($"Neon/Data/z{i}.bin", CompressionLevel.Optimal).Open()) s.Write(mib);
                }
                break;
        }
        var before = Storage(f);
        Import(f, zip);
        // "Neon" is already in the library, so an import may stop to ask before it meets the
        // damage. Choosing replace pushes it on to the failure, where the old project must still
        // survive.
        if (Browse(f).Question is not null) Answer(f, BrowseProject.ReplaceLabel);
        Assert.Equal(before, Storage(f));
        AssertRefused(f, reason);
        Assert.False(File.Exists(Path.Combine(f.World.Paths.TemporaryPath, "..", "escaped.txt")));
    }

    /// <summary>
    /// Returns the lowest offset at which the marker starts, and throws when there is none so that
    /// a test cannot corrupt the wrong byte unnoticed.
    /// </summary>
    private static int FirstIndexOf(byte[] data, byte[] marker)
    {
        // The bound keeps the slice inside the data; a marker longer than the data gives no
        // iterations and ends in the exception.
        for (int i = 0; i + marker.Length <= data.Length; i++)
            if (data.AsSpan(i, marker.Length).SequenceEqual(marker)) return i;
        throw new InvalidOperationException("marker not found");
    }
}
