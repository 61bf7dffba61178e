/*
 * Starts the whole editor screen in a headless host and checks the music bar as it is wired there:
 * loading, playing, stopping, seeking, the music list and the layout. Input goes through short
 * scripts that Play runs one frame at a time, while WaitFor covers work that finishes after an
 * unknown number of frames, such as loading a clip. Several tests repeat for platform profiles,
 * because the parts behind the bar differ between them.
 */
using Orvanta.Engine;
using Orvanta.Music;

namespace Orvanta.Tests.Music;

/// <summary>The music bar as the editor screen builds and wires it.</summary>
public sealed class MainScreenMusicTests
{
    /// <summary>
    /// Advances the script and the host in turn, so each step of the script is followed by one
    /// frame. It returns when the script has ended, which lets the checks after it see the finished
    /// input.
    /// </summary>
    private static void Play(HeadlessHost host, params string[] lines)
    {
        var steps = new ScriptPlayer(host.World, lines).Run();
        while (steps.MoveNext()) host.Step();
    }

    [Theory]
    [InlineData(PlatformProfile.Desktop)]
    [InlineData(PlatformProfile.Windows)]
    [InlineData(PlatformProfile.Android)]
    public void The_editor_opens_with_the_demo_track_that_the_bar_plays_and_stops(PlatformProfile profile)
    {
        using var host = AppHost.Start(AppScreens.Main, profile: profile, steps: 2);
        var music = host.World.FindObjectOfType<SelectMusic>()!;
        // Clip, name and path need not be filled in the same frame, so the wait asks for all
        // three.
        host.WaitFor(() => music.source!.Clip is { IsReadyToPlay: true } && music.MusicFileNameLbl!.Value == "DemoTrack" && music.PathLbl!.Value.Length > 0);
        Assert.Equal(AppAssets.DemoTrack, music.PathLbl!.Value);
        Assert.Equal("DemoTrack", music.MusicFileNameLbl!.Value);
        // The comparison works both ways: the player must be alive under the Windows profile and
        // must not be under the others. The next line does the same for the picker and Android.
        Assert.Equal(profile == PlatformProfile.Windows, music.Mp3Player.IsAlive());
        Assert.Equal(profile == PlatformProfile.Android, host.World.FindObjectOfType<MusicPicker>() is not null);
        if (profile == PlatformProfile.Windows) Assert.Equal(AppAssets.DemoTrack, music.Mp3Player!.TargetFile);

        Play(host, "click PlayButton", "wait 1s");
        Assert.True(music.source!.IsPlaying);
        Assert.NotEqual("0%", music.RenderingPercentageText!.Value);
        // While music plays the play button is disabled; stopping enables it again.
        Assert.False(music.PlayButton!.Interactable);

        Play(host, "click StopButton", "wait 2");
        Assert.False(music.source.IsPlaying);
        Assert.True(music.PlayButton.Interactable);

        // The same button opens and closes the list, so the second click must leave the panel
        // inactive.
        Play(host, $"click {MusicBar.ListButtonName}", "wait 2", $"expect-shown {MusicBar.ListPanelName}", $"click {MusicBar.ListButtonName}", "wait 2");
        Assert.False(music.MusicSelector!.ActiveSelf);
    }

    [Fact]
    public void The_music_list_names_its_folder_with_the_home_folder_as_a_tilde()
    {
        using var host = AppHost.Start(AppScreens.Main, steps: 2);
        var music = host.World.FindObjectOfType<SelectMusic>()!;
        var label = host.World.FindObjectsOfType<MusicListPanel>(includeInactive: true).Single().FolderLabel!;
        // Neither folder is created: the label only names where the list looks.
        var underHome = Path.Combine(AppPaths.Home(), "orvanta-absent-" + Guid.NewGuid().ToString("N"), "Music");
        var elsewhere = Path.Combine(Path.GetTempPath(), "orvanta-absent-" + Guid.NewGuid().ToString("N"));
        // The expected text replaces the home folder by a tilde and keeps the rest: with a home of
        // /home/zoe, /home/zoe/a/Music is shown as ~/a/Music. The folder outside it is shown
        // unchanged.
        foreach (var (folder, shown) in new[] { (underHome, "~" + underHome[AppPaths.Home().Length..]), (elsewhere, elsewhere) })
        {
            music.MusicFolder = folder;
            // The label is read only after the scan of the new folder has ended.
            host.WaitFor(() => !music.IsScanning);
            Play(host, $"click {MusicBar.ListButtonName}", "wait 2");
            Assert.Equal($"No music files in {shown}", label.Value);
            // Closes the list again; otherwise the click in the next round would close it instead
            // of opening it.
            Play(host, $"click {MusicBar.ListButtonName}", "wait 2");
        }
    }

    // However narrow the window, the slider keeps a usable length: the labels shorten and the time
    // steps aside first, and nothing in the bar overlaps.
    [Theory]
    [InlineData(1280, true)]
    [InlineData(900, true)]
    [InlineData(640, false)]
    public void The_slider_keeps_a_usable_length_at_any_window_width(int width, bool timeShown)
    {
        using var host = AppHost.Start(AppScreens.Main, steps: 3, screenSize: new System.Numerics.Vector2(width, 720));
        var music = host.World.FindObjectOfType<SelectMusic>()!;
        host.Step(2);
        var slider = music.RenderingSlider!.ScreenRect;
        var name = music.MusicFileNameLbl!.ScreenRect;
        var percent = music.RenderingPercentageText!.ScreenRect;
        var list = host.World.Find(MusicBar.ListButtonName)!.GetComponent<RectTransform>()!.ScreenRect;

        Assert.True(slider.Width >= 120, $"slider {slider} at {width} px");
        // Checks the order from left to right: list button, name, slider, percentage. Neighbours
        // may touch but not overlap.
        Assert.True(list.XMax <= name.X && name.XMax <= slider.X && slider.XMax <= percent.X, $"list {list}, name {name}, slider {slider}, percent {percent}");
        Assert.True(name.Width >= MusicBarLayout.LabelsMin, $"name {name}");
        Assert.Equal(timeShown, music.TimeLbl!.SceneObject.ActiveInHierarchy);
        // The time sits between slider and percentage, and its place counts only while it is
        // shown.
        if (timeShown) Assert.True(slider.XMax <= music.TimeLbl.ScreenRect.X && music.TimeLbl.ScreenRect.XMax <= percent.X, $"time {music.TimeLbl.ScreenRect}");
    }

    [Theory]
    [InlineData(PlatformProfile.Desktop)]
    [InlineData(PlatformProfile.Windows)]
    public void Pressing_and_dragging_the_progress_slider_moves_the_music_there(PlatformProfile profile)
    {
        using var host = AppHost.Start(AppScreens.Main, profile: profile, steps: 2);
        var music = host.World.FindObjectOfType<SelectMusic>()!;
        host.WaitFor(() => music.source!.Clip is { IsReadyToPlay: true } && music.MusicFileNameLbl!.Value == "DemoTrack");
        Play(host, "click PlayButton", "wait 30");
        var slider = music.RenderingSlider!;
        float length = music.source!.Clip!.Length;
        // The slider runs in seconds of the track, so its maximum is the clip's length, here to
        // within one second.
        Assert.Equal(length, slider.MaxValue, 1f);

        var rect = slider.ScreenRect;
        int y = (int)(rect.Y + rect.Height / 2);
        // Screen positions in the script are whole pixels, so the fraction is cut off and the drag
        // can miss the exact middle slightly.
        int quarter = (int)(rect.X + rect.Width / 4), middle = (int)(rect.X + rect.Width / 2);
        // Presses at a quarter, drags to the middle and does not release, so the checks that
        // follow see the slider still held.
        Play(host, $"move {quarter} {y}", "press", $"move {middle} {y}", "wait 30");
        // Held: the slider stays where it was dragged to while the music plays on from there.
        float held = slider.Value;
        // Two percent of the length is allowed for the pointer's position; on a 100 second track
        // that is 2 seconds.
        Assert.Equal(slider.MaxValue / 2, held, slider.MaxValue * 0.02f);
        Assert.True(music.source.IsPlaying);
        // The 30 frames after the drag amount to half a second of music, so playback has moved on
        // from the held value.
        Assert.Equal(held + 0.5f, music.source.Time, 0.1f);
        Play(host, "release", "wait 30");
        // After the release the slider follows the music again. Another 30 frames have passed,
        // which makes one second since the drag.
        Assert.Equal(music.source.Time, slider.Value, 0.05f);
        Assert.Equal(held + 1f, music.source.Time, 0.15f);
    }

    // The reason a file cannot be played is longer than a file name: it takes both rows of the bar's
    // labels and wraps, and a playable file puts the rows back.
    [Theory]
    [InlineData(PlatformProfile.Desktop)]
    [InlineData(PlatformProfile.Android)]
    public void The_reason_a_file_cannot_be_played_takes_both_label_rows_until_a_file_plays(PlatformProfile profile)
    {
        using var host = AppHost.Start(AppScreens.Main, profile: profile, steps: 2);
        var music = host.World.FindObjectOfType<SelectMusic>()!;
        host.WaitFor(() => music.MusicFileNameLbl!.Value == "DemoTrack");
        var name = music.MusicFileNameLbl!;
        var info = host.World.Find(MusicBar.InfoLabelName)!;
        // Taken while a playable file is shown, as the measure for both the taller label and its
        // return.
        var oneRow = name.ScreenRect;

        var broken = Path.Combine(host.World.Paths.TemporaryPath, "a broken song with a long name.mp3");
        // The temporary folder may not exist yet, and writing the file would fail without it.
        Directory.CreateDirectory(host.World.Paths.TemporaryPath);
        File.WriteAllText(broken, "not music");
        // The answer is queued before the button is pressed, so the file panel finds it when it
        // asks.
        host.FilePanels.Answer(broken);
        music.LoadAudioButtonClicked();
        host.WaitFor(() => music.ShowsProblem);
        // The problem is known before the layout has followed, so two more frames run before sizes
        // are read.
        host.Step(2);
        Assert.True(name.Wrap);
        Assert.False(info.ActiveInHierarchy);
        // Slightly less than twice the height is accepted: for a row of 20, anything above 36
        // passes.
        Assert.True(name.ScreenRect.Height > 1.8f * oneRow.Height, $"{name.ScreenRect} against {oneRow}");
        Assert.True(Orvanta.Ui.TextHeights.LineCount(name) is >= 1 and <= 3);

        host.FilePanels.Answer(AppAssets.DemoTrack);
        music.LoadAudioButtonClicked();
        host.WaitFor(() => name.Value == "DemoTrack");
        host.Step(2);
        Assert.False(music.ShowsProblem);
        Assert.False(name.Wrap);
        Assert.True(info.ActiveInHierarchy);
        // The whole rectangle is compared, so position and width must return as well as the
        // height.
        Assert.Equal(oneRow, name.ScreenRect);
    }
}
