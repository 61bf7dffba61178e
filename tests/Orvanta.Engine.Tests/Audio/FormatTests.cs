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
            Assert.Equal(Onsets(reference.AsSpan(at, span)), Onsets(part));
        }
    }

    /// <summary>Where each burst starts: the first sample above a third of full scale after a quiet stretch.</summary>
    private static List<int> Onsets(ReadOnlySpan<float> samples)
    {
        var onsets = new List<int>();
        int quiet = int.MaxValue;
        for (int i = 0; i < samples.Length; i++)
        {
            if (Math.Abs(samples[i]) > 0.33f)
            {
                if (quiet > 2400) onsets.Add(i);
                quiet = 0;
            }
            else if (quiet < int.MaxValue) quiet++;
        }
        return onsets;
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
