/*
 * Checks how a finished recording is moved to the place the user chose, where a file may already
 * exist. Each test writes a recording, prepares the target as a file, folder, pipe or link, calls
 * WholeFileMove.Move and then inspects both ends. Moves run by rename or by copy, and a failing
 * copy step can be passed in to break one part way.
 */
using System.Diagnostics;

namespace Orvanta.Engine.Tests.Storage;

/// <summary>Delivering a finished file: the target is the whole new file or untouched, and only regular files are written.</summary>
public sealed class WholeFileMoveTests : IDisposable
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// The pattern repeats every 253 bytes, which does not line up with power-of-two buffers, so a
    /// lost or repeated block changes the content.
    /// </summary>
    private static readonly byte[] Video = Enumerable.Range(0, 300_000).Select(i => (byte)(i % 253)).ToArray();
    private static readonly byte[] Theirs = "the user's own file"u8.ToArray();

    public void Dispose() => _dir.Dispose();

    private string Recorded()
    {
        var path = _dir["recorded.mp4"];
        File.WriteAllBytes(path, Video);
        return path;
    }

    /// <summary>
    /// Stands in for the copy step: it writes 150,000 of the 300,000 bytes and then fails the way a
    /// full disk would.
    /// </summary>
    private static void FailHalfWay(Stream from, Stream to)
    {
        var half = new byte[Video.Length / 2];
        from.ReadExactly(half);
        to.Write(half);
        throw new IOException("No space left on device");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_move_replaces_the_target_with_the_whole_file_and_leaves_nothing_beside_it(bool rename)
    {
        // The user's file is already at the target, so both ways of moving must replace it, not
        // just create a file.
        var recorded = Recorded();
        Directory.CreateDirectory(_dir["out"]);
        File.WriteAllBytes(_dir["out/video.mp4"], Theirs);
        WholeFileMove.Move(recorded, _dir["out/video.mp4"], renameWithinFileSystem: rename);

        Assert.Equal(Video, File.ReadAllBytes(_dir["out/video.mp4"]));
        Assert.False(File.Exists(recorded));
        Assert.Equal(new[] { _dir["out/video.mp4"] }, Directory.GetFiles(_dir["out"]));
    }

    [Fact]
    public void A_copy_that_fails_part_way_leaves_the_users_file_byte_for_byte_and_the_recording_where_it_was()
    {
        var recorded = Recorded();
        Directory.CreateDirectory(_dir["out"]);
        File.WriteAllBytes(_dir["out/video.mp4"], Theirs);

        // Renaming is turned off because source and target share a file system, where a rename
        // would never reach the failing copy step.
        var e = Assert.Throws<IOException>(() => WholeFileMove.Move(recorded, _dir["out/video.mp4"], FailHalfWay, renameWithinFileSystem: false));
        Assert.Contains("No space left", e.Message);
        Assert.Equal(Theirs, File.ReadAllBytes(_dir["out/video.mp4"]));
        Assert.Equal(new[] { _dir["out/video.mp4"] }, Directory.GetFiles(_dir["out"]));
        // The recording is the sole whole copy after a failure, so it may be removed only once the
        // move has succeeded.
        Assert.Equal(Video, File.ReadAllBytes(recorded));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("folder")]
    public void A_target_that_is_not_a_regular_file_is_refused_and_stays_what_it_was(string kind)
    {
        var recorded = Recorded();
        var target = _dir["target.mp4"];
        // The pipe is made with the mkfifo command, so this case needs a Unix-like system.
        if (kind == "pipe") using (var p = Process.Start("mkfifo", new[] { target })) p.WaitForExit();
        else Directory.CreateDirectory(target);

        var e = Assert.Throws<IOException>(() => WholeFileMove.Move(recorded, target));
        Assert.Contains("not a regular file", e.Message);
        Assert.True(FileIdentity.IsSpecial(target));
        // True for the folder and false for the pipe, so neither was replaced by the other kind.
        Assert.Equal(kind == "folder", Directory.Exists(target));
        Assert.Equal(Video, File.ReadAllBytes(recorded));
    }

    [Fact]
    public void A_link_is_followed_to_the_file_it_names_and_stays_a_link()
    {
        var recorded = Recorded();
        File.WriteAllBytes(_dir["real.mp4"], Theirs);
        File.CreateSymbolicLink(_dir["link.mp4"], _dir["real.mp4"]);
        WholeFileMove.Move(recorded, _dir["link.mp4"], renameWithinFileSystem: false);

        Assert.Equal(Video, File.ReadAllBytes(_dir["real.mp4"]));
        // LinkTarget is null for an ordinary file, so this fails if the move replaced the link
        // itself.
        Assert.NotNull(new FileInfo(_dir["link.mp4"]).LinkTarget);
    }
}
