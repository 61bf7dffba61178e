/*
 * Checks when the autosave is written and how the list of recent projects is kept. The tests send
 * the world's pause and quit notifications directly and then read the saved keys back from disk;
 * Settle lets remaining work end before the fixture is disposed. The profile decides the outcome:
 * phones save on each pause, resume and quit, desktops only on quitting with unsaved changes.
 */
using Orvanta.Engine;
using Orvanta.Project;

namespace Orvanta.Tests.Project;

/// <summary>The autosave written on pause and quit, and the list of recent projects.</summary>
[Collection(ProjectCollection.Name)]
public sealed class AutosaveAndRecentTests
{
    // ---- autosave ----

    [Fact]
    public void Pausing_and_resuming_a_phone_writes_the_autosave_each_time_and_points_the_last_project_key_at_it()
    {
        using var f = new ProjectFixture(PlatformProfile.Android);
        f.Registry.AddText();
        var autosave = f.Saving.AutosaveKeyFile;
        f.World.NotifyPause(true);
        // Read without waiting for a frame: the autosave must be on disk when the notification
        // returns.
        Assert.Equal(1, KeyValueStore.Load<int>("TextsCount", autosave));
        Assert.Equal(autosave, KeyValueStore.Load<string>(SavingSystem.LastProjectKey, LastLoadedProject.FileIn(f.World.Paths)));
        f.Settle();

        // With the folder gone, the count below can only come from a new write, which also has to
        // create the folder again.
        Directory.Delete(Path.GetDirectoryName(autosave)!, recursive: true);
        f.Registry.AddText();
        f.World.NotifyPause(false);
        Assert.Equal(2, KeyValueStore.Load<int>("TextsCount", autosave));
        f.Settle();
    }

    [Fact]
    public void A_damaged_last_project_file_does_not_stop_the_phones_autosave_and_is_written_anew()
    {
        using var f = new ProjectFixture(PlatformProfile.Android);
        f.Registry.AddText();
        var pointer = LastLoadedProject.FileIn(f.World.Paths);
        // JSON cut off in the middle of a string, as an interrupted write would leave it.
        File.WriteAllText(pointer, "{\"LastLoadedProject\": \"cut sh");
        f.World.NotifyPause(true);
        Assert.Equal(1, KeyValueStore.Load<int>("TextsCount", f.Saving.AutosaveKeyFile));
        // The pointer file can be read again, so it was replaced as a whole and not patched.
        Assert.Equal(f.Saving.AutosaveKeyFile, KeyValueStore.Load<string>(SavingSystem.LastProjectKey, pointer));
        Assert.True(f.Host.Log.Contains("is damaged", LogLevel.Warning));
        f.Settle();
    }

    [Theory]
    [InlineData(PlatformProfile.Desktop, true, true)]
    [InlineData(PlatformProfile.Desktop, false, false)]
    [InlineData(PlatformProfile.Android, false, true)]
    public void Quitting_writes_the_autosave_on_phones_always_and_on_desktops_when_something_is_unsaved(PlatformProfile profile, bool change, bool written)
    {
        using var f = new ProjectFixture(profile);
        // Leaves nothing unsaved, so the change flag alone decides whether there is unsaved work
        // at the quit.
        f.SaveAll();
        if (change) f.Registry.AddText();
        f.World.NotifyQuit();
        Assert.Equal(written, File.Exists(f.Saving.AutosaveKeyFile));
        // The phone case without a change still writes a file, one that holds zero texts.
        if (written) Assert.Equal(change ? 1 : 0, KeyValueStore.Load<int>("TextsCount", f.Saving.AutosaveKeyFile));
        f.Settle();
    }

    [Fact]
    public void A_desktop_pause_writes_nothing()
    {
        using var f = new ProjectFixture();
        f.Registry.AddText();
        f.World.NotifyPause(true);
        f.World.NotifyPause(false);
        // The added text is unsaved, so it is the desktop profile that keeps the pause from
        // writing.
        Assert.False(File.Exists(f.Saving.AutosaveKeyFile));
    }

    // ---- recent projects ----

    [Fact]
    public void Saves_and_loads_put_projects_at_the_top_of_the_recent_list_and_missing_ones_drop_out()
    {
        using var f = new ProjectFixture();
        var a = Path.Combine(f.Folder, "A");
        var b = Path.Combine(f.Folder, "B");
        f.SaveInto(a, "A");
        f.SaveInto(b, "B");
        Assert.Equal(new[] { b + "/B.sav", a + "/A.sav" }, RecentProjects.List(f.World));
        // Loading A moves its entry to the top without listing it a second time.
        f.Load(a + "/A.sav");
        Assert.Equal(new[] { a + "/A.sav", b + "/B.sav" }, RecentProjects.List(f.World));
        // The autosave is listed in the library, not among the recent projects.
        f.Registry.AddText();
        f.World.NotifyQuit();
        f.Settle();
        Directory.Delete(a, recursive: true);
        // A's entry was remembered, but its file no longer exists, so it is left out of the list.
        Assert.Equal(new[] { b + "/B.sav" }, RecentProjects.List(f.World));
    }

    [Fact]
    public void The_recent_list_keeps_at_most_twenty_projects()
    {
        using var f = new ProjectFixture();
        var files = new List<string>();
        for (int i = 0; i < RecentProjects.Limit + 3; i++)
        {
            var file = Path.Combine(f.Folder, $"P{i}.sav");
            // The files must exist, because the list drops missing projects.
            File.WriteAllText(file, "{}");
            RecentProjects.Remember(f.World, file);
            // Newest first, as the list orders them. With a limit of 20 there are 23 files, so P0
            // to P2 fall off the end.
            files.Insert(0, file);
        }
        // files[5] is P17, which is still listed: it must move to the top without pushing another
        // project out.
        RecentProjects.Remember(f.World, files[5]);
        var expected = files.Take(RecentProjects.Limit).ToList();
        expected.Remove(files[5]);
        expected.Insert(0, files[5]);
        Assert.Equal(expected, RecentProjects.List(f.World));
    }
}
