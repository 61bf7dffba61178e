/*
 * Checks the music bar's transport: Play, Stop, the look of the buttons, the slider, the
 * percentage and the notices shown when there is no music. Most tests put a generated tone
 * straight on the source, so no file has to load, then advance the host's clock and read the
 * controls, which are refreshed as frames run. The Windows profile plays through the player
 * instead and measures progress against whole seconds. AssertStopped holds the look shared by the
 * idle, finished and stopped states.
 */
using Orvanta.Engine;
using Orvanta.Music;

namespace Orvanta.Tests.Music;

public sealed class TransportTests
{
    [Theory]
    [InlineData(PlatformProfile.Desktop)]
    [InlineData(PlatformProfile.Windows)]
    public void Play_without_music_shows_the_info_notice_and_changes_nothing(PlatformProfile profile)
    {
        using var f = new MusicFixture(profile);
        f.Music.Play();
        f.Host.Step();
        // Exactly one notice, compared as a title and message pair.
        Assert.Equal(new[] { ((string?)"Info", (string?)SelectMusic.NoMusicMessage) }, f.Notices());
        Assert.Null(f.Toast());
        Assert.False(f.Source.IsPlaying);
        // The slider keeps its range of 1, since there is no clip length to take.
        Assert.Equal(1f, f.Slider.MaxValue);
    }

    [Fact]
    public void A_copied_music_bar_plays_and_stops_its_own_source()
    {
        using var f = new MusicFixture();
        f.Source.Clip = MusicFixture.Tone(2f);
        f.Music.Play();
        f.Host.Step();
        // A copy of the bar and its music object: the copy's controller drives the copy's source.
        var copyRoot = f.World.Instantiate(f.Music.SceneObject);
        var copy = copyRoot.GetComponent<SelectMusic>()!;
        var copySource = f.World.Instantiate(f.Source.SceneObject).GetComponent<AudioSource>()!;
        // Bar and source are copied separately, so the copied bar has to be pointed at the copied
        // source by hand.
        copy.source = copySource;
        f.Host.Step();
        // The copy is stopped while the first bar plays: if both shared a source, the next check
        // would find silence.
        copy.Stop();
        Assert.True(f.Source.IsPlaying);
        copy.Play();
        f.Host.Step();
        Assert.True(copySource.IsPlaying);
        f.Music.Stop();
        Assert.False(f.Source.IsPlaying);
        Assert.True(copySource.IsPlaying);
    }

    [Fact]
    public void Play_without_music_on_the_phone_shows_a_short_toast_instead()
    {
        using var f = new MusicFixture(PlatformProfile.Android);
        f.Music.Play();
        f.Host.Step();
        Assert.Equal(SelectMusic.NoMusicMessage, f.Toast());
        Assert.Empty(f.Notices());
    }

    [Fact]
    public void Buttons_follow_playback_every_frame_and_switch_back_at_the_end_of_the_track()
    {
        using var f = new MusicFixture();
        AssertStopped(f);

        f.Source.Clip = MusicFixture.Tone(1f);
        f.Music.Play();
        f.Host.Step();
        Assert.True(f.Source.IsPlaying);
        Assert.False(f.PlayButton.Interactable);
        Assert.Equal(SelectMusic.InactiveColor, f.PlayImage.Color);
        Assert.True(f.StopButton.Interactable);
        Assert.Equal(SelectMusic.ActiveColor, f.StopImage.Color);
        Assert.Equal(Color.FromHex("#FB1B4D"), SelectMusic.ActiveColor);

        // 1.1 s runs past the 1 s tone, so the buttons must switch back without anyone calling
        // Stop.
        f.Host.Advance(1.1);
        Assert.False(f.Source.IsPlaying);
        AssertStopped(f);
        // Goes through the buttons from here on instead of the Music methods, so their wiring is
        // covered as well.
        Assert.True(f.PlayButton.Click());
        f.Host.Step();
        Assert.True(f.Source.IsPlaying);
        Assert.True(f.StopButton.Click());
        f.Host.Step();
        AssertStopped(f);
    }

    /// <summary>
    /// Stopped means that Play can be clicked and has the active colour, while Stop is disabled and
    /// an opaque mid grey.
    /// </summary>
    private static void AssertStopped(MusicFixture f)
    {
        Assert.True(f.PlayButton.Interactable);
        Assert.Equal(SelectMusic.ActiveColor, f.PlayImage.Color);
        Assert.False(f.StopButton.Interactable);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), f.StopImage.Color);
    }

    [Fact]
    public void Play_while_playing_does_not_restart_the_music()
    {
        using var f = new MusicFixture();
        f.Source.Clip = MusicFixture.Tone(10f);
        f.Music.Play();
        f.Host.Advance(2);
        float before = f.Source.Time;
        Assert.InRange(before, 1.9f, 2.1f);
        f.Music.Play();
        f.Host.Step();
        // A restart would put the time near 0 after one frame, well below the roughly 2 s measured
        // before.
        Assert.True(f.Source.Time > before);
    }

    [Fact]
    public void Five_seconds_into_a_ten_second_clip_show_half_way_and_the_slider_spans_the_clip()
    {
        using var f = new MusicFixture();
        f.Source.Clip = MusicFixture.Tone(10f);
        f.Music.Play();
        // Play itself sets the slider's range, before any frame runs. The slider counts in
        // seconds, so 5 s of 10 s gives a value of 5 and a progress of 0.5.
        Assert.Equal(10f, f.Slider.MaxValue, 3);
        f.Host.Advance(5);
        Assert.Equal("50%", f.Percentage.Value);
        Assert.Equal(5f, f.Slider.Value, 1);
        Assert.Equal(0.5f, f.Music.progress, 2);
    }

    [Theory]
    [InlineData(425, "42%")] // 42.5 % goes to the even neighbour
    [InlineData(435, "44%")]
    [InlineData(426, "43%")]
    [InlineData(0, "0%")]
    [InlineData(999, "100%")]
    public void The_percentage_rounds_halves_to_even(int playedSamples, string expected)
    {
        using var f = new MusicFixture();
        f.Source.Clip = MusicFixture.Tone(1f, rate: 1000); // 1000 samples: one sample is 0.1 %
        // The position is set without playing, so the frame below cannot move it. For example 425
        // of 1000 samples is 42.5 %, shown as 42%, while 435 is 43.5 %, shown as 44%.
        f.Source.TimeSamples = playedSamples;
        f.Host.Step();
        Assert.Equal(expected, f.Percentage.Value);
        Assert.Equal(playedSamples / 1000f, f.Music.progress);
    }

    /// <summary>
    /// Percent takes a fraction, hence the division by 100. Values below 0 give 0, values above 1
    /// give 100, and NaN gives 0 instead of an arbitrary number.
    /// </summary>
    [Theory]
    [InlineData(42.5f, 42)]
    [InlineData(43.5f, 44)]
    [InlineData(-3f, 0)]
    [InlineData(250f, 100)]
    [InlineData(float.NaN, 0)]
    public void Percentages_are_clamped_and_rounded_half_to_even(float percent, int expected) =>
        Assert.Equal(expected, PercentageText.Percent(percent / 100f));

    [Fact]
    public void Progress_is_zero_without_a_clip_and_the_percentage_is_left_alone()
    {
        using var f = new MusicFixture();
        // A marker text, which shows that frames without a clip do not write the label.
        f.Percentage.Value = "—";
        f.Host.Step(3);
        Assert.Equal(0f, f.Music.progress);
        Assert.Equal("—", f.Percentage.Value);
    }

    [Fact]
    public void The_windows_profile_plays_through_the_player_and_counts_its_whole_seconds()
    {
        using var f = new MusicFixture(PlatformProfile.Windows);
        var path = f.WriteMusic("four and a half.mp3", 4.5f);
        f.Player.TargetFile = path;
        Assert.Equal(path, f.Player.TargetFile);
        f.Music.Play(); // asked while loading: plays once the file has decoded
        f.WaitFor(() => f.Player.IsPlaying);
        // Called again with the file loaded, so the length is known: 4.5 s counts as 4 whole
        // seconds for the slider.
        f.Music.Play();
        Assert.Equal(4f, f.Slider.MaxValue);
        // Waiting for playback may already have used some frames, so the two seconds are measured
        // from here.
        float start = f.Source.Time;
        f.Host.Advance(2);
        Assert.InRange(f.Slider.Value, start + 1.9f, start + 2.1f);
        // The fraction is the position over the whole seconds: 2 s of 4 s.
        Assert.Equal(PercentageText.Of(f.Source.Time / 4f), f.Percentage.Value);
        Assert.False(f.PlayButton.Interactable);

        f.Music.Stop();
        f.Host.Step();
        Assert.False(f.Player.IsPlaying);
        Assert.True(f.PlayButton.Interactable);
    }

    [Fact]
    public void The_screen_is_kept_awake_and_quitting_stops_the_music()
    {
        using var f = new MusicFixture();
        Assert.Equal(ScreenSleep.NeverSleep, ScreenSleep.For(f.World).SleepTimeout);
        f.Source.Clip = MusicFixture.Tone(5f);
        f.Music.Play();
        f.Host.Step();
        Assert.True(f.Source.IsPlaying);
        // The stop must happen inside the quit notification, as no frame runs before the check.
        f.World.NotifyQuit();
        Assert.False(f.Source.IsPlaying);
    }
}
