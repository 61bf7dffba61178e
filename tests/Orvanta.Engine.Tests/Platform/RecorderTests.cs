/*
 * Runs recordings through `FfmpegRecorders` into a temporary folder and inspects what is left
 * there. A test creates a recorder, commits frames, and ends it with `Dispose` to keep the
 * recording or `Cancel` to drop it. The finished and failed callbacks fill `_finished`, `_failed`
 * and `_completions`. They come by way of the host's `NextFrameQueue`, so a test has to let the
 * host run, with `WaitForEnd` or `Step`, before it looks at them.
 */
using Orvanta.Testing;

namespace Orvanta.Engine.Tests.Platform;

/// <summary>The ffmpeg recorder on real files, checked with ffprobe.</summary>
public sealed class RecorderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TempFolder _folder = new();
    private string? _finished, _failed;
    /// <summary>
    /// Counts the calls, since `_finished` alone would look the same after a second completion.
    /// </summary>
    private int _completions;

    private FfmpegRecorders Recorders(Func<string, string?>? environment = null) =>
        new(_folder.Path, _host.World.Services.Get<NextFrameQueue>(), _host.Log, _host.World.Identity, environment);

    private IMediaRecorder Create(RecorderSettings settings, FfmpegRecorders? recorders = null) =>
        (recorders ?? Recorders()).CreateRecorder(settings, path => { _finished = path; _completions++; }, reason => _failed = reason);

    /// <summary>
    /// The last argument is the key frame spacing in seconds, which the first test checks as key
    /// frames at 0 and 3.
    /// </summary>
    private static RecorderSettings Settings(int sampleRate = 48000, int channels = 2, int bitRate = 5_909_760) =>
        new(640, 360, 30, sampleRate, channels, bitRate, 3);

    /// <summary>
    /// Busy pictures, blocks of noise that change every frame over a moving ramp (the encoder needs
    /// more than the bit rate for them, so it spends all of it), each after its frame's share of a tone when the recording has sound, as the inputs send them.
    /// </summary>
    private static void CommitBusyFrames(IMediaRecorder recorder, int frames)
    {
        var s = recorder.Settings;
        var picture = new byte[s.FrameBytes];
        // A fixed seed gives the same pictures on each run, so the measured bit rate does not vary
        // with the input.
        var random = new Random(7);
        // At 48000 Hz and 30 frames a second this is 1600 samples per channel, or 3200 floats in
        // stereo. Without sound both numbers are 0 and the buffer is empty.
        int channels = s.AudioChannelCount, perFrame = s.SampleRate / s.FrameRate;
        var sound = new float[perFrame * channels];
        for (int f = 0; f < frames; f++)
        {
            if (s.HasAudio)
            {
                // The phase runs on from `f * perFrame`, so the tone continues across frames
                // without a jump.
                for (int i = 0; i < perFrame; i++)
                    for (int c = 0; c < channels; c++) sound[i * channels + c] = 0.3f * MathF.Sin(2 * MathF.PI * 440 * (f * perFrame + i) / s.SampleRate);
                recorder.CommitSamples(sound);
            }
            // Works in 4 by 4 blocks, so width and height must be multiples of 4; otherwise `Fill`
            // would run past the end of a row. 640 by 360 gives 160 by 90 blocks.
            for (int by = 0; by < s.Height; by += 4)
                for (int bx = 0; bx < s.Width; bx += 4)
                {
                    // The noise is 0 to 63 and the ramp 0 to 191, so the sum is at most 254 and
                    // fits a byte. At `bx` 100 in frame 12 the ramp is 196 % 192 = 4.
                    byte value = (byte)(random.Next(64) + (bx + f * 8) % 192);
                    for (int y = by; y < by + 4; y++) picture.AsSpan(y * s.Width + bx, 4).Fill(value);
                }
            // The luma plane takes the first 640 * 360 = 230400 bytes; the colour planes behind it
            // are filled with plain noise.
            random.NextBytes(picture.AsSpan(s.Width * s.Height));
            recorder.CommitFrame(picture);
        }
    }

    /// <summary>
    /// Waits for either outcome, so a failed recording ends the wait at once instead of running
    /// into the 60 second limit.
    /// </summary>
    private void WaitForEnd() => _host.WaitFor(() => _finished is not null || _failed is not null, 60);

    [Theory]
    [InlineData(48000, 2)]
    [InlineData(0, 0)]
    public void A_finished_recording_is_h264_yuv420p_at_30_frames_a_second_with_the_sound_asked_for(int sampleRate, int channels)
    {
        var recorder = Create(Settings(sampleRate, channels));
        // 120 frames at 30 a second make the 4 seconds that the durations below are checked
        // against.
        CommitBusyFrames(recorder, 120);
        recorder.Dispose();
        WaitForEnd();

        Assert.Null(_failed);
        var probe = MediaProbe.Of(_finished!);
        Assert.Equal(("h264", "yuv420p", "30/1", 640, 360), (probe.VideoCodec, probe.PixelFormat, probe.FrameRate, probe.Width, probe.Height));
        Assert.Equal(120, probe.VideoFrames);
        Assert.Equal(4.0, probe.VideoDuration, 2);
        if (sampleRate > 0)
        {
            Assert.Equal(("aac", 48000, 2), (probe.AudioCodec, probe.AudioSampleRate, probe.AudioChannels));
            // The sound may differ from the picture's length by one frame's time, 1/30 second.
            Assert.InRange(probe.AudioDuration, 4 - 1 / 30.0, 4 + 1 / 30.0);
        }
        else Assert.Null(probe.AudioCodec);
        // Key frames every 3 seconds, and no others.
        Assert.Equal(new[] { 0.0, 3.0 }, MediaProbe.KeyFrameTimes(_finished!).Select(t => Math.Round(t, 3)));
        // Over a few seconds the encoder's one-second buffer lets the average run a little above the rate.
        Assert.InRange(probe.VideoBitRate, 5_909_760 * 0.9, 5_909_760 * 1.1);
        Assert.Equal(1, _completions);
        Assert.Equal(new[] { _finished }, Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void A_repeated_picture_counts_as_that_many_frames()
    {
        var recorder = Create(Settings(0, 0));
        var picture = new byte[recorder.Settings.FrameBytes];
        // One call with a count of 4 and one with the default of 1 make 5 frames.
        recorder.CommitFrame(picture, 4);
        recorder.CommitFrame(picture);
        Assert.Equal(5, recorder.FramesCommitted);
        recorder.Dispose();
        WaitForEnd();
        Assert.Equal(5, MediaProbe.Of(_finished!).VideoFrames);
    }

    [Fact]
    public void A_recording_sweeps_the_sound_folders_that_killed_recordings_left_and_keeps_those_of_running_ones()
    {
        // `true` exits at once, which yields the id of a process that has ended.
        using var ended = System.Diagnostics.Process.Start("true")!;
        ended.WaitForExit();
        string Folder(string owner) => Directory.CreateDirectory(_folder[FfmpegRecorder.SoundFolderPrefix + owner]).FullName;
        var killed = Folder($"{ended.Id}-0123456789abcdef");
        // The owner's process id stands at the start of the name. Id 1 is the system's first
        // process and is running, so this folder must stay.
        var running = Folder("1-0123456789abcdef");
        var ours = Folder($"{Environment.ProcessId}-0123456789abcdef");
        // Has the prefix but no process id after it, so the sweep must not take it for a
        // recorder's folder.
        var notOurs = Folder("sketches");

        var recorder = Create(Settings());
        recorder.Cancel();

        Assert.False(Directory.Exists(killed));
        Assert.True(Directory.Exists(running) && Directory.Exists(ours) && Directory.Exists(notOurs));
    }

    [Fact]
    public void A_cancelled_recording_leaves_no_file_and_calls_nothing()
    {
        var recorder = Create(Settings());
        CommitBusyFrames(recorder, 10);
        recorder.Cancel();
        // Lets queued callbacks run; without these frames the null checks below would pass even if
        // a callback were still waiting.
        _host.Step(5);

        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path));
        Assert.Null(_finished);
        Assert.Null(_failed);
        Assert.Throws<RecorderException>(() => recorder.CommitFrame(new byte[recorder.Settings.FrameBytes]));
    }

    [Theory]
    [InlineData(641, 360, "odd")]
    [InlineData(0, 360, "positive")]
    [InlineData(640, 0, "positive")]
    public void Sizes_that_cannot_be_encoded_are_refused_before_ffmpeg_starts(int width, int height, string reason)
    {
        // The three rows cover an odd width, a zero width and a zero height. The exception must
        // come from creating the recorder, before a frame is committed.
        var e = Assert.Throws<RecorderException>(() => Create(Settings() with { Width = width, Height = height }));
        Assert.Contains(reason, e.Message);
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path));
    }

    [Fact]
    public void Without_ffmpeg_the_recording_does_not_start_and_says_what_to_install()
    {
        // Points `PATH` at a folder that was not created and leaves other variables unset, so
        // ffmpeg is not found even on a machine that has it.
        var recorders = Recorders(name => name == "PATH" ? _folder["no-programs-here"] : null);
        var e = Assert.Throws<RecorderException>(() => Create(Settings(), recorders));
        Assert.Contains("ffmpeg", e.Message);
    }

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }
}
