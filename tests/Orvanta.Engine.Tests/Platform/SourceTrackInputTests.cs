using Orvanta.Engine.Tests.Audio;

namespace Orvanta.Engine.Tests.Platform;

/// <summary>A clip's own samples fed to a recorder: the range asked for, never further ahead than allowed, then to the end.</summary>
public sealed class SourceTrackInputTests
{
    private const int Rate = 44100;

    /// <summary>Keeps the samples it is given and notes any that came before they were allowed.</summary>
    private sealed class KeepingRecorder(RecorderSettings settings) : IMediaRecorder
    {
        private readonly List<float> _samples = new();
        public RecorderSettings Settings { get; } = settings;
        public long FramesCommitted => 0;
        public long SamplesCommitted { get { lock (_samples) return _samples.Count / 2; } }
        public string? Failure => null;
        /// <summary>Frames the test has allowed so far, the lead included.</summary>
        public volatile int Limit;
        public volatile bool TooEarly;

        public float[] Samples { get { lock (_samples) return _samples.ToArray(); } }

        public void CommitSamples(ReadOnlySpan<float> interleaved)
        {
            lock (_samples)
            {
                _samples.AddRange(interleaved);
                if (_samples.Count / 2 > Limit) TooEarly = true;
            }
        }

        public void CommitFrame(ReadOnlySpan<byte> yuv420p, int count = 1) { }
        public void Cancel() { }
        public void Dispose() { }
    }

    private static void WaitFor(Func<bool> condition) =>
        Assert.True(SpinWait.SpinUntil(condition, 30_000), "the track reached the point within the time limit");

    [Theory]
    [InlineData(4.0, 3 * Rate)]   // a second past the file's end: silence up to it
    [InlineData(2.5, 3 * Rate / 2)] // inside the file
    [InlineData(null, 2 * Rate)]  // to the file's end
    public void The_files_frames_from_the_start_come_a_lead_ahead_of_what_is_allowed_and_then_to_the_end(double? endSeconds, int expectedFrames)
    {
        var path = GeneratedAudio.Tone("flac", 3);
        var clip = AudioFixtures.WaitForLoad(AudioClip.Load(path));
        var source = GeneratedAudio.ReferenceDecode(path);
        var recorder = new KeepingRecorder(new RecorderSettings(64, 36, 30, Rate, 2, 1_000_000, 3)) { Limit = (int)(SourceTrackInput.LeadSeconds * Rate) };
        long? end = endSeconds is { } e ? (long)(e * Rate) : null;
        using var done = new ManualResetEventSlim();

        using var track = new SourceTrackInput(recorder, clip, Rate, end, 1f);
        WaitFor(() => recorder.SamplesCommitted == recorder.Limit);
        recorder.Limit = (int)((0.5 + SourceTrackInput.LeadSeconds) * Rate);
        track.Allow(0.5);
        WaitFor(() => recorder.SamplesCommitted == Math.Min(recorder.Limit, expectedFrames));
        recorder.Limit = int.MaxValue;
        track.Complete(done.Set);
        Assert.True(done.Wait(TimeSpan.FromSeconds(30)), "the track finished within the time limit");

        Assert.False(recorder.TooEarly);
        var samples = recorder.Samples;
        Assert.Equal(expectedFrames * 2, samples.Length);
        int fromFile = Math.Min(samples.Length, source.Length - 2 * Rate);
        Assert.Equal(source.AsSpan(2 * Rate, fromFile).ToArray(), samples.AsSpan(0, fromFile).ToArray());
        Assert.All(samples.AsSpan(fromFile).ToArray(), s => Assert.Equal(0f, s));
    }
}
