/*
 * Checks Resampler by comparing its output with signals whose exact values at the new rate can be
 * computed. Three tests call Resample directly on interleaved samples; the last goes through
 * AudioClip.DecodeNow, which brings a file to 48 kHz. Samples near both ends are left out of the
 * comparisons, because the filter there reaches past the input.
 */
using Orvanta.Engine;
using static Orvanta.Engine.Tests.Audio.AudioFixtures;

namespace Orvanta.Engine.Tests.Audio;

public class ResamplerTests
{
    [Theory]
    [InlineData(44100, 48000, 1, 1000.0)]
    [InlineData(44100, 48000, 2, 15000.0)]
    [InlineData(22050, 48000, 1, 3000.0)]
    [InlineData(32000, 48000, 2, 440.0)]
    [InlineData(96000, 48000, 2, 5000.0)]
    [InlineData(8000, 48000, 1, 300.0)]
    public void A_sine_comes_out_as_the_same_sine_at_the_new_rate(int from, int to, int channels, double frequency)
    {
        var input = Sine(frequency, 0.5, from, channels, 0.9);
        var output = Resampler.Resample(input, channels, from, to);
        long frames = output.Length / channels;
        Assert.Equal(Resampler.OutputFrames(input.Length / channels, from, to), frames);
        // Half a second must stay half a second: 22,050 frames at 44.1 kHz become 24,000 at 48
        // kHz, give or take one.
        Assert.Equal(0.5 * to, frames, 1.0);

        double worst = 0;
        for (long f = 64; f < frames - 64; f++)
        {
            // The sine is evaluated at the output frame's own time, so a delay or phase shift from
            // the filter counts as error too.
            double expected = 0.9 * Math.Sin(2 * Math.PI * frequency * f / to);
            for (int c = 0; c < channels; c++) worst = Math.Max(worst, Math.Abs(output[f * channels + c] - expected));
        }
        Assert.True(worst < 2e-3, $"largest error {worst}");
    }

    [Fact]
    public void Content_above_the_new_nyquist_is_removed_when_lowering_the_rate()
    {
        // 30 kHz lies above the new limit of 24 kHz. Left in, it would fold down to an audible 18
        // kHz.
        var output = Resampler.Resample(Sine(30000, 0.2, 96000), 1, 96000, 48000);
        Assert.True(Rms(output[100..^100]) < 2e-3, $"rms {Rms(output[100..^100])}");
    }

    [Fact]
    public void Steady_levels_keep_their_value_and_the_ends_fade_only_within_the_filter()
    {
        var output = Resampler.Resample(Constant(0.5f, 0.1, 44100), 1, 44100, 48000);
        for (int i = 20; i < output.Length - 20; i++) Assert.Equal(0.5f, output[i], 1e-4);
    }

    [Fact]
    public void Odd_rate_pairs_round_the_filter_phase_and_still_give_the_sine()
    {
        // These rates have no common factor, so the ratio cannot be reduced, and Supports says no;
        // decoding must work all the same.
        Assert.False(Resampler.Supports(44057, 48000));
        var clip = AudioClip.DecodeNow(Wav16(Sine(1000, 1, 44057, 1, 0.9), 1, 44057), "odd.wav");
        Assert.Equal(AudioClipLoadState.Loaded, clip.LoadState);
        Assert.Equal(48000, clip.Frequency);
        Assert.Equal(1f, clip.Length, 0.002f);
        var data = new float[clip.Samples];
        clip.GetData(data, 0);
        double worst = 0;
        for (int f = 64; f < data.Length - 64; f++)
            worst = Math.Max(worst, Math.Abs(data[f] - 0.9 * Math.Sin(2 * Math.PI * 1000 * f / 48000)));
        // Slightly looser than the 2e-3 above, since the input also passes through 16-bit samples.
        Assert.True(worst < 3e-3, $"largest error {worst}");
    }
}
