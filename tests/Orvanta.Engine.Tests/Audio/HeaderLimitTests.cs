using Orvanta.Engine;
using static Orvanta.Engine.Tests.Audio.AudioFixtures;

namespace Orvanta.Engine.Tests.Audio;

/// <summary>Headers that promise what the file cannot hold are refused before anything is reserved for them.</summary>
public class HeaderLimitTests
{
    private static byte[] Silence(int bytes) => new byte[bytes];

    /// <summary>The first MP3 of the generated tone with its "Info" header's frame count replaced.</summary>
    private static byte[] Mp3Claiming(uint frames)
    {
        var bytes = File.ReadAllBytes(GeneratedAudio.Tone("mp3"));
        int info = bytes.AsSpan().IndexOf("Info"u8);
        if (info < 0) info = bytes.AsSpan().IndexOf("Xing"u8);
        Assert.True(info > 0, "the encoder wrote no Info header");
        // Four flag bytes follow the four tag bytes, high byte first; bit 0 of the last says that
        // a big-endian frame count comes next, at offset 8.
        Assert.True((bytes[info + 7] & 1) != 0, "the Info header has no frame count");
        bytes[info + 8] = (byte)(frames >> 24);
        bytes[info + 9] = (byte)(frames >> 16);
        bytes[info + 10] = (byte)(frames >> 8);
        bytes[info + 11] = (byte)frames;
        return bytes;
    }

    /// <summary>The refused files by name; their bytes are made in the test (rows stay small to list and to run one by one).</summary>
    public static TheoryData<string, string> Refused() => new()
    {
        { "claims-3gb.wav", "more than its 1 MB can hold: the file is damaged" },
        { "one-hertz.wav", "has a sample rate of 1 Hz; audio from 8 to 384 kHz can be played" },
        { "too-fast.wav", "has a sample rate of 768000 Hz" },
        { "thirteen-hours.wav", "is 13:00:00 long; audio up to 12 hours can be played" },
        { "song.flac", "could not be read as audio by ffmpeg: the file is damaged or is not audio" },
        { "letter.flac", "the file is damaged or is not audio" },
        { "song.mp3", "could not be decoded as WAV" },
    };

    private static byte[] BytesOf(string fileName) => fileName switch
    {
        "claims-3gb.wav" => GeneratedAudio.WavHeader(2, 48000, 16, 3_000_000_000, Silence(1 << 20)),
        "one-hertz.wav" => GeneratedAudio.WavHeader(1, 1, 16, 1 << 20, Silence(1 << 20)),
        "too-fast.wav" => GeneratedAudio.WavHeader(1, 768000, 16, 4096, Silence(4096)),
        "thirteen-hours.wav" => GeneratedAudio.WavHeader(1, 8000, 8, 13 * 3600 * 8000, Silence(4096)),
        "song.flac" => [.. "fLaC"u8, 0, 0, 0, 34, .. Silence(64)],
        "letter.flac" => "Dear user, this is not music."u8.ToArray(),
        "song.mp3" => Wav16(Sine(440, 0.1), 1, 48000)[..44],
        _ => throw new ArgumentException(fileName),
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_header_fails_the_load_with_a_message_naming_the_file(string fileName, string expected)
    {
        var bytes = BytesOf(fileName);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var clip in new[] { WaitForLoad(AudioClip.FromBytes(bytes, fileName)), AudioClip.DecodeNow(bytes, fileName) })
        {
            Assert.Equal(AudioClipLoadState.Failed, clip.LoadState);
            Assert.Contains($"\"{fileName}\"", clip.Error);
            Assert.Contains(expected, clip.Error);
            Assert.Equal(0, clip.Samples);
        }
        // Refusing reads the header only: nothing near the claimed size is reserved.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4 << 20);
    }

    [FfmpegFact]
    public void An_mp3_whose_info_header_claims_more_than_the_file_holds_is_refused()
    {
        // An MP3 frame at 44.1 kHz holds 1152 samples; adding 1151 rounds the division up, so
        // 793,800,000 samples become 689,063 frames.
        var fiveHours = Mp3Claiming((5 * 3600 * 44100 + 1151) / 1152);
        var clip = WaitForLoad(AudioClip.FromBytes(fiveHours, "long.mp3"));
        Assert.Equal(AudioClipLoadState.Failed, clip.LoadState);
        Assert.Contains("\"long.mp3\" claims 5:00:00 of audio, more than its", clip.Error);

        var years = WaitForLoad(AudioClip.FromBytes(Mp3Claiming(uint.MaxValue), "forever.mp3"));
        Assert.Contains("audio up to 12 hours can be played", years.Error);

        // A claim the file can hold within reason (here a little longer than the file) plays, and the scan finds the true length.
        var close = Mp3Claiming(300);
        var played = WaitForLoad(AudioClip.FromBytes(close, "close.mp3"));
        Assert.Equal(AudioClipLoadState.Loaded, played.LoadState);
        Assert.True(SpinWait.SpinUntil(() => played.LengthIsExact, 20000), "the scan did not finish");
        Assert.Equal(6f, played.Length, 0.1f);
    }

    /// <summary>The generated OGG tone with its last page's position set to <paramref name="granule"/> (and the page checksum redone).</summary>
    private static byte[] OggClaiming(long granule)
    {
        var bytes = File.ReadAllBytes(GeneratedAudio.Tone("ogg"));
        int page = bytes.AsSpan().LastIndexOf("OggS"u8);
        int segments = bytes[page + 26];
        // A page is 27 fixed bytes, a table of segment sizes and then the segments, so the table
        // must be summed to find where it ends.
        int length = 27 + segments;
        for (int i = 0; i < segments; i++) length += bytes[page + 27 + i];
        BitConverter.TryWriteBytes(bytes.AsSpan(page + 6), granule);
        // The Ogg checksum is computed with its own field zeroed and must cover the new position,
        // so both writes come before the loop.
        Array.Clear(bytes, page + 22, 4);
        uint crc = 0;
        for (int i = page; i < page + length; i++)
        {
            crc ^= (uint)bytes[i] << 24;
            for (int b = 0; b < 8; b++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
        }
        BitConverter.TryWriteBytes(bytes.AsSpan(page + 22), crc);
        return bytes;
    }

    [FfmpegFact]
    public void An_ogg_whose_last_page_claims_two_to_the_31_samples_is_refused()
    {
        // 2^31 samples at 44100 Hz last 48,695 s, which is 13:31:35; the count is one above
        // int.MaxValue.
        var clip = WaitForLoad(AudioClip.FromBytes(OggClaiming(1L << 31), "claims.ogg"));
        Assert.Equal(AudioClipLoadState.Failed, clip.LoadState);
        Assert.Contains("\"claims.ogg\" is 13:31:35 long; audio up to 12 hours can be played", clip.Error);

        // Three hours are under 12 hours, but more than a file of this size can hold.
        var threeHours = WaitForLoad(AudioClip.FromBytes(OggClaiming(44100L * 3 * 3600), "small.ogg"));
        Assert.Equal(AudioClipLoadState.Failed, threeHours.LoadState);
        Assert.Contains("\"small.ogg\" claims 3:00:00 of audio, more than its", threeHours.Error);
    }

    [Fact]
    public void The_music_picker_offers_every_format_the_player_reads()
    {
        Assert.Equal(AudioFileTypes.Extensions, MusicPicker.AudioFiles.Extensions);
        Assert.Contains("flac", MusicPicker.AudioFiles.Extensions);
    }
}
