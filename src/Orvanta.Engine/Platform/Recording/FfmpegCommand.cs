namespace Orvanta.Engine;

/// <summary>
/// The ffmpeg command line of a recording: raw NV12 pictures on standard input at a constant
/// rate, float sound from a named pipe (neither input is probed: their formats are given, and probing
/// would wait for seconds of sound while the pictures' pipe is full), H.264 (libx264) at the bit rate asked for, never above it, with key frames at fixed spacing and AAC,
/// into an MP4 tagged as BT.709 limited range (the conversion the pictures were made with); or the sound
/// alone, into an MP4 with one AAC track.
/// </summary>
public static class FfmpegCommand
{
    public const int AudioBitRate = 192_000;

    /// <summary>Whether an AAC track carries sound at <paramref name="rate"/> as it is (ffmpeg would resample any other rate).</summary>
    public static bool AacCarries(int rate) =>
        rate is 96000 or 88200 or 64000 or 48000 or 44100 or 32000 or 24000 or 22050 or 16000 or 12000 or 11025 or 8000 or 7350;

    /// <summary>
    /// The encoder's threads: one a core unless the settings give fewer. The software GPU's drawing
    /// threads run beside it on the same cores; measured, both at one a core beat splitting the cores between them.
    /// </summary>
    public static int EncoderThreads(RecorderSettings s) => s.EncoderThreads > 0 ? s.EncoderThreads : Environment.ProcessorCount;

    public static List<string> Arguments(RecorderSettings s, string output, string? audioPipe)
    {
        int gop = s.KeyFrameInterval * s.FrameRate;
        var args = new List<string> { "-hide_banner", "-loglevel", "error", "-nostats", "-y" };
        // Standard input carries the pictures; with none, ffmpeg must not read it for keys.
        if (s.SoundOnly) args.Add("-nostdin");
        else
            args.AddRange(new[]
            {
                // NV12 is the encoder's own layout: it goes in as it is, with no conversion on the way.
                "-f", "rawvideo", "-pix_fmt", "nv12", "-video_size", $"{s.Width}x{s.Height}",
                "-framerate", s.FrameRate.ToString(), "-thread_queue_size", "64", "-probesize", "32", "-analyzeduration", "0", "-i", "pipe:0",
            });
        if (audioPipe is not null)
            args.AddRange(new[]
            {
                "-f", "f32le", "-ar", s.SampleRate.ToString(), "-ac", s.AudioChannelCount.ToString(),
                "-thread_queue_size", "4096", "-probesize", "32", "-analyzeduration", "0", "-i", audioPipe,
            });
        if (s.SoundOnly) args.AddRange(new[] { "-map", "0:a:0" });
        else
        {
            args.AddRange(new[] { "-map", "0:v:0" });
            if (audioPipe is not null) args.AddRange(new[] { "-map", "1:a:0" });
            args.AddRange(new[]
            {
                "-c:v", "libx264", "-preset", s.Preset, "-b:v", s.VideoBitRate.ToString(),
                "-threads", EncoderThreads(s).ToString(),
                "-maxrate", s.VideoBitRate.ToString(), "-bufsize", s.VideoBitRate.ToString(),
                "-g", gop.ToString(), "-keyint_min", gop.ToString(), "-sc_threshold", "0",
                "-r", s.FrameRate.ToString(),
                "-colorspace", "bt709", "-color_primaries", "bt709", "-color_trc", "bt709", "-color_range", "tv",
            });
        }
        if (audioPipe is not null)
            args.AddRange(s.LosslessSound ? new[] { "-c:a", "alac", "-sample_fmt", "s32p" } : new[] { "-c:a", "aac", "-b:a", AudioBitRate.ToString() });
        // A part of a video (or its sound alone) is rewritten by the join anyway: moving its index to the front would be a second pass for nothing.
        if (!s.LosslessSound && !s.SoundOnly) args.AddRange(new[] { "-movflags", "+faststart" });
        args.AddRange(new[] { "-f", "mp4", output });
        return args;
    }

    /// <summary>
    /// The ffmpeg program: the one <paramref name="app"/>'s ffmpeg variable names when set (null when that
    /// file is missing), else "ffmpeg" found on the PATH; null when there is none.
    /// </summary>
    public static string? Locate(AppIdentity app, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (environment(app.FfmpegVariable) is { Length: > 0 } chosen) return File.Exists(chosen) ? chosen : null;
        foreach (var dir in (environment("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, OperatingSystem.IsWindows() ? "ffmpeg.exe" : "ffmpeg");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
