/*
 * Checks how music files are found and offered: the phone's scan over several storage roots, the
 * desktop scan of one folder with its rows, and the music a composition names at its start. Tests
 * that need known files write them into a temporary folder of their own and delete it in a finally
 * block, while MusicFixture supplies the music bar. Scans and loads run across frames, so the
 * fixture tests wait for idle before they look at labels, rows or the clip.
 */
using Orvanta.Engine;
using Orvanta.Music;

namespace Orvanta.Tests.Music;

public sealed class MusicListTests
{
    /// <summary>
    /// Worked case "+-+--": root 0 is listed, root 1 fails and hides root 2, root 3 fails and hides
    /// root 4, so the files of root 0 remain. A winner of -1 means that nothing may be found.
    /// </summary>
    [Theory]
    // Roots: + can be listed, - cannot. The listing of the last listed root wins; a root that
    // cannot be listed takes the root after it down with it.
    [InlineData("+++++", 4)]
    [InlineData("++++-", 3)]
    [InlineData("+++-+", 2)]
    [InlineData("-++++", 4)]
    [InlineData("-+-+-", -1)]
    [InlineData("+-+--", 0)]
    [InlineData("-----", -1)]
    public void The_phone_scan_keeps_the_last_listed_root_and_skips_the_root_after_a_failure(string roots, int winner)
    {
        var folder = Path.Combine(Path.GetTempPath(), "orvanta-roots-" + Guid.NewGuid().ToString("N"));
        try
        {
            var paths = new List<string>();
            for (int i = 0; i < roots.Length; i++)
            {
                var root = Path.Combine(folder, "root" + i) + "/";
                paths.Add(root);
                // A root marked - stays in the list of paths but gets no folder on disk, which is
                // what makes its listing fail.
                if (roots[i] != '+') continue;
                Directory.CreateDirectory(Path.Combine(root, "deep", "er"));
                File.WriteAllText(Path.Combine(root, $"song{i}.mp3"), "");
                // The nested song proves that subfolders are searched; the cover picture must stay
                // out of the result.
                File.WriteAllText(Path.Combine(root, "deep", "er", $"nested{i}.mp3"), "");
                File.WriteAllText(Path.Combine(root, $"cover{i}.jpg"), "");
            }
            var listed = new List<string>();
            var found = MusicFileSearch.SearchRoots(paths, root =>
            {
                // Recorded before the real listing runs, so a root whose listing fails is counted
                // as visited too.
                listed.Add(root);
                return MusicFileSearch.ListPhoneRoot(root);
            });

            if (winner < 0) Assert.Empty(found);
            else
                Assert.Equal(new[] { $"nested{winner}.mp3", $"song{winner}.mp3" }, found.Select(Path.GetFileName).Order());
            // Each failure hides the next root from the scan.
            var expectedListed = new List<string>();
            for (int i = 0; i < roots.Length; i++)
            {
                expectedListed.Add(paths[i]);
                // Steps over the hidden root: "-++++" gives the expected visits 0, 2, 3 and 4.
                if (roots[i] == '-') i++;
            }
            Assert.Equal(expectedListed, listed);
        }
        finally
        {
            // In the "-----" case no folder was ever created, and deleting a missing one would
            // throw.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_phone_scan_starts_at_the_phone_storage_roots()
    {
        // The order matters as much as the names, because the last root that can be listed wins.
        Assert.Equal(new[] { "/mnt/sdcard/", "/sdcard/", "/storage/emulated/0/", "/storage/sdcard0/", "/storage/sdcard1/" }, MusicFileSearch.PhoneRoots);
        using var f = new MusicFixture(PlatformProfile.Android);
        f.WaitForIdle();
        f.Music.SearchMusicFiles();
        // Computed on the machine that runs the test, so the comparison holds whether or not it
        // has any of these folders.
        var expected = MusicFileSearch.SearchRoots(MusicFileSearch.PhoneRoots);
        Assert.Equal(expected, f.Music.MusicFiles);
    }

    [Fact]
    public void The_desktop_list_shows_the_music_folders_music_files_of_every_format_as_rows_that_select_their_file()
    {
        var folder = Path.Combine(Path.GetTempPath(), "orvanta-musicdir-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Album"));
        File.WriteAllBytes(Path.Combine(folder, "b side.mp3"), MusicFixture.Wav(0.5f));
        // The upper-case extension and the subfolder must not keep this file out of the list.
        File.WriteAllBytes(Path.Combine(folder, "Album", "A Track.MP3"), MusicFixture.Wav(0.5f));
        File.WriteAllBytes(Path.Combine(folder, "c take.flac"), MusicFixture.Wav(0.5f));
        File.WriteAllBytes(Path.Combine(folder, "Album", "d.m4a"), MusicFixture.Wav(0.5f));
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "");
        try
        {
            using var f = new MusicFixture(musicFolder: folder);
            f.WaitForIdle();
            f.Host.Step();
            // Ordered by path, so the files in Album come before "b side.mp3"; notes.txt is left
            // out.
            var expected = new[]
            {
                Path.Combine(folder, "Album", "A Track.MP3"), Path.Combine(folder, "Album", "d.m4a"),
                Path.Combine(folder, "b side.mp3"), Path.Combine(folder, "c take.flac"),
            };
            Assert.Equal(expected, f.Music.MusicFiles);
            var rows = f.ListParent.Transform.Children.Select(c => c.SceneObject).ToList();
            Assert.All(rows, r => Assert.Equal("MusicTemplate(Clone)", r.Name));
            Assert.Equal(expected, rows.Select(MusicFileBlock.PathOf));
            Assert.Equal("A Track", rows[0].Transform.GetChild(1).SceneObject.GetComponent<Text>()!.Value);

            // Row 2 is "b side.mp3", so the click must load the third expected path.
            Assert.True(rows[2].GetComponent<Button>()!.Click());
            f.WaitForIdle();
            Assert.Equal(expected[2], f.PathLabel.Value);
            Assert.Equal("b side", f.NameLabel.Value);
            Assert.True(f.Source.Clip is { IsReadyToPlay: true });

            // A new scan replaces the rows.
            f.Music.SearchMusicFiles();
            f.Host.Step();
            // Rows left over from the first scan would make this 8 instead of 4.
            Assert.Equal(f.Music.MusicFiles.Count, f.ListParent.Transform.ChildCount);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_music_a_composition_starts_with_is_loaded_ready_to_play()
    {
        // The fixture runs configure before its first frame, so the path is already set when the
        // controller starts.
        using var f = new MusicFixture(configure: m => m.StartMusicPath = AppAssets.DemoTrack);
        f.WaitForIdle();
        Assert.Equal(AppAssets.DemoTrack, f.PathLabel.Value);
        Assert.Equal("DemoTrack", f.NameLabel.Value);
        Assert.True(f.Source.Clip is { IsReadyToPlay: true, Length: > 10 });
        Assert.False(f.Source.IsPlaying);
        f.Music.Play();
        f.Host.Advance(1);
        var spectrum = new float[256];
        f.World.Audio.GetSpectrumData(spectrum, 0, FftWindow.Rectangular);
        // The threshold only tells sound from silence; the level itself does not matter.
        Assert.True(spectrum.Max() > 0.001f);
    }
}
