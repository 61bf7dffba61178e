/*
 * Lets tests that depend on ffmpeg skip themselves, by setting Skip in the attribute's constructor
 * when GeneratedAudio.HasFfmpeg is false, and supplies an audio tap that appends rendered blocks
 * to one interleaved list.
 */
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.Audio;

public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (!GeneratedAudio.HasFfmpeg) Skip = "ffmpeg is not installed; the compressed test files cannot be made.";
    }
}

public sealed class FfmpegTheoryAttribute : TheoryAttribute
{
    public FfmpegTheoryAttribute()
    {
        if (!GeneratedAudio.HasFfmpeg) Skip = "ffmpeg is not installed; the compressed test files cannot be made.";
    }
}

/// <summary>Collects every block a source renders.</summary>
public sealed class Recorder : IAudioTap
{
    public readonly List<float> Samples = new();
    public int Channels { get; private set; }

    public void OnAudioRendered(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        Channels = channels;
        foreach (var s in interleaved) Samples.Add(s);
    }

    /// <summary>Channel <paramref name="channel"/> of what was recorded.</summary>
    public float[] Channel(int channel)
    {
        // At least one block must have been rendered first: Channels is 0 until then and this
        // division throws. With 2 channels, 9600 stored floats give 4800 per channel.
        var result = new float[Samples.Count / Channels];
        for (int i = 0; i < result.Length; i++) result[i] = Samples[i * Channels + channel];
        return result;
    }
}
