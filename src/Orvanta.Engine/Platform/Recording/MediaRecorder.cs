namespace Orvanta.Engine;

/// <summary>How a recording is encoded: picture size and rate, sound, bit rate and key-frame spacing.</summary>
/// <param name="SampleRate">Sound samples a second; 0 with <paramref name="Channels"/> 0 records no sound track.</param>
/// <param name="Channels">The speaker-mode code of the sound (mono 1, stereo 2, quad 3, surround 4, 5.1 5, 7.1 6, pro-logic 7); 0 for no sound.</param>
/// <param name="KeyFrameInterval">Seconds between key frames.</param>
/// <param name="Preset">The encoder's speed/quality trade: "veryfast" (the default), "medium", …</param>
public sealed record RecorderSettings(
    int Width, int Height, int FrameRate, int SampleRate, int Channels, int VideoBitRate, int KeyFrameInterval,
    string Preset = "veryfast")
{
    public bool HasAudio => SampleRate > 0 && Channels > 0;

    /// <summary>The video encoder's threads; 0 for one a core.</summary>
    public int EncoderThreads { get; init; }

    /// <summary>
    /// Sound kept lossless (ALAC, 24 bits) instead of AAC: for a part of a video that is joined
    /// later, whose sound is then encoded once for the whole.
    /// </summary>
    public bool LosslessSound { get; init; }

    /// <summary>
    /// A sound track alone, no pictures (the size and rate still give the track's clock): for a video
    /// rendered in parts at once, whose sound is made beside them in one piece and copied in by the join.
    /// </summary>
    public bool SoundOnly { get; init; }

    /// <summary>Bytes of one picture as the recorder takes it (NV12): the 8-bit Y plane, then U and V in turn at a quarter of its size each.</summary>
    public int FrameBytes => Width * Height * 3 / 2;

    /// <summary>The sound's channel count for a speaker-mode code.</summary>
    public int AudioChannelCount => Channels switch
    {
        1 => 1,
        2 or 7 => 2,
        3 => 4,
        4 => 5,
        5 => 6,
        6 => 8,
        _ => 0,
    };

    /// <summary>Why these settings cannot be recorded, or null.</summary>
    public string? Problem()
    {
        if (Width <= 0 || Height <= 0) return $"The video size {Width}×{Height} is not a positive size.";
        if (Width % 2 != 0 || Height % 2 != 0) return $"The video size {Width}×{Height} has an odd side; both sides must be even.";
        if (Width > 8192 || Height > 8192) return $"The video size {Width}×{Height} is larger than 8192 on a side.";
        if (FrameRate <= 0 || FrameRate > 240) return $"The frame rate {FrameRate} is not between 1 and 240.";
        if (VideoBitRate < 10_000) return $"The bit rate {VideoBitRate} is below 10,000 bits a second.";
        if (KeyFrameInterval <= 0) return "The key-frame interval must be at least 1 second.";
        if (HasAudio && AudioChannelCount == 0) return $"The speaker mode {Channels} cannot be recorded.";
        if (SoundOnly && !HasAudio) return "A sound track alone needs sound.";
        return null;
    }
}

/// <summary>
/// An MP4 being written. Pictures and sound are committed in order; frame i of the file shows the
/// i-th committed picture, shown 1 ÷ frame rate seconds. Disposing finishes the file and then calls
/// the completion handler once on the main thread with the finished file's path (or the failure
/// handler with the reason). <see cref="Cancel"/> instead throws everything away: no file, no call.
/// </summary>
public interface IMediaRecorder : IDisposable
{
    RecorderSettings Settings { get; }
    /// <summary>Pictures committed so far (repeats included).</summary>
    long FramesCommitted { get; }
    /// <summary>Sound frames (samples per channel) committed so far.</summary>
    long SamplesCommitted { get; }
    /// <summary>Why the recording failed, once it has; later commits then throw <see cref="RecorderException"/>.</summary>
    string? Failure { get; }

    /// <summary>Appends one picture (<see cref="RecorderSettings.FrameBytes"/> bytes), <paramref name="count"/> times in a row.
    /// May wait while the encoder is behind.</summary>
    void CommitFrame(ReadOnlySpan<byte> nv12, int count = 1);

    /// <summary>Appends interleaved sound samples. Safe on any thread, never waits (the sound card's thread calls it).</summary>
    void CommitSamples(ReadOnlySpan<float> interleaved);

    /// <summary>Stops at once and deletes what was written; neither handler is called.</summary>
    void Cancel();
}

/// <summary>The platform's MP4 recorder: makes recorders that write into the app's recordings folder.</summary>
public interface IMediaRecorders
{
    /// <summary>
    /// Starts a recording. <paramref name="recordingCallback"/> gets the finished file's path after
    /// <see cref="IDisposable.Dispose"/>; <paramref name="failed"/>, when given, the reason a recording
    /// could not be finished. Throws <see cref="RecorderException"/> when the recording cannot start.
    /// </summary>
    IMediaRecorder CreateRecorder(RecorderSettings settings, Action<string> recordingCallback, Action<string>? failed = null);
}

/// <summary>A recording that cannot start or go on; the message says why in plain words.</summary>
public sealed class RecorderException(string message, Exception? inner = null) : Exception(message, inner);
