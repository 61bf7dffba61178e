/*
 * Checks how audio bytes become a playable clip: sound WAV and MP3 data must load and keep its
 * tone, while bad or missing data must leave a failed clip with a message. FromBytes and Load may
 * return a clip that is still loading, so their clips go through WaitForLoad before any check,
 * whereas a DecodeNow clip is read straight away. The playback tests then advance a headless host
 * and look for the strongest spectrum bin.
 */
using Orvanta.Engine;
using static Orvanta.Engine.Tests.Audio.AudioFixtures;

namespace Orvanta.Engine.Tests.Audio;

public class DecodingTests
{
    /// <summary>
    /// Rates other than 48000 must be resampled, so Frequency is the output rate while
    /// SourceFrequency keeps the file's own.
    /// </summary>
    [Theory]
    [InlineData(1, 48000)]
    [InlineData(2, 48000)]
    [InlineData(1, 44100)]
    [InlineData(2, 22050)]
    public void Wav_files_decode_on_a_worker_to_the_output_rate(int channels, int rate)
    {
        var wav = Wav16(Sine(1000, 1.5, rate, channels, 0.8), channels, rate);
        var clip = WaitForLoad(AudioClip.FromBytes(wav, "tone.wav"));

        Assert.Equal(AudioClipLoadState.Loaded, clip.LoadState);
        Assert.Null(clip.Error);
        Assert.Equal("tone", clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(48000, clip.Frequency);
        Assert.Equal(rate, clip.SourceFrequency);
        Assert.Equal(1.5f, clip.Length, 0.002f);

        using var host = new HeadlessHost();
        var source = PlayOn(host, clip);
        host.Advance(0.5);
        var spectrum = new float[1024];
        source.GetSpectrumData(spectrum, channels - 1, FftWindow.BlackmanHarris);
        // The 1024 bins span 0 to 24000 Hz, 23.4375 Hz each, so 1000 Hz falls at 42.67 and bin 43
        // is nearest; a wrong resampling ratio would move the peak.
        Assert.Equal(43, ArgMax(spectrum));
        // 4800 samples are 100 whole periods of 1 kHz at 48 kHz, so the RMS is that of a full
        // sine: 0.8 / sqrt(2), about 0.566.
        var samples = new float[4800];
        source.GetOutputData(samples, 0);
        Assert.Equal(0.8 / Math.Sqrt(2), Rms(samples), 0.01);
    }

    [Fact]
    public void An_mp3_file_decodes_and_plays()
    {
        var clip = WaitForLoad(AudioClip.Load(FixturePath("sine1k-44100-stereo.mp3")));
        Assert.Equal(AudioClipLoadState.Loaded, clip.LoadState);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(48000, clip.Frequency);
        Assert.InRange(clip.Length, 0.95f, 1.1f);

        using var host = new HeadlessHost();
        var source = PlayOn(host, clip);
        host.Advance(0.5);
        var spectrum = new float[1024];
        host.Audio.GetSpectrumData(spectrum, 0, FftWindow.Hanning);
        Assert.Equal(43, ArgMax(spectrum));
        host.StepUntil(() => !source.IsPlaying, 120);
    }

    [Fact]
    public void A_wav_named_mp3_is_still_told_apart_by_its_content()
    {
        var wav = Wav16(Sine(1000, 0.5), 1, 48000);
        var clip = AudioClip.DecodeNow(wav, "song.mp3");
        Assert.Equal(AudioClipLoadState.Loaded, clip.LoadState);
        Assert.Equal(24000, clip.Samples);
    }

    public static TheoryData<string, byte[], string> Undecodable()
    {
        var random = new byte[20000];
        new Random(7).NextBytes(random);
        // A fixed first byte keeps the noise from opening with a known signature such as RIFF, ID3
        // or the 0xFF of an MP3 frame.
        random[0] = 0x12;
        var id3Garbage = new byte[20000];
        new Random(8).NextBytes(id3Garbage);
        "ID3"u8.CopyTo(id3Garbage);
        var mp3 = File.ReadAllBytes(FixturePath("sine1k-44100-stereo.mp3"));
        // The first 44 bytes are the header Wav16 writes; bytes 40 to 43 hold the data size,
        // cleared so that the header itself promises no samples.
        var headerOnlyWav = Wav16(Sine(1000, 0.5), 1, 48000)[..44];
        headerOnlyWav[40] = 0; headerOnlyWav[41] = 0; headerOnlyWav[42] = 0; headerOnlyWav[43] = 0;
        return new TheoryData<string, byte[], string>
        {
            { "empty.mp3", [], "empty" },
            { "damaged.mp3", id3Garbage, "could not be decoded as MP3" },
            { "noise.mp3", random, "could not be decoded as MP3" },
            { "cut.mp3", mp3[..100], "could not be decoded as MP3" },
            { "letter.txt", "Dear user, this is not audio."u8.ToArray(), "not audio in a supported format" },
            { "silent.wav", headerOnlyWav, "could not be decoded as WAV" },
        };
    }

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void Undecodable_data_ends_in_an_error_with_a_message(string fileName, byte[] bytes, string expected)
    {
        var clip = WaitForLoad(AudioClip.FromBytes(bytes, fileName));
        Assert.Equal(AudioClipLoadState.Failed, clip.LoadState);
        Assert.Contains(expected, clip.Error);
        Assert.Contains(fileName, clip.Error);
        Assert.False(clip.IsReadyToPlay);
        Assert.Equal(0, clip.Samples);
    }

    [Fact]
    public void A_missing_file_ends_in_an_error_naming_it()
    {
        var path = Path.Combine(Path.GetTempPath(), "orvanta-missing-" + Guid.NewGuid().ToString("N") + ".mp3");
        var clip = WaitForLoad(AudioClip.Load(path));
        Assert.Equal(AudioClipLoadState.Failed, clip.LoadState);
        Assert.Contains(path, clip.Error);
    }

    [Fact]
    public void Clip_data_reads_and_writes_wrap_at_the_end()
    {
        var clip = Clip(Enumerable.Range(0, 10).Select(i => (float)i).ToArray());
        var read = new float[4];
        Assert.True(clip.GetData(read, 8));
        Assert.Equal(new float[] { 8, 9, 0, 1 }, read);
        // Writing starts at the last of ten samples: -1 lands on index 9, then -2 and -3 wrap to 0
        // and 1, where the next read finds them.
        Assert.True(clip.SetData(new float[] { -1, -2, -3 }, 9));
        Assert.True(clip.GetData(read, 0));
        Assert.Equal(new float[] { -2, -3, 2, 3 }, read);
    }
}
