/*
 * Runs the renderer inside a headless editor and checks its frame clock, the music position, the
 * finished file, the export view and cancelling. A test usually puts a generated tone on the music
 * source, starts a small render and steps the host until the renderer stops or the Finished
 * handler overwrites _result. Without a tone there is no music and Begin refuses, so UseTone has
 * to come first. Output goes to a temporary folder of the test's own, which Dispose removes after
 * the host.
 */
using Orvanta.Engine;
using Orvanta.Export;
using Orvanta.Music;
using Orvanta.Testing;

namespace Orvanta.Tests.Export;

/// <summary>The fast renderer on the headless editor: its fixed clock, its files (checked with ffprobe), cancelling.</summary>
public sealed class VideoRendererTests : IDisposable
{
    /// <summary>
    /// With no demo track the music source starts empty, so a test decides the length of its render
    /// through UseTone.
    /// </summary>
    private readonly HeadlessHost _host = AppHost.Start(AppScreens.Main, demoTrack: false);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orvanta-render-" + Guid.NewGuid().ToString("N"));
    private World World => _host.World;
    private VideoRenderer Renderer => World.FindObjectsOfType<VideoRenderer>().Single();
    private SelectMusic Music => World.FindObjectsOfType<SelectMusic>().Single();
    /// <summary>
    /// Starts as a text because null is itself an outcome: a cancelled render finishes with null, a
    /// completed one with its path. Waits compare against this exact text, so a test that renders
    /// twice must set it back, or the second wait returns at once.
    /// </summary>
    private string? _result = "not finished";

    public VideoRendererTests()
    {
        Directory.CreateDirectory(_folder);
        Renderer.Finished += path => _result = path;
    }

    private void UseTone(double seconds)
    {
        // The clip is made at the output rate so that its sample positions can be compared with
        // frame times directly: one second is exactly rate samples per channel. The array holds
        // twice that many floats, left and right interleaved with the same value.
        int rate = World.Audio.OutputSampleRate;
        var clip = AudioClip.Create("tone", (int)(seconds * rate), 2, rate);
        var data = new float[clip.Samples * 2];
        for (int i = 0; i < clip.Samples; i++) data[2 * i] = data[2 * i + 1] = 0.4f * MathF.Sin(2 * MathF.PI * 330 * i / rate);
        clip.SetData(data, 0);
        Music.source!.Clip = clip;
    }

    private static RenderRequest Request(int fps = 30) => new(320, 180, fps, 2_000_000) { WindowInterval = double.PositiveInfinity };

    /// <summary>
    /// A missing Recordings folder counts as empty, because listing a folder that does not exist
    /// would throw.
    /// </summary>
    private List<string> RecordingsLeft() =>
        Directory.Exists(Path.Combine(World.Paths.PersistentDataPath, "Recordings"))
            ? Directory.GetFileSystemEntries(Path.Combine(World.Paths.PersistentDataPath, "Recordings")).ToList() : new();

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void Frame_n_runs_at_n_over_the_rate_with_the_music_exactly_that_far(int fps)
    {
        UseTone(1);
        var seen = new List<(double Time, int Samples)>();
        double start = 0;
        // The handler is attached before Begin so that no frame is missed. It captures the
        // variable start, not its value, so the start time assigned after Begin is the one
        // subtracted when frames are stepped.
        World.FrameEnded += () => { if (Renderer.IsRendering) seen.Add((World.Clock.Now - start, Music.source!.TimeSamples)); };
        Assert.True(Renderer.Begin(Request(fps), Path.Combine(_folder, "clock.mp4")));
        start = World.Offline!.StartTime;
        _host.StepUntil(() => !Renderer.IsRendering, 200);

        int rate = World.Audio.OutputSampleRate;
        // The first entry is the frame the render began in; then one per video frame.
        var frames = seen.Skip(1).ToList();
        // One second of music gives as many video frames as the rate: 30 or 60.
        Assert.Equal(fps, frames.Count);
        for (int n = 0; n < frames.Count; n++)
        {
            // At 30 frames a second, frame 15 must stand at 0.5 s. The music position below
            // multiplies before it divides, so rounding down happens once per position and does
            // not add up over the frames.
            Assert.Equal((double)n / fps, frames[n].Time, 9);
            Assert.Equal(n * rate / fps, frames[n].Samples);
        }
    }

    [Fact]
    public void A_part_steps_its_warm_up_unseen_and_then_shows_the_whole_videos_frames_with_their_sound_lossless()
    {
        // Twelve seconds at 30 frames a second are 360 frames, 120 for each of three segments.
        // Index 2 counts from zero and so gives frames 240 to 359; the warm-up is 5 * 30 = 150
        // frames, and 240 - 150 = 90.
        UseTone(12);
        var seen = new List<(double VideoTime, int Samples)>();
        // VideoSeconds is the time in the whole video, not in the part, so the first warm-up frame
        // reads 3 s. IsRendering is tested first because Offline is null when no render was
        // started.
        World.FrameEnded += () => { if (Renderer.IsRendering) seen.Add((World.Offline!.VideoSeconds, Music.source!.TimeSamples)); };
        var target = Path.Combine(_folder, "part2.mp4");
        // The second of three segments is frames 240 to 359; its warm-up of 5 s begins at frame 90.
        Assert.True(Renderer.Begin(Request() with { Segment = new VideoSegment(2, 3) }, target));
        _host.WaitFor(() => _result != "not finished", 60);

        int rate = World.Audio.OutputSampleRate;
        var frames = seen.Skip(1).ToList();
        // 150 warm-up frames and 120 shown ones are stepped, after the entry for the frame the
        // render began in is skipped.
        Assert.Equal(150 + 120, frames.Count);
        for (int k = 0; k < frames.Count; k++)
        {
            Assert.Equal((90.0 + k) / 30, frames[k].VideoTime, 9);
            Assert.Equal((90 + k) * rate / 30, frames[k].Samples);
        }
        var probe = MediaProbe.Of(target);
        // Of the 270 stepped frames 120 reach the file, so the warm-up is left out of the picture.
        // The sound is cut to match: 120 / 30 = 4 s.
        Assert.Equal((120L, "alac"), (probe.VideoFrames, probe.AudioCodec));
        Assert.Equal(4, probe.AudioDuration, 3);
    }

    [Fact]
    public void After_a_render_the_export_view_shows_the_videos_full_path_and_show_in_folder_opens_its_folder()
    {
        var view = World.FindObjectsOfType<ExportView>(includeInactive: true).Single();
        Assert.False(view.LastExportSection!.ActiveSelf);
        UseTone(0.5);
        var target = Path.Combine(_folder, "shown.mp4");
        Assert.True(Renderer.Begin(Request(), target));
        _host.WaitFor(() => _result != "not finished", 60);
        _host.Step();

        Assert.True(view.LastExportSection.ActiveSelf);
        Assert.Equal($"Saved as {target}", view.LastExportPath!.Value);
        view.ShowInFolder();
        // The service is a recording opener here, so the call can be checked. It must have been
        // given the containing folder, not the video's path, and just once.
        Assert.Equal([_folder], ((RecordedFolderOpener)World.Services.Get<IFolderOpener>()).Shown);

        // A render that is cancelled keeps the last video on show.
        _result = "not finished";
        Assert.True(Renderer.Begin(Request(), Path.Combine(_folder, "cancelled.mp4")));
        Renderer.Cancel();
        _host.WaitFor(() => _result != "not finished", 60);
        _host.Step();
        Assert.Equal($"Saved as {target}", view.LastExportPath.Value);
        // The label goes back to the earlier video's name; with no earlier video, a cancelled
        // render leaves it blank.
        Assert.Equal("shown.mp4", Renderer.FileNameLabel!.Value);
    }

    [Fact]
    public void A_render_gives_a_file_with_every_frame_and_the_whole_mix()
    {
        UseTone(2);
        var target = Path.Combine(_folder, "out.mp4");
        Assert.True(Renderer.Begin(Request(), target));
        _host.WaitFor(() => _result != "not finished", 60);

        Assert.Equal(target, _result);
        var probe = MediaProbe.Of(target);
        // Two seconds at 30 frames a second make the 60 frames expected here.
        Assert.Equal(("h264", "yuv420p", "30/1", 320, 180, 60L), (probe.VideoCodec, probe.PixelFormat, probe.FrameRate, probe.Width, probe.Height, probe.VideoFrames));
        Assert.Equal(("aac", World.Audio.OutputSampleRate, 2), (probe.AudioCodec, probe.AudioSampleRate, probe.AudioChannels));
        // The sound may differ from two seconds by one video frame either way, about 1.967 to
        // 2.033 s.
        Assert.InRange(probe.AudioDuration, 2 - 1 / 30.0, 2 + 1 / 30.0);
        Assert.Empty(RecordingsLeft());
        // The world runs on real time again, with the music stopped.
        Assert.False(World.Clock.IsHeld);
        Assert.False(Music.source!.IsPlaying);
    }

    [Fact]
    public void A_cancelled_render_leaves_no_file_and_says_so()
    {
        UseTone(5);
        var target = Path.Combine(_folder, "cancelled.mp4");
        Assert.True(Renderer.Begin(Request(), target));
        // Twenty steps fall well short of the 150 frames that five seconds need, so the cancel
        // arrives in the middle of the render.
        _host.Step(20);
        Renderer.Cancel();
        _host.Step(5);

        Assert.Null(_result);
        Assert.False(File.Exists(target));
        // Nothing was written: no file name is left on show.
        Assert.Equal("", Renderer.FileNameLabel!.Value);
        Assert.Empty(RecordingsLeft());
        // Both texts must be in the same log entry, so an unrelated notice does not satisfy the
        // check.
        Assert.Contains(_host.Log.Entries, e => e.Message.Contains("Notice \"Info\"", StringComparison.Ordinal) && e.Message.Contains("cancelled"));
        Assert.False(World.Clock.IsHeld);
    }

    [Fact]
    public void While_a_render_runs_the_export_view_shows_its_progress_and_offers_no_second_start()
    {
        UseTone(3);
        var view = World.FindObjectOfType<ExportView>(includeInactive: true)!;
        var record = World.FindObjectOfType<RecordCam>()!;
        World.FindObjectOfType<Orvanta.Screens.SidePanelSwitch>()!.Show(view.SceneObject);
        _host.Step();
        Assert.True(Renderer.Begin(Request(), Path.Combine(_folder, "busy.mp4")));
        _host.Step(10);
        Assert.False(view.SettingsSection!.ActiveSelf);
        Assert.True(view.ProgressSection!.ActiveSelf);
        Assert.True(record.RenderingScreen!.ActiveSelf);
        Assert.Contains("Rendering busy.mp4", view.ProgressTitle!.Value);
        // Queues an answer that a second start would use up by asking for a file name. It is still
        // pending after Record and Render, which shows that neither opened a file panel.
        _host.FilePanels.Answer(Path.Combine(_folder, "second.mp4"));
        view.Record();
        view.Render();
        Assert.False(record.IsRecording);
        Assert.Equal(1, _host.FilePanels.Pending);
        view.Stop();
        _host.Step(2);
        Assert.True(view.SettingsSection.ActiveSelf);
        Assert.False(record.RenderingScreen.ActiveSelf);
    }

    [Fact]
    public void The_export_views_start_and_end_choose_the_part_of_the_music_and_a_wrong_time_is_marked()
    {
        UseTone(3);
        var view = World.FindObjectOfType<ExportView>(includeInactive: true)!;
        view.SizeList!.Value = 0;
        view.StartBox!.Text = "2";
        view.EndBox!.Text = "1";
        // A range from 2 s to 1 s is refused before a file is asked for: no render begins and no
        // panel is left pending.
        view.Render();
        Assert.False(Renderer.IsBusy);
        Assert.Equal(0, _host.FilePanels.Pending);
        var endMessage = view.EndBox.GetComponent<Orvanta.Settings.FieldMessage>()!;
        Assert.Equal("The end must come after the start.", endMessage.Shown);

        // Mending the start alone makes the range good: the end box is no longer marked.
        view.StartBox.Text = "0:00.5";
        // The range is now 0.5 s to 1 s. Editing the start checks the end again, so its message
        // goes without the end box being touched.
        Assert.Equal((null, false), (endMessage.Shown, view.EndBox.IsMarked));
        // A mark the next render no longer finds (the text set without an edit) goes away there.
        view.EndBox.Text = "0:00.2";
        view.Render();
        Assert.Equal("The end must come after the start.", endMessage.Shown);
        // Setting the text without notifying raises no edit, so the mark stays until Render checks
        // the range itself.
        view.EndBox.SetTextWithoutNotify("1.5");
        _host.FilePanels.Answer(Path.Combine(_folder, "range.mp4"));
        view.Render();
        Assert.True(Renderer.IsRendering);
        Assert.Equal((null, false), (endMessage.Shown, view.EndBox.IsMarked));
        // From 0.5 s to 1.5 s is one second, which is 30 frames at the rate the view uses here.
        Assert.Equal(30, Renderer.Progress.Frames);
        view.Stop();
    }

    [Fact]
    public void Without_music_nothing_starts_and_the_notice_says_why()
    {
        Assert.False(Renderer.Begin(Request(), Path.Combine(_folder, "none.mp4")));
        Assert.False(Renderer.IsBusy);
        Assert.Null(World.Offline);
        Assert.Contains(_host.Log.Entries, e => e.Message.Contains(SelectMusic.NoMusicMessage));
    }

    public void Dispose()
    {
        _host.Dispose();
        // An IOException, such as a file still in use, is swallowed so that leftover files do not
        // fail a test that has passed; other exceptions still surface.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
