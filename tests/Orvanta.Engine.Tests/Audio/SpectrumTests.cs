/*
 * Checks GetSpectrumData and GetOutputData, both on the whole mix and on single sources. Tests
 * play sines of known frequency on a HeadlessHost, advance until enough sound is rendered, and
 * look at which bin is loudest and how high it is. A spectrum of N values covers 0 to 24,000 Hz,
 * so a bin is 24,000 ÷ N Hz wide. Results are fixed within a frame: a test that changes the sound
 * must step the host before it can see the change.
 */
using Orvanta.Engine;
using static Orvanta.Engine.Tests.Audio.AudioFixtures;

namespace Orvanta.Engine.Tests.Audio;

public class SpectrumTests
{
    /// <summary>
    /// Read from the enum, so a window added later is covered by the level test; the InlineData
    /// list below has to be extended by hand.
    /// </summary>
    private static readonly FftWindow[] AllWindows = Enum.GetValues<FftWindow>();

    [Theory]
    [InlineData(FftWindow.Rectangular)]
    [InlineData(FftWindow.Triangle)]
    [InlineData(FftWindow.Hamming)]
    [InlineData(FftWindow.Hanning)]
    [InlineData(FftWindow.Blackman)]
    [InlineData(FftWindow.BlackmanHarris)]
    public void A_1kHz_sine_peaks_in_bin_43_of_1024_on_the_mix_and_on_its_source(FftWindow window)
    {
        // The tone sits between two bins, at 1000 ÷ 23.4375 = 42.67, so for each window the nearer
        // bin 43 must win over 42.
        using var host = new HeadlessHost();
        var source = PlayOn(host, Clip(Sine(1000, 2)));
        host.Advance(0.5);

        var spectrum = new float[1024];
        host.Audio.GetSpectrumData(spectrum, 0, window);
        Assert.Equal(43, ArgMax(spectrum));
        source.GetSpectrumData(spectrum, 1, window);
        Assert.Equal(43, ArgMax(spectrum));
    }

    [Fact]
    public void A_full_scale_sine_on_a_bin_reads_one_half_whatever_the_size_and_window()
    {
        foreach (int size in new[] { 64, 256, 1024, 8192 })
        {
            using var host = new HeadlessHost();
            double binHz = 24000.0 / size;
            // Bin size / 8 is 3000 Hz at each size, for example bin 8 × 375 Hz at 64 and bin 1024
            // × 2.93 Hz at 8192. The tone is therefore centred on a bin and does not spread by
            // falling between two.
            int bin = size / 8;
            PlayOn(host, Clip(Sine(bin * binHz, 1.5)));
            // Bins this narrow need 2 × size samples, up to 16,384 or 0.34 s, so one second fills
            // even the largest transform with sound.
            host.Advance(1.0);
            var spectrum = new float[size];
            foreach (var window in AllWindows)
            {
                host.Audio.GetSpectrumData(spectrum, 0, window);
                Assert.Equal(bin, ArgMax(spectrum));
                // One half for all windows means the result is corrected for how much each window
                // weakens the signal.
                Assert.True(Math.Abs(spectrum[bin] - 0.5f) < 0.005f, $"N={size} {window}: {spectrum[bin]}");
            }
        }
    }

    [Fact]
    public void Blackman_Harris_leaks_far_less_than_rectangular_away_from_the_peak()
    {
        using var host = new HeadlessHost();
        PlayOn(host, Clip(Sine(1000, 2)));
        host.Advance(0.5);
        var rect = new float[1024];
        var harris = new float[1024];
        host.Audio.GetSpectrumData(rect, 0, FftWindow.Rectangular);
        host.Audio.GetSpectrumData(harris, 0, FftWindow.BlackmanHarris);

        // Takes the largest value in bins 0 to 23 and 63 upwards, leaving out the peak and its
        // slopes.
        double FarMax(float[] s) => s.Where((_, k) => Math.Abs(k - 43) >= 20).Max();
        // Makes sure there is leakage to compare with; otherwise the ratio below would say
        // nothing.
        Assert.True(FarMax(rect) > 1e-3, $"rectangular far leakage {FarMax(rect)}");
        Assert.True(FarMax(harris) < FarMax(rect) / 100, $"Blackman-Harris {FarMax(harris)} vs rectangular {FarMax(rect)}");
    }

    [Fact]
    public void Silence_and_a_stopped_source_read_zero()
    {
        using var host = new HeadlessHost();
        var spectrum = new float[256];
        host.Step(3);
        host.Audio.GetSpectrumData(spectrum, 0, FftWindow.Hanning);
        Assert.All(spectrum, v => Assert.Equal(0f, v));

        var source = PlayOn(host, Clip(Sine(1000, 5)));
        host.Advance(0.2);
        source.GetSpectrumData(spectrum, 0, FftWindow.Hanning);
        // Proves that the source was audible before Stop, so the zeros afterwards show old sound
        // being dropped from the analysis.
        Assert.True(spectrum.Max() > 0.1f);
        source.Stop();
        host.Advance(0.2);
        source.GetSpectrumData(spectrum, 0, FftWindow.Hanning);
        Assert.All(spectrum, v => Assert.Equal(0f, v));
        host.Audio.GetSpectrumData(spectrum, 0, FftWindow.Hanning);
        Assert.All(spectrum, v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData(32)]
    [InlineData(100)]
    [InlineData(16384)]
    public void Sizes_outside_64_to_8192_or_not_powers_of_two_are_refused(int size)
    {
        using var host = new HeadlessHost();
        // Assert.Throws wants exactly ArgumentException; a derived type such as
        // ArgumentOutOfRangeException would fail here. The sizes are too small, not a power of
        // two, and too large.
        Assert.Throws<ArgumentException>(() => host.Audio.GetSpectrumData(new float[size], 0, FftWindow.Hamming));
    }

    [Fact]
    public void A_channel_the_output_does_not_have_is_refused()
    {
        using var host = new HeadlessHost();
        // The output is stereo, so only channels 0 and 1 exist. The size of 64 is valid, which
        // leaves the channel as the sole reason to refuse.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Audio.GetSpectrumData(new float[64], 2, FftWindow.Hamming));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Audio.GetOutputData(new float[64], -1));
    }

    [Fact]
    public void Queries_within_a_frame_share_one_transform_and_the_next_frame_sees_new_sound()
    {
        using var host = new HeadlessHost();
        var source = PlayOn(host, Clip(Sine(1000, 5)));
        host.Advance(0.5);
        var first = new float[512];
        var again = new float[512];
        host.Audio.GetSpectrumData(first, 0, FftWindow.Blackman);
        // Volume, Stop and a new source all change what will be heard, but no frame runs in
        // between, so the second query must equal the first exactly.
        source.Volume = 0.25f;
        source.Stop();
        PlayOn(host, Clip(Sine(3000, 5)), "Other");
        host.Audio.GetSpectrumData(again, 0, FftWindow.Blackman);
        Assert.Equal(first, again);

        host.Advance(0.5);
        host.Audio.GetSpectrumData(again, 0, FftWindow.Blackman);
        // With 512 bins of 46.875 Hz, 1000 Hz peaks in bin 21 and 3000 Hz in bin 64. Three times
        // 21 is 63, so one bin of rounding is allowed.
        Assert.InRange(ArgMax(again), ArgMax(first) * 3 - 1, ArgMax(first) * 3 + 1);
    }

    [Fact]
    public void Queries_allocate_nothing_once_their_size_has_been_used()
    {
        using var host = new HeadlessHost();
        var source = PlayOn(host, Clip(Sine(1000, 5), 1));
        var spectrum = new float[1024];
        var output = new float[256];
        void Query()
        {
            host.Audio.GetSpectrumData(spectrum, 0, FftWindow.BlackmanHarris);
            source.GetSpectrumData(spectrum, 1, FftWindow.BlackmanHarris);
            host.Audio.GetOutputData(output, 0);
            source.GetOutputData(output, 1);
        }
        host.Step();
        // The first use of each size may set up buffers, so it happens before measuring starts.
        Query();
        // The runtime itself (tiered compilation under load) can charge a stray allocation to this
        // thread now and then; a query that allocates does so in every round, so one clean round is enough.
        long fewest = long.MaxValue;
        for (int round = 0; round < 4 && fewest > 0; round++)
        {
            long allocated = 0;
            for (int i = 0; i < 20; i++)
            {
                // Stepping stays outside the measured span, so only the queries are counted. It
                // also gives them new sound to transform.
                host.Step();
                long before = GC.GetAllocatedBytesForCurrentThread();
                Query();
                // The first call meets a new frame and the second repeats within it, so both paths
                // are measured.
                Query();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            fewest = Math.Min(fewest, allocated);
        }
        Assert.Equal(0, fewest);
    }
}
