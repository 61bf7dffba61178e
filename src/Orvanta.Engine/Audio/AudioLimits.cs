namespace Orvanta.Engine;

/// <summary>
/// What the player accepts from a file's headers, and the messages for what it refuses: a header
/// that promises more sound than the file holds must not make the player reserve or wait for it.
/// </summary>
internal static class AudioLimits
{
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 384000;
    public const int MaxChannels = 8;
    public static readonly TimeSpan MaxDuration = TimeSpan.FromHours(12);

    public static void CheckFormat(string fileName, int channels, int sampleRate)
    {
        if (sampleRate < MinSampleRate || sampleRate > MaxSampleRate)
            throw new AudioDecodeException($"\"{fileName}\" has a sample rate of {sampleRate} Hz; audio from 8 to 384 kHz can be played.");
        if (channels < 1 || channels > MaxChannels)
            throw new AudioDecodeException($"\"{fileName}\" has {channels} channels; audio with 1 to {MaxChannels} channels can be played.");
    }

    /// <summary>
    /// Refuses a length over 12 hours, and a declared length the file's bytes cannot hold at the
    /// lowest rate the format codes at (<paramref name="minBytesPerSecond"/>).
    /// </summary>
    public static void CheckLength(string fileName, long frames, int sampleRate, long bytes, double minBytesPerSecond)
    {
        double seconds = (double)frames / sampleRate;
        if (seconds > MaxDuration.TotalSeconds)
            throw new AudioDecodeException($"\"{fileName}\" is {Duration(seconds)} long; audio up to 12 hours can be played.");
        if (bytes < seconds * minBytesPerSecond)
            throw new AudioDecodeException(
                $"\"{fileName}\" claims {Duration(seconds)} of audio, more than its {Size(bytes)} can hold: the file is damaged.");
    }

    public static AudioDecodeException Undecodable(string fileName, string format) =>
        new($"\"{fileName}\" could not be decoded as {format} audio: the file is damaged or is not audio.");

    public static string CutOff(string fileName, double seconds) =>
        $"\"{fileName}\" is cut off after {Duration(seconds)}; playback ends there.";

    public static string Damaged(string fileName, double seconds) =>
        $"\"{fileName}\" is damaged after {Duration(seconds)}; playback ends there.";

    /// <summary>Hours, minutes and seconds as a listener reads them: "3:07", "1:02:05".</summary>
    public static string Duration(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Floor(Math.Max(0, Math.Min(seconds, TimeSpan.MaxValue.TotalSeconds / 2))));
        return t.TotalHours >= 1 ? $"{(long)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}" : $"{t.Minutes}:{t.Seconds:00}";
    }

    private static string Size(long bytes) =>
        bytes >= 1 << 20 ? $"{bytes / (double)(1 << 20):0.#} MB" : bytes >= 1 << 10 ? $"{bytes / 1024.0:0.#} KB" : $"{bytes} bytes";

    /// <summary>Turns samples that are not numbers into silence and holds the others within full scale.</summary>
    public static void Clamp(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            if (x >= -1f && x <= 1f) continue;
            samples[i] = float.IsNaN(x) ? 0f : x > 1f ? 1f : -1f;
        }
    }
}
