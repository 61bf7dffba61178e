/*
 * Replaces real recording in tests with recorders that count what they are given. CreateRecorder
 * builds a recorder, keeps it in Made in creation order and returns it. Nothing completes by
 * itself: the test calls Finish, which writes a file and then runs the completion callback before
 * returning.
 */
using Orvanta.Engine;

namespace Orvanta.Tests.Export;

/// <summary>A recorder that keeps what it is given; <see cref="StandInRecorder.Finish"/> plays the finished file's callback.</summary>
internal sealed class StandInRecorders : IMediaRecorders
{
    private readonly string _folder;
    public readonly List<StandInRecorder> Made = new();

    public StandInRecorders(string folder) => _folder = folder;

    public IMediaRecorder CreateRecorder(RecorderSettings settings, Action<string> recordingCallback, Action<string>? failed = null)
    {
        // The count is read before the add, so the first path ends in recording0.mp4 and the next
        // in recording1.mp4.
        var recorder = new StandInRecorder(settings, Path.Combine(_folder, $"recording{Made.Count}.mp4"), recordingCallback);
        Made.Add(recorder);
        return recorder;
    }
}

internal sealed class StandInRecorder(RecorderSettings settings, string path, Action<string> completed) : IMediaRecorder
{
    public RecorderSettings Settings { get; } = settings;
    public long FramesCommitted { get; private set; }
    public long SamplesCommitted { get; private set; }
    public string? Failure => null;
    public int Disposals { get; private set; }
    public bool Cancelled { get; private set; }

    public void CommitFrame(ReadOnlySpan<byte> nv12, int count = 1) => FramesCommitted += count;

    /// <summary>
    /// Counts samples per channel: 960 floats in stereo add 480. Max turns a channel count of zero
    /// into one, which avoids a division by zero.
    /// </summary>
    public void CommitSamples(ReadOnlySpan<float> interleaved) =>
        SamplesCommitted += interleaved.Length / Math.Max(1, Settings.AudioChannelCount);

    public void Cancel() => Cancelled = true;

    public void Dispose() => Disposals++;

    /// <summary>Writes a small file where a recorder would and calls the completion handler with it.</summary>
    public void Finish()
    {
        File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        completed(path);
    }
}
