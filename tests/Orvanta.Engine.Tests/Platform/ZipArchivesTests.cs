/*
 * Checks packing a folder into a zip and unpacking it again, including archives that are hostile,
 * damaged or encrypted. Tests work in a temporary folder, build or patch an archive there, and
 * compare the folder tree before and after. A refused archive must raise an InvalidDataException
 * that names the culprit and must leave no extracted files behind. Tree and Write serve the folder
 * checks, while StoredArchive and Patch produce an archive with known bytes to damage.
 */
using System.IO.Compression;

namespace Orvanta.Engine.Tests.Platform;

public class ZipArchivesTests : IDisposable
{
    private readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    private static void Write(string path, string content)
    {
        // WriteAllText does not create missing parent folders, so they are made first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
    }

    /// <summary>Every file and folder below <paramref name="root"/>, relative, with file contents.</summary>
    private static SortedDictionary<string, string?> Tree(string root)
    {
        // Folders are entered with a trailing slash and a null value, so an empty folder counts as
        // a difference too. Ordinal sorting keeps the order independent of the culture.
        var tree = new SortedDictionary<string, string?>(StringComparer.Ordinal);
        foreach (var d in Directory.GetDirectories(root, "*", SearchOption.AllDirectories)) tree[Path.GetRelativePath(root, d) + "/"] = null;
        foreach (var f in Directory.GetFiles(root, "*", SearchOption.AllDirectories)) tree[Path.GetRelativePath(root, f)] = File.ReadAllText(f);
        return tree;
    }

    [Fact]
    public void An_archive_made_by_compress_extracts_to_the_same_tree()
    {
        var share = _dir["Temp/My Project"];
        Write(Path.Combine(share, "My Project", "My Project.sav"), "{ }");
        Write(Path.Combine(share, "My Project", "Data", "Image0.png"), "picture bytes");
        Write(Path.Combine(share, "My Project", "Data", "song ü.mp3"), new string('x', 10_000));
        // An empty folder has no file to imply it, so it survives only if the archive records the
        // folder itself.
        Directory.CreateDirectory(Path.Combine(share, "My Project", "Empty"));
        var zip = _dir["Temp/My Project.zip"];

        ZipArchives.Compress(share, zip, replaceExisting: true);
        // Entry names are relative to the packed folder and use forward slashes. The block closes
        // the archive before it is extracted.
        using (var archive = ZipFile.OpenRead(zip))
            Assert.Contains("My Project/Data/Image0.png", archive.Entries.Select(e => e.FullName));

        var dest = _dir["Data"];
        ZipArchives.Decompress(zip, dest);
        Assert.Equal(Tree(share), Tree(dest));
    }

    [Fact]
    public void Compress_replaces_an_archive_only_when_allowed_and_never_packs_itself()
    {
        var folder = _dir["src"];
        Write(Path.Combine(folder, "a.txt"), "one");
        // The target lies inside the folder being packed, so the old archive is also one of the
        // source files.
        var zip = Path.Combine(folder, "inside.zip");
        File.WriteAllText(zip, "old");

        Assert.Throws<IOException>(() => ZipArchives.Compress(folder, zip, replaceExisting: false));
        Assert.Equal("old", File.ReadAllText(zip));

        ZipArchives.Compress(folder, zip, replaceExisting: true);
        using var archive = ZipFile.OpenRead(zip);
        Assert.Equal(new[] { "a.txt", "inside.zip" }, archive.Entries.Select(e => e.FullName).Order());
        // The old content "old" is 3 bytes long, which tells it apart from a partly written new
        // archive.
        Assert.Equal(3, archive.GetEntry("inside.zip")!.Length); // the old file, not the archive being written
    }

    /// <summary>
    /// The rows climb with "..", directly or after a valid folder, or are absolute; the backslash
    /// and drive forms must be refused on systems where they are ordinary file name characters as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("/tmp/evil.txt")]
    [InlineData("ok/../../evil.txt")]
    [InlineData("..\\evil.txt")]
    [InlineData("C:/evil.txt")]
    [InlineData("\\\\server\\share\\evil.txt")]
    public void An_entry_that_would_land_outside_is_refused_and_nothing_is_written(string evil)
    {
        var zip = _dir["evil.zip"];
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        {
            // The harmless entry comes first, so checking names one by one while extracting would
            // already have written it.
            using (var w = new StreamWriter(archive.CreateEntry("good/first.txt").Open())) w.Write("fine");
            using (var w = new StreamWriter(archive.CreateEntry(evil).Open())) w.Write("evil");
        }
        // Two levels deep, so "../evil.txt" would land in "box", still inside the temporary folder
        // where the tree comparison sees it.
        var dest = _dir["box/inner"];
        var before = Tree(_dir.Path);

        var e = Assert.Throws<InvalidDataException>(() => ZipArchives.Decompress(zip, dest));
        Assert.Contains(evil, e.Message);
        Assert.Equal(before, Tree(_dir.Path));
        // This path is outside the compared tree. The content is checked as well, so an unrelated
        // file of that name does not fail the test.
        Assert.False(File.Exists("/tmp/evil.txt") && File.ReadAllText("/tmp/evil.txt") == "evil");
    }

    [Fact]
    public void Extraction_meets_an_existing_file_with_an_error_and_keeps_what_it_wrote()
    {
        var src = _dir["src"];
        Write(Path.Combine(src, "P", "P.sav"), "new");
        Write(Path.Combine(src, "P", "Data", "x.mp3"), "new");
        var zip = _dir["P.zip"];
        ZipArchives.Compress(src, zip, true);
        var dest = _dir["Data"];
        // The destination already has one of the two packed files, with other content, so the
        // outcome shows whether it was overwritten.
        Write(Path.Combine(dest, "P", "P.sav"), "existing");

        // ThrowsAny also accepts types derived from IOException, which Throws would reject.
        Assert.ThrowsAny<IOException>(() => ZipArchives.Decompress(zip, dest));
        Assert.Equal("existing", File.ReadAllText(Path.Combine(dest, "P", "P.sav")));
    }

    [Fact]
    public void Bad_arguments_raise_errors_with_messages()
    {
        var missing = Assert.Throws<FileNotFoundException>(() => ZipArchives.Decompress(_dir["none.zip"], _dir["out"]));
        Assert.Contains("none.zip", missing.Message);
        Assert.Throws<DirectoryNotFoundException>(() => ZipArchives.Compress(_dir["nofolder"], _dir["x.zip"], true));
        File.WriteAllText(_dir["corrupt.zip"], "this is not a zip");
        var corrupt = Assert.Throws<InvalidDataException>(() => ZipArchives.Decompress(_dir["corrupt.zip"], _dir["out"]));
        Assert.Contains("corrupt.zip", corrupt.Message);
    }

    /// <summary>An archive of one stored (uncompressed) entry "Project/Data/notes.txt" and one "Project/Project.sav".</summary>
    private byte[] StoredArchive()
    {
        var zip = _dir["stored.zip"];
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        {
            foreach (var (name, text) in new[] { ("Project/Project.sav", "{ \"keys\": 1 }"), ("Project/Data/notes.txt", "hello archive world") })
            {
                // Entries are stored uncompressed so their text can be found in the raw bytes. The
                // stream closes at the end of each pass, since a zip in Create mode allows one
                // open entry at a time.
                using var stream = archive.CreateEntry(name, CompressionLevel.NoCompression).Open();
                stream.Write(System.Text.Encoding.ASCII.GetBytes(text));
            }
        }
        // The central directory is written when the archive is disposed, so the bytes are read
        // after that block.
        return File.ReadAllBytes(zip);
    }

    /// <summary>
    /// Calls back with the start offset of every match, so a header signature reaches the headers
    /// of both entries. The callback may change the array in place.
    /// </summary>
    private static void Patch(byte[] bytes, string find, Action<int> at)
    {
        var pattern = System.Text.Encoding.ASCII.GetBytes(find);
        for (int i = 0; i + pattern.Length <= bytes.Length; i++)
            if (bytes.AsSpan(i, pattern.Length).SequenceEqual(pattern)) at(i);
    }

    public static TheoryData<string, string> DamagedArchives => new()
    {
        { "a changed byte in an entry", "checksum does not match" },
        { "an encrypted entry", "is encrypted" },
    };

    [Theory]
    [MemberData(nameof(DamagedArchives))]
    public void A_damaged_or_encrypted_entry_is_refused_and_nothing_extracted_stays(string damage, string reason)
    {
        var bytes = StoredArchive();
        // Turns "hello archive world" into "hello Archive world": the length stays the same, so
        // the stored checksum is what gives the change away.
        if (damage.StartsWith("a changed byte", StringComparison.Ordinal)) Patch(bytes, "archive world", i => bytes[i] = (byte)'A');
        else
        {
            // The "encrypted" flag is bit 0 of the flags in each local header (offset 6) and central header (offset 8).
            Patch(bytes, "PK\u0003\u0004", i => bytes[i + 6] |= 1);
            Patch(bytes, "PK\u0001\u0002", i => bytes[i + 8] |= 1);
        }
        var zip = _dir["damaged.zip"];
        File.WriteAllBytes(zip, bytes);
        var dest = _dir["Imported"];
        Directory.CreateDirectory(dest);
        // A file that was there before the import must outlive the clean-up after the failure.
        File.WriteAllText(Path.Combine(dest, "already there.txt"), "mine");

        var e = Assert.Throws<InvalidDataException>(() => ZipArchives.Decompress(zip, dest));
        Assert.Contains(reason, e.Message);
        Assert.Contains("Project/", e.Message);
        // Tree lists folders too, so an empty "Project" folder left behind would also fail here.
        // With the changed byte, the intact Project.sav comes first in the archive and must not
        // remain either.
        Assert.Equal(new[] { "already there.txt" }, Tree(dest).Keys);
    }
}
