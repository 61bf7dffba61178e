/*
 * Checks every way of choosing music: the desktop file panel, a pick by path as the list makes it,
 * the player's own target file, and the phone's picker. Answers are queued in the headless file
 * panels before the click that uses them, and WaitForIdle then lets the load end. In the Windows
 * profile the MP3 player holds the music's path, so those tests look at its TargetFile as well.
 * Slow loads are imitated with named pipes, which block the reader until a test feeds them; such a
 * feed must be finished or drained before the test ends.
 */
using System.Diagnostics;
using Orvanta.Engine;
using Orvanta.Music;

namespace Orvanta.Tests.Music;

public sealed class PickingTests
{
    [Fact]
    public void The_panel_asks_for_one_file_of_any_music_format_and_it_becomes_the_music_without_playing()
    {
        using var f = new MusicFixture();
        // Read as a URL, the '#' would begin a fragment and cut the name short; the labels below
        // show that it survives.
        var path = f.WriteMusic("My Song #1.mp3");
        f.Host.FilePanels.Answer(path);
        f.Music.LoadAudioButtonClicked();
        var request = Assert.Single(f.Host.FilePanels.Requests);
        Assert.Equal(("Choose Audio File", "", false), (request.Title, request.Directory, request.Multiselect));
        var filter = Assert.Single(request.Filters);
        Assert.Equal("Music Files", filter.Name);
        Assert.Equal(AudioFileTypes.Extensions, filter.Extensions);
        Assert.Contains("flac", filter.Extensions);

        f.WaitForIdle();
        // A desktop panel pick is shown with the file scheme, whereas a pick by path shows the
        // bare path.
        Assert.Equal("file://" + path, f.PathLabel.Value);
        Assert.Equal("My Song #1", f.NameLabel.Value);
        Assert.True(f.Source.Clip is { IsReadyToPlay: true });
        Assert.False(f.Source.IsPlaying);
        f.Music.Play();
        f.Host.Step();
        Assert.True(f.Source.IsPlaying);
    }

    [Fact]
    public void A_cancelled_panel_changes_nothing()
    {
        using var f = new MusicFixture();
        // A marker value, so that any write to the label by the cancelled pick would show.
        f.PathLabel.Value = "before";
        f.Host.FilePanels.Cancel();
        f.Music.LoadAudioButtonClicked();
        f.Host.Step(2);
        Assert.Equal("before", f.PathLabel.Value);
        Assert.Null(f.Source.Clip);
        // No routine is left, so the cancelled pick has no load still waiting to finish.
        Assert.Equal(0, f.World.Routines.Count);
    }

    [Fact]
    public void In_the_windows_profile_a_panel_path_reaches_the_player_as_a_path_and_a_location_without_file_scheme_unchanged()
    {
        using var f = new MusicFixture(PlatformProfile.Windows);
        var picked = f.WriteMusic("picked.mp3");
        f.Host.FilePanels.Answer(picked);
        f.Music.LoadAudioButtonClicked();
        f.WaitForIdle();
        // The label keeps the scheme while the player gets the plain path, since it opens the file
        // by that name.
        Assert.Equal(picked, f.Player.TargetFile);
        Assert.Equal("file://" + picked, f.PathLabel.Value);
        Assert.Equal("picked", f.NameLabel.Value);

        var plain = f.WriteMusic("plain.mp3");
        // Runs the output routine directly with a bare path, to show that no scheme is added on
        // the way to the player or the label.
        f.Music.StartRoutine(f.Music.OutputRoutine(plain));
        f.WaitForIdle();
        Assert.Equal(plain, f.Player.TargetFile);
        Assert.Equal(plain, f.PathLabel.Value);
        Assert.Equal("plain", f.NameLabel.Value);
        f.Music.Play();
        f.WaitFor(() => f.Player.IsPlaying);
    }

    [Theory]
    [InlineData(PlatformProfile.Desktop)]
    [InlineData(PlatformProfile.Windows)]
    public async Task Play_while_the_music_is_still_loading_starts_nothing(PlatformProfile profile)
    {
        using var f = new MusicFixture(profile);
        // A named pipe: the load waits until the test writes the file's data into it.
        var pipe = Path.Combine(f.Folder, "slow.mp3");
        MakeFifo(pipe);
        f.Music.SelectFile(pipe);
        Task? feed = null;
        try
        {
            // Opening a pipe for reading blocks until somebody opens it for writing, so the load
            // cannot end during these frames.
            f.Host.Step(5);
            if (profile == PlatformProfile.Windows)
            {
                Assert.True(f.Player.IsLoading);
                // The player takes the new name only once its load has succeeded, so it is still
                // empty here.
                Assert.Equal("", f.Player.TargetFile);
            }
            else
            {
                // Without the player, the source already holds the new clip in its loading state,
                // and the name is shown at once.
                Assert.Equal(AudioClipLoadState.Loading, f.Source.Clip!.LoadState);
                Assert.Equal("slow", f.NameLabel.Value);
            }
            f.Music.Play();
            f.Host.Step(5);
            Assert.False(f.Source.IsPlaying);
        }
        finally
        {
            // Fed in the finally block so that a failed assertion still releases the load blocked
            // on the pipe.
            feed = Feed(pipe);
        }
        f.WaitForIdle();
        // Awaiting the feed passes on its exceptions, and the limit turns a stuck pipe into a
        // failure instead of a hang.
        await feed.WaitAsync(TimeSpan.FromSeconds(5));
        f.Host.Step(3);
        // The earlier Play must be dropped and not remembered: the music is ready now but still
        // silent until Play is called again.
        Assert.False(f.Source.IsPlaying);
        f.Music.Play();
        f.Host.Step();
        Assert.True(f.Source.IsPlaying);
        Assert.Equal(pipe, f.PathLabel.Value);
    }

    [Theory]
    [InlineData(PlatformProfile.Desktop)]
    [InlineData(PlatformProfile.Windows)]
    public void A_slow_panel_pick_that_ends_after_a_later_pick_leaves_the_later_music(PlatformProfile profile)
    {
        using var f = new MusicFixture(profile);
        var pipe = Path.Combine(f.Folder, "slow.mp3");
        MakeFifo(pipe);
        f.Host.FilePanels.Answer(pipe);
        f.Music.LoadAudioButtonClicked();
        var later = f.WriteMusic("later.mp3");
        Task? feed = null;
        try
        {
            f.Host.Step(3);
            f.Music.SelectFile(later);
            // The later music has to be in place before the pipe is fed, otherwise the slow load
            // would not be the last to end.
            f.WaitFor(() => f.NameLabel.Value == "later" && f.Source.Clip is { IsReadyToPlay: true });
            feed = Feed(pipe);
            f.WaitForIdle();
        }
        finally
        {
            // When an assertion failed before the feed began, one is started here, so that a load
            // still blocked on the pipe is released.
            Drain(pipe, feed ?? Feed(pipe));
        }
        f.Host.Step(3);
        // The slow pick ended last, yet the path, the name and the clip must all belong to the
        // later one.
        Assert.Equal(later, f.PathLabel.Value);
        Assert.Equal("later", f.NameLabel.Value);
        Assert.Equal("later", f.Source.Clip!.Name);
        if (profile == PlatformProfile.Windows) Assert.Equal(later, f.Player.TargetFile);
    }

    /// <summary>Hands a short file's data to the load reading the pipe, as soon as it opens it (on a worker, so the test never blocks).</summary>
    private static Task Feed(string pipe) => Task.Run(() =>
    {
        try { File.WriteAllBytes(pipe, MusicFixture.Wav(0.25f)); }
        catch (IOException) { } // the load gave up on the pipe before reading all of it
    });

    /// <summary>
    /// Ends a feed nobody reads (its load was given up) by reading the pipe here. The reader never guesses
    /// whether the feed is still there: when the feed ended on its own, the reader is left waiting for a
    /// writer, and a writer that opens and closes the pipe ends it.
    /// </summary>
    private static void Drain(string pipe, Task feed)
    {
        if (feed.IsCompleted) return;
        var reader = Task.Run(() =>
        {
            // Opening the reading end lets a feed blocked in its own open or write go on; the
            // bytes are thrown away.
            using var stream = new FileStream(pipe, FileMode.Open, FileAccess.Read);
            stream.CopyTo(Stream.Null);
        });
        Assert.True(feed.Wait(5000), "the feed did not end");
        // Opening for writing waits for a reader; the reader above is either still there or already done.
        if (!reader.IsCompleted) _ = Task.Run(() => new FileStream(pipe, FileMode.Open, FileAccess.Write).Dispose());
        Assert.True(reader.Wait(5000), "the pipe's reader did not end");
    }

    /// <summary>
    /// Relies on the system's mkfifo command. It fails when the path already exists or its folder
    /// is missing, and the exit code check turns that into a clear test failure.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", new[] { path });
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Three ways to be unplayable: no data, text without any audio signature, and a file that
    /// begins with the ID3 marker but holds only filler after it, which a look at the first bytes
    /// alone would accept.
    /// </summary>
    public static TheoryData<string, byte[]> Unplayable => new()
    {
        { "empty.mp3", Array.Empty<byte>() },
        { "notes.mp3", "these are not sounds"u8.ToArray() },
        { "damaged.mp3", "ID3"u8.ToArray().Concat(Enumerable.Repeat((byte)0x5A, 4000)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void An_unplayable_panel_pick_leaves_the_playing_music_and_shows_the_decoders_message(string name, byte[] bytes)
    {
        using var f = new MusicFixture();
        var good = f.WriteMusic("good.mp3", 5f);
        // Two answers are queued, one for each click on the load button.
        f.Host.FilePanels.Answer(good).Answer(f.WriteBytes(name, bytes));
        f.Music.LoadAudioButtonClicked();
        f.WaitForIdle();
        var clip = f.Source.Clip;
        // Every waiting frame moves the clock, so a slow machine can run past the end of the clip
        // while the bad file is tried; looping keeps "still playing" about the pick alone.
        f.Source.Loop = true;
        f.Music.Play();
        f.Host.Step();

        f.Music.LoadAudioButtonClicked();
        f.WaitForIdle();
        // The same clip object must still be there; an equal clip loaded again would have
        // interrupted the playing.
        Assert.Same(clip, f.Source.Clip);
        Assert.True(f.Source.IsPlaying);
        Assert.Equal("file://" + good, f.PathLabel.Value);
        // The message goes into the name label and mentions the bad file, while the path label
        // still names the good one.
        Assert.Contains(name, f.NameLabel.Value);
        Assert.NotEqual("good", f.NameLabel.Value);
    }

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void An_unplayable_list_pick_brings_the_music_before_it_back_with_the_decoders_message(string name, byte[] bytes)
    {
        using var f = new MusicFixture();
        var good = f.WriteMusic("good.mp3");
        f.Music.SelectFile(good);
        f.WaitForIdle();
        var clip = f.Source.Clip;

        f.Music.SelectFile(f.WriteBytes(name, bytes));
        f.WaitForIdle();
        // A pick by path puts its clip into the source while it is still loading, so after a
        // failure the earlier clip object has to be put back.
        Assert.Same(clip, f.Source.Clip);
        Assert.Equal(good, f.PathLabel.Value);
        Assert.Contains(name, f.NameLabel.Value);
        f.Music.Play();
        f.Host.Step();
        Assert.True(f.Source.IsPlaying);
    }

    [Fact]
    public void An_unplayable_file_in_the_windows_profile_keeps_the_players_music()
    {
        using var f = new MusicFixture(PlatformProfile.Windows);
        var good = f.WriteMusic("good.mp3");
        f.Music.SelectFile(good);
        f.WaitForIdle();
        f.Music.SelectFile(f.WriteBytes("broken.mp3", "not audio at all"u8.ToArray()));
        f.WaitForIdle();
        Assert.Equal(good, f.Player.TargetFile);
        Assert.Equal(good, f.PathLabel.Value);
        // The name label reports the broken file although the player and the path label still name
        // the good one.
        Assert.Contains("broken.mp3", f.NameLabel.Value);
        f.Source.Loop = true; // the waits below may take more frames than the clip is long
        f.Music.Play();
        f.WaitFor(() => f.Player.IsPlaying);

        // Named directly (as a project load does), a file that fails gives the name back too.
        f.Player.TargetFile = Path.Combine(f.Folder, "missing.mp3");
        f.WaitForIdle();
        Assert.Equal(good, f.Player.TargetFile);
        Assert.True(f.Player.IsPlaying);
    }

    [Fact]
    public void On_the_phone_a_pick_stops_the_music_and_shows_loading_until_the_picker_answers()
    {
        using var f = new MusicFixture(PlatformProfile.Android);
        var path = f.WriteMusic("phone song.mp3");
        // A clip made in code gives the phone something to play without a pick or a load.
        f.Source.Clip = MusicFixture.Tone(5f);
        f.Music.Play();
        f.Host.Step();
        Assert.True(f.Source.IsPlaying);

        f.Host.FilePanels.Answer(path);
        f.Music.LoadAudioButtonClicked();
        // Checked before any frame runs: the click itself stops the music and sets the loading
        // text.
        Assert.False(f.Source.IsPlaying);
        Assert.Equal(SelectMusic.LoadingText, f.NameLabel.Value);
        f.Host.Step(); // the picker answers after the frame
        Assert.Equal(path, f.PathLabel.Value);
        Assert.Equal("phone song", f.NameLabel.Value);
        f.WaitForIdle();
        Assert.True(f.Source.Clip is { IsReadyToPlay: true, Name: "phone song" });
        f.Music.Play();
        f.Host.Step();
        Assert.True(f.Source.IsPlaying);
    }

    [Fact]
    public void On_the_phone_decoded_audio_is_held_and_released_by_the_next_pick()
    {
        using var f = new MusicFixture(PlatformProfile.Android);
        // The picker now hands over a decoded clip instead of a path. The name label then shows
        // the file name with its extension, unlike a pick by path.
        f.Picker.DeliverDecodedAudio = true;
        f.Host.FilePanels.Answer(f.WriteMusic("first.mp3")).Answer(f.WriteMusic("second.mp3"));
        f.Music.LoadAudioButtonClicked();
        f.WaitFor(() => f.Music.PickedAudio is not null);
        var first = f.Music.PickedAudio!;
        Assert.Equal("first.mp3", f.NameLabel.Value);
        Assert.Same(first.Clip, f.Source.Clip);

        // Removes the first click's handlers, so that the second answer is handled once and not
        // twice.
        f.Music.unsubscribeFromEvents();
        f.Music.LoadAudioButtonClicked();
        // The click releases the old audio before the new answer arrives, so for a while there is
        // no picked audio at all.
        Assert.Null(first.Clip);
        Assert.Null(f.Music.PickedAudio);
        f.WaitFor(() => f.Music.PickedAudio is not null);
        Assert.Equal("second.mp3", f.NameLabel.Value);
        Assert.Same(f.Music.PickedAudio!.Clip, f.Source.Clip);
    }

    [Fact]
    public void Picker_errors_show_in_the_name_label_until_the_handlers_are_unsubscribed()
    {
        using var f = new MusicFixture(PlatformProfile.Android);
        f.Host.FilePanels.Cancel().Cancel();
        f.Music.LoadAudioButtonClicked();
        f.Host.Step();
        Assert.Equal(MusicPicker.NothingChosen, f.NameLabel.Value);

        // Every click subscribes again; one unsubscribe per click removes them all.
        f.Music.LoadAudioButtonClicked();
        f.Music.unsubscribeFromEvents();
        f.Music.unsubscribeFromEvents();
        f.Host.Step();
        // The second cancellation arrives during this frame but finds no handler, so the loading
        // text set by the click remains.
        Assert.Equal(SelectMusic.LoadingText, f.NameLabel.Value);
    }
}
