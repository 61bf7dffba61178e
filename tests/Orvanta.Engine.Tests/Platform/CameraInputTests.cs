namespace Orvanta.Engine.Tests.Platform;

/// <summary>The camera input on the real-time clock: the file keeps its rate whatever the pace of drawing.</summary>
public sealed class CameraInputTests
{
    private sealed class CountingRecorder(RecorderSettings settings) : IMediaRecorder
    {
        public RecorderSettings Settings { get; } = settings;
        public long FramesCommitted { get; private set; }
        public long SamplesCommitted => 0;
        public string? Failure => null;
        public List<int> Counts { get; } = new();
        public void CommitFrame(ReadOnlySpan<byte> nv12, int count = 1)
        {
            FramesCommitted += count;
            Counts.Add(count);
        }
        public void CommitSamples(ReadOnlySpan<float> interleaved) { }
        public void Cancel() { }
        public void Dispose() { }
    }

    [Theory]
    [InlineData(60, 1)] // drawing faster than the video: every other picture is left out
    [InlineData(30, 2)] // the first picture, drawn a frame after the start, also stands for frame 0
    [InlineData(12, 3)] // drawing behind: pictures go in two or three times
    public void Two_seconds_of_drawing_at_any_pace_give_two_seconds_of_video(int drawnPerSecond, int mostRepeats)
    {
        using var host = new HeadlessHost { FrameDuration = 1.0 / drawnPerSecond };
        var camera = host.World.CreateObject("Camera").AddComponent<Camera>();
        host.World.Services.Set<ICameraCaptureDevice>(new HeadlessCameraCapture());
        var recorder = new CountingRecorder(new RecorderSettings(64, 36, 30, 0, 0, 1_000_000, 3));
        var input = new CameraInput(host.World, recorder, new RealtimeClock(host.World.Clock), camera);
        host.Advance(2.0);
        input.Dispose();

        // Frame i is due at i / 30 s: 61 frames cover 0 to 2 s inclusive.
        Assert.Equal(RecordingTime.FramesDue(2.0, 30), recorder.FramesCommitted);
        Assert.Equal(61, recorder.FramesCommitted);
        Assert.InRange(recorder.Counts.Max(), 1, mostRepeats);
        int pictures = Math.Min(drawnPerSecond, 30) * 2;
        Assert.InRange(recorder.Counts.Count, pictures - 2, pictures + 2);
    }
}
