/*
 * Checks the trash that follows the freedesktop layout: an item moves into a files folder, and a
 * record beside it keeps its old path and the deletion time. The tests work on real files in a
 * temporary folder and pass the time in, then look at both halves, since an item without its
 * record could not be restored. The failure tests make sure that no record stays behind for an
 * item that was not moved.
 */
namespace Orvanta.Engine.Tests.Platform;

public sealed class FreedesktopTrashTests
{
    /// <summary>
    /// A fixed time, passed to each move, lets the record be compared as exact text.
    /// </summary>
    private static readonly DateTime When = new(2026, 12, 24, 3, 4, 5);

    [Fact]
    public void A_folder_goes_into_files_with_a_record_of_where_it_was_and_when()
    {
        using var t = new TempFolder();
        var project = Directory.CreateDirectory(t["data/Orvanta/Data/My Song"]).FullName;
        File.WriteAllText(Path.Combine(project, "My Song.sav"), "keys");
        // The trash is a sibling of the application's data folder: data/Orvanta gives data/Trash.
        var trash = FreedesktopTrash.BesideAppData(t["data/Orvanta"]);
        Assert.Equal(t["data/Trash"], trash.Folder);

        var moved = trash.MoveToTrash(project, When);
        Assert.False(Directory.Exists(project));
        Assert.Equal(Path.Combine(trash.FilesFolder, "My Song"), moved);
        Assert.Equal("keys", File.ReadAllText(Path.Combine(moved, "My Song.sav")));
        Assert.Equal("[Trash Info]\nPath=" + project.Replace(" ", "%20") + "\nDeletionDate=2026-12-24T03:04:05\n",
            File.ReadAllText(Path.Combine(trash.InfoFolder, "My Song.trashinfo")));
    }

    [Fact]
    public void A_second_item_of_the_same_name_gets_its_own_name_and_record()
    {
        using var t = new TempFolder();
        var trash = new FreedesktopTrash(t["Trash"]);
        Directory.CreateDirectory(t["a/Neon"]);
        Directory.CreateDirectory(t["b/Neon"]);
        File.WriteAllText(t["c.txt"], "file");
        trash.MoveToTrash(t["a/Neon"], When);
        var second = trash.MoveToTrash(t["b/Neon"], When);
        var file = trash.MoveToTrash(t["c.txt"], When);
        // The first item keeps its name and the second gets a number, Neon.2. The record must take
        // the same new name, because the two are matched by it, while its path still shows the old
        // place.
        Assert.Equal(Path.Combine(trash.FilesFolder, "Neon.2"), second);
        Assert.Contains("Path=" + t["b/Neon"] + "\n", File.ReadAllText(Path.Combine(trash.InfoFolder, "Neon.2.trashinfo")));
        Assert.Equal("file", File.ReadAllText(file));
    }

    [Fact]
    public void A_missing_item_fails_and_leaves_no_record()
    {
        using var t = new TempFolder();
        var trash = new FreedesktopTrash(t["Trash"]);
        Assert.Throws<FileNotFoundException>(() => trash.MoveToTrash(t["nothing"], When));
        // The folder is tested first because listing a folder that does not exist would throw.
        // Either no folder or an empty one is accepted.
        Assert.False(Directory.Exists(trash.InfoFolder) && Directory.EnumerateFiles(trash.InfoFolder).Any());
    }

    [Fact]
    public void A_move_that_fails_takes_its_record_back()
    {
        using var t = new TempFolder();
        var trash = new FreedesktopTrash(t["Trash"]);
        Directory.CreateDirectory(t["Neon"]);
        // A folder cannot move into itself: the record made for it must go again.
        var inside = new FreedesktopTrash(t["Neon/Trash"]);
        Assert.ThrowsAny<IOException>(() => inside.MoveToTrash(t["Neon"], When));
        // The item must still be in its old place after the failed move.
        Assert.True(Directory.Exists(t["Neon"]));
        Assert.Empty(Directory.EnumerateFiles(inside.InfoFolder));
    }

    /// <summary>
    /// Slashes and the characters - _ . ~ stay as they are. Others are written byte by byte in
    /// UTF-8, so é takes two bytes, %C3%A9, and # becomes %23.
    /// </summary>
    [Theory]
    [InlineData("/home/a b/x", "/home/a%20b/x")]
    [InlineData("/p/été#1", "/p/%C3%A9t%C3%A9%231")]
    [InlineData("/p/a-b_c.d~e", "/p/a-b_c.d~e")]
    public void Paths_are_percent_encoded_as_utf8(string path, string encoded) =>
        Assert.Equal(encoded, FreedesktopTrash.EncodePath(path));
}
