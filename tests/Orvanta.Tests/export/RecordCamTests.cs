/*
 * Drives RecordCam through whole recordings on the headless editor, with recorders that count what
 * they are given. A test sets the music, answers the save panel through Start, and advances the
 * world's time until the music ends or StopRecording is called. Stopping disposes the recorder,
 * but the video is delivered only after the test calls Finish on it, which lets tests look at the
 * state in between. Notices in the log tell whether the delivery went well.
 */
using Orvanta.Engine;
using Orvanta.Export;
using Orvanta.Music;
using Orvanta.Scene;

namespace Orvanta.Tests.Export;

/// <summary>The real-time recording's sequence on the headless editor, with a stand-in recorder.</summary>
public sealed class RecordCamTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orvanta-export-" + Guid.NewGuid().ToString("N"));
    private readonly StandInRecorders _recorders;
    private World World => _host.World;
    private RecordCam Record => World.FindObjectsOfType<RecordCam>().Single();
    private SelectMusic Music => World.FindObjectsOfType<SelectMusic>().Single();
    private AddObjects Registry => World.FindObjectsOfType<AddObjects>().Single();

    public RecordCamTests() : this(PlatformProfile.Desktop) { }

    private RecordCamTests(PlatformProfile profile)
    {
        _host = new HeadlessHost(profile);
        Directory.CreateDirectory(_folder);
        _recorders = new StandInRecorders(_folder);
        AppScreens.Register(World);
        World.Screens.Load(AppScreens.Main);
        _host.Step();
        // The start music is cleared after the screen's first step and one more step follows, so
        // that the tests begin with music of their own choosing.
        Music.StartMusicPath = null;
        _host.Step();
        World.Services.Set<IMediaRecorders>(_recorders);
        Record.videoWidth = 640;
        Record.videoHeight = 360;
    }

    /// <summary>A tone of <paramref name="seconds"/> as the music, loaded and ready.</summary>
    private void UseMusic(double seconds)
    {
        int rate = World.Audio.OutputSampleRate;
        var clip = AudioClip.Create("tone", (int)(seconds * rate), 2, rate);
        Music.source!.Clip = clip;
    }

    /// <summary>
    /// Looks at the parent's children from index 3 on. The first three are not part of the
    /// composition, and a recording leaves their colliders alone.
    /// </summary>
    private List<BoxCollider> ComposedColliders()
    {
        var parent = Registry.ParentObject!;
        var all = new List<BoxCollider>();
        for (int i = 3; i < parent.ChildCount; i++) parent.GetChild(i).SceneObject.GetComponents(all);
        return all;
    }

    /// <summary>
    /// The panel's answer is given before the recording starts, because StartRecording asks for the
    /// path. An empty answer stands for the user cancelling.
    /// </summary>
    private void Start(string answer)
    {
        if (answer == "") _host.FilePanels.Cancel(); else _host.FilePanels.Answer(answer);
        Record.StartRecording();
    }

    /// <summary>
    /// Counts the notices with this title by their log entries, so a test can also tell that one
    /// was shown exactly once.
    /// </summary>
    private int Notices(string title) => _host.Log.Entries.Count(e => e.Message.Contains($"Notice \"{title}\"", StringComparison.Ordinal));

    /// <summary>The finished video is moved on a worker; its notice says when that is over.</summary>
    private void WaitForDelivery() => _host.WaitFor(() => Notices(RecordCam.SuccessTitle) + Notices("Error") > 0);

    [Fact]
    public void A_cancelled_save_panel_changes_nothing()
    {
        UseMusic(3);
        var label = Record.VideoFileName!;
        // A known text in the label shows whether the cancelled start wrote a file name into it.
        label.Value = "before";
        Start("");
        _host.Step(3);

        Assert.Empty(_recorders.Made);
        Assert.False(Record.IsRecording);
        Assert.All(ComposedColliders(), c => Assert.True(c.Enabled));
        // Assert.All passes on an empty list, so this makes sure there were colliders to check.
        Assert.NotEmpty(ComposedColliders());
        Assert.True(Record.Borders!.ActiveSelf);
        Assert.False(Record.RenderingScreen!.ActiveSelf);
        Assert.Equal("before", label.Value);
        Assert.False(Music.source!.IsPlaying);
    }

    [Fact]
    public void Recording_turns_off_the_composed_objects_colliders_and_the_end_of_the_music_turns_them_back_on()
    {
        UseMusic(8);
        // A collider on the parent's first child, outside the composed objects, which has to stay
        // enabled during the recording.
        var anchor = Registry.ParentObject!.GetChild(0).SceneObject.AddComponent<BoxCollider>();
        var target = Path.Combine(_folder, "out", "clip.mp4");
        Start(target);

        Assert.True(Record.IsRecording);
        Assert.True(Music.source!.IsPlaying);
        Assert.All(ComposedColliders(), c => Assert.False(c.Enabled));
        Assert.True(anchor.Enabled);
        Assert.False(Record.Borders!.ActiveSelf);
        Assert.True(Record.RenderingScreen!.ActiveSelf);
        Assert.Equal("clip.mp4", Record.VideoFileName!.Value);
        var recorder = _recorders.Made.Single();
        Assert.Equal((640, 360, 30, 5_909_760, 3), (recorder.Settings.Width, recorder.Settings.Height, recorder.Settings.FrameRate, recorder.Settings.VideoBitRate, recorder.Settings.KeyFrameInterval));
        Assert.Equal((World.Audio.OutputSampleRate, 2), (recorder.Settings.SampleRate, recorder.Settings.Channels));

        // The music lasts 8 seconds: at 7.9 the recording still runs, and at 8.2 it has noticed
        // the end and stopped by itself.
        _host.Advance(7.9);
        Assert.True(Record.IsRecording);
        _host.Advance(0.3);
        Assert.False(Record.IsRecording);
        Assert.All(ComposedColliders(), c => Assert.True(c.Enabled));
        Assert.True(Record.Borders.ActiveSelf);
        Assert.False(Record.RenderingScreen.ActiveSelf);
        Assert.Equal(1, recorder.Disposals);
        // 30 pictures a second of the world's time, and the sound of the music.
        Assert.InRange(recorder.FramesCommitted, 8.0 * 30 - 1, 8.2 * 30 + 1);
        Assert.InRange(recorder.SamplesCommitted / (double)World.Audio.OutputSampleRate, 7.9, 8.3);

        // The recorder is already disposed, but its video is not complete until this call. Only
        // then can the file be moved to the target, whose "out" folder the test never made.
        recorder.Finish();
        WaitForDelivery();
        Assert.True(File.Exists(target));
        Assert.Equal(1, Notices(RecordCam.SuccessTitle));
        Assert.Contains(_host.Log.Entries, e => e.Message == RecordCam.SavedLogPrefix + target);
    }

    [Fact]
    public void Music_that_ends_within_the_first_five_seconds_is_still_noticed()
    {
        UseMusic(2);
        Start(Path.Combine(_folder, "short.mp4"));
        // At 3 seconds the 2-second music is over but the recording still runs. At 5.2 it has
        // stopped, so the end is noticed once the first five seconds have passed.
        _host.Advance(3);
        Assert.False(Music.source!.IsPlaying);
        Assert.True(Record.IsRecording);
        _host.Advance(2.2);
        Assert.False(Record.IsRecording);
        Assert.Equal(1, _recorders.Made.Single().Disposals);
    }

    [Fact]
    public void Stopping_before_the_end_stops_the_music_and_the_later_check_does_nothing()
    {
        UseMusic(20);
        Start(Path.Combine(_folder, "early.mp4"));
        _host.Advance(6);
        Record.StopRecording();
        Assert.False(Music.source!.IsPlaying);
        Assert.False(Record.IsRecording);
        // The user plays the music again: the first recording's check must not end anything now.
        Music.Play();
        _host.Advance(2);
        Assert.True(Music.source.IsPlaying);
        Assert.Equal(1, _recorders.Made.Single().Disposals);
    }

    [Fact]
    public void Without_an_audio_source_the_video_has_no_sound_track()
    {
        UseMusic(3);
        // With no source to record, the settings carry a sample rate and channel count of zero,
        // and no samples reach the recorder.
        Record.audiosource = null;
        Start(Path.Combine(_folder, "silent.mp4"));
        var settings = _recorders.Made.Single().Settings;
        Assert.Equal((0, 0), (settings.SampleRate, settings.Channels));
        _host.Advance(1);
        Assert.Equal(0, _recorders.Made.Single().SamplesCommitted);
    }

    [Fact]
    public void A_second_start_while_recording_makes_no_second_recorder()
    {
        UseMusic(10);
        Start(Path.Combine(_folder, "one.mp4"));
        Start(Path.Combine(_folder, "two.mp4"));
        Assert.Single(_recorders.Made);
    }

    [Fact]
    public void From_the_stop_until_the_file_is_delivered_the_export_view_shows_it_finishing_and_no_new_recording_starts()
    {
        UseMusic(10);
        // The export view is opened first, since it is where the finishing state and its title are
        // shown.
        World.Find("ExportBtn")!.GetComponent<Button>()!.Click();
        Start(Path.Combine(_folder, "one.mp4"));
        _host.Step(2);
        Record.StopRecording();
        Record.StopRecording(); // the Stop button pressed again while the file is finished
        var view = World.FindObjectsOfType<ExportView>(includeInactive: true).Single();
        _host.Step();
        Assert.True(Record.IsFinishing && view.Busy, "the recording is not shown as finishing");
        Assert.StartsWith("Finishing one.mp4", view.ProgressTitle!.Value);
        // The panel is answered again, yet the count stays at one: a recording that is still
        // finishing blocks a new one.
        Start(Path.Combine(_folder, "two.mp4"));
        Assert.Single(_recorders.Made);

        _recorders.Made[0].Finish();
        WaitForDelivery();
        _host.Step();
        Assert.False(Record.IsFinishing || view.Busy, "the view stays busy after the delivery");
        Assert.True(File.Exists(Path.Combine(_folder, "one.mp4")));
    }

    [Fact]
    public void A_video_that_cannot_be_moved_is_kept_and_the_error_notice_says_where()
    {
        UseMusic(1);
        // A file takes the place of the target's folder, so the move has to fail whatever rights
        // the user has.
        var blocked = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocked, "a file where the folder should be");
        Start(Path.Combine(blocked, "video.mp4"));
        Record.StopRecording();
        var recorder = _recorders.Made.Single();
        recorder.Finish();
        WaitForDelivery();
        Assert.Equal(0, Notices(RecordCam.SuccessTitle));
        var error = _host.Log.Entries.Single(e => e.Message.Contains("Notice \"Error\"", StringComparison.Ordinal));
        // The notice must name the place where the recorder left the video, as the user has no
        // other way to find it after the failed move.
        Assert.Contains(Path.Combine(_folder, "recording0.mp4"), error.Message);
        Assert.True(File.Exists(Path.Combine(_folder, "recording0.mp4")));
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
