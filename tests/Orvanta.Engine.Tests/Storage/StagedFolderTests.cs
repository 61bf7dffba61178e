/*
 * Checks that StagedFolder changes several files of a folder together. New files are written to a
 * staging folder inside the target, Commit moves them into place, and disposing without a commit
 * drops them. Recover settles a staging folder whose process has ended, with a marker file
 * deciding between finishing and dropping it. The tests start from WriteOld, stage changes or lay
 * out leftovers by hand, and compare Contents with the New or Old list.
 */
namespace Orvanta.Engine.Tests.Storage;

/// <summary>Several files of a folder replaced as one change, and what a killed writer leaves behind.</summary>
public class StagedFolderTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string Target => _dir["Project"];

    /// <summary>
    /// Together with Stage this covers three cases: files that are replaced, one that is never
    /// staged and must survive, and one that is new.
    /// </summary>
    private void WriteOld()
    {
        Directory.CreateDirectory(Path.Combine(Target, "Data"));
        File.WriteAllText(Path.Combine(Target, "P.sav"), "old keys");
        File.WriteAllText(Path.Combine(Target, "Data", "Image0.png"), "old picture");
        File.WriteAllText(Path.Combine(Target, "Data", "kept.mp3"), "music not written again");
    }

    /// <summary>
    /// Each file becomes a "path=content" line, sorted, so the expected arrays must be in sorted
    /// order as well. Files in a leftover staging folder would show up as extra lines.
    /// </summary>
    private string[] Contents() => Directory.GetFiles(Target, "*", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(Target, f) + "=" + File.ReadAllText(f)).Order().ToArray();

    private static readonly string[] New = { "Data/Image0.png=new picture", "Data/kept.mp3=music not written again", "Data/song.mp3=new music", "P.sav=new keys" };
    private static readonly string[] Old = { "Data/Image0.png=old picture", "Data/kept.mp3=music not written again", "P.sav=old keys" };

    private static void Stage(StagedFolder staged)
    {
        staged.Write("Data/Image0.png", s => s.Write("new picture"u8));
        staged.Write("Data/song.mp3", s => s.Write("new music"u8));
        staged.Write("P.sav", s => s.Write("new keys"u8));
    }

    [Fact]
    public void A_commit_replaces_the_staged_files_keeps_the_others_and_leaves_no_staging_folder()
    {
        WriteOld();
        using (var staged = StagedFolder.Begin(Target))
        {
            Stage(staged);
            // Staged files already lie inside the target, under a folder whose name starts with a
            // dot, so they are filtered out here. The rest must still be the old project.
            Assert.Equal(Old, Contents().Where(c => !c.StartsWith('.')).ToArray());
            staged.Commit();
        }
        Assert.Equal(New, Contents());
        Assert.Equal(new[] { "Data" }, Directory.GetDirectories(Target).Select(Path.GetFileName));
    }

    [Fact]
    public void A_staging_given_up_before_its_commit_leaves_the_old_files()
    {
        WriteOld();
        // The using statement ends on this line, so the staging is disposed before the contents
        // are read.
        using (var staged = StagedFolder.Begin(Target)) Stage(staged);
        Assert.Equal(Old, Contents());
    }

    /// <summary>What a writer killed at each moment leaves: a staging folder of a process that no longer runs.</summary>
    [Theory]
    [InlineData(false, 0)] // killed while staging: the old project
    [InlineData(true, 0)]  // killed right after the marker: the new project
    [InlineData(true, 2)]  // killed halfway through the renames: the new project
    public void Recovery_finishes_a_committed_staging_and_drops_an_uncommitted_one(bool committed, int alreadyMoved)
    {
        WriteOld();
        // The folder name carries the process id, from which Recover can tell that its writer is
        // gone.
        var staging = Path.Combine(Target, ".staging-" + DeadPid() + "-1");
        Directory.CreateDirectory(Path.Combine(staging, "Data"));
        var staged = new[] { ("Data/Image0.png", "new picture"), ("Data/song.mp3", "new music"), ("P.sav", "new keys") };
        // With alreadyMoved at 2, the picture and the music are in the target and only P.sav is
        // still staged, so recovery has one file left to move.
        foreach (var (relative, content) in staged.Skip(alreadyMoved)) File.WriteAllText(Path.Combine(staging, relative), content);
        foreach (var (relative, content) in staged.Take(alreadyMoved)) File.WriteAllText(Path.Combine(Target, relative), content);
        // The marker is empty; its presence is what counts.
        if (committed) File.WriteAllText(Path.Combine(staging, ".committed"), "");

        StagedFolder.Recover(Target);

        Assert.Equal(committed ? New : Old, Contents());
        Assert.False(Directory.Exists(staging));
    }

    [Fact]
    public void Recovery_leaves_the_staging_of_a_running_save_alone()
    {
        WriteOld();
        using var staged = StagedFolder.Begin(Target);
        Stage(staged);
        // This staging belongs to the running test process, so Recover must skip it, and the later
        // commit proves its files are still there.
        StagedFolder.Recover(Target);
        Assert.True(Directory.Exists(staged.Path));
        staged.Commit();
        Assert.Equal(New, Contents());
    }

    private static int DeadPid()
    {
        // A process id above the system's limit never runs.
        var max = File.Exists("/proc/sys/kernel/pid_max") ? int.Parse(File.ReadAllText("/proc/sys/kernel/pid_max").Trim()) : 4_194_304;
        return max + 1;
    }
}
