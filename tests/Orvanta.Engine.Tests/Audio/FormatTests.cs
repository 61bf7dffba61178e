using Orvanta.Engine;
using static Orvanta.Engine.Tests.Audio.AudioFixtures;

namespace Orvanta.Engine.Tests.Audio;

/// <summary>
/// Every format plays the samples ffmpeg decodes from it, from the start, after a seek and up to the
/// end: exactly where the format is lossless, at the same place (to the sample) where it is not.
/// </summary>
public class FormatTests
{
    /// <summary>Extension, and the largest difference from ffmpeg's samples a format's decoder may make.</summary>
    public static TheoryData<string, double> Formats => new()
    {
        { "flac", 1e-6 }, { "aiff", 1e-6 }, { "wav", 1e-6 }, { "m4a", 1e-6 }, { "opus", 1e-6 }, { "wma", 1e-6 },
        { "mp3", 0.02 }, { "ogg", 0.02 },
    };

    [FfmpegTheory]
    [MemberData(nameof(Formats))]
    public void A_file_plays_ffmpegs_samples_at_the_start_after_a_seek_and_at_the_end(string extension, double tolerance)
    {
        var path = GeneratedAudio.Bursts(extension);
        var reference = GeneratedAudio.ReferenceDecode(path);
        var clip = WaitForLoad(AudioClip.Load(path));
        Assert.True(clip.LoadState == AudioClipLoadState.Loaded, clip.Error);
        Assert.Equal((1, 48000), (clip.Channels, clip.SourceFrequency));
        WaitForExactLength(clip);
        // The source's length, before the encoder's padding, except for WMA, whose length is what ffmpeg decodes.
        Assert.Equal(extension == "wma" ? reference.Length : 6 * 48000, clip.Samples);

        const int span = 9600;
        foreach (int at in new[] { 0, 2 * 48000 + 17, 4 * 48000 - 5, clip.Samples - span })
        {
            var part = new float[span];
            Assert.True(clip.GetData(part, at));
            double worst = 0;
            for (int i = 0; i < span; i++) worst = Math.Max(worst, Math.Abs(part[i] - reference[at + i]));
            Assert.True(worst <= tolerance, $"{extension} at frame {at}: largest difference {worst}");
            Assert.Equal(GeneratedAudio.BurstOnsets(reference.AsSpan(at, span)), GeneratedAudio.BurstOnsets(part));
        }
    }

    [FfmpegTheory]
    [InlineData("flac")]
    [InlineData("opus")]
    public void Bytes_in_memory_are_fed_to_ffmpeg_and_give_the_same_samples_after_a_seek(string extension)
    {
        var path = GeneratedAudio.Bursts(extension);
        var reference = GeneratedAudio.ReferenceDecode(path);
        var clip = WaitForLoad(AudioClip.FromBytes(File.ReadAllBytes(path), "memory." + extension));
        Assert.True(clip.LoadState == AudioClipLoadState.Loaded, clip.Error);
        WaitForExactLength(clip);
        Assert.Equal(6 * 48000, clip.Samples);
        var part = new float[4800];
        int at = 3 * 48000 + 11;
        Assert.True(clip.GetData(part, at));
        Assert.Equal(reference.AsSpan(at, part.Length).ToArray(), part);
    }

    private static void WaitForExactLength(AudioClip clip)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!clip.LengthIsExact)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{clip.Name} never found its exact length.");
            Thread.Sleep(2);
        }
    }
}
