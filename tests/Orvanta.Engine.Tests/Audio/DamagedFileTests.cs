using System.Diagnostics;
using Orvanta.Engine;
using static Orvanta.Engine.Tests.Audio.AudioFixtures;

namespace Orvanta.Engine.Tests.Audio;

/// <summary>
/// Cut, scrambled and lying files of the formats ffmpeg decodes end with a message, never a hang.
/// (Scrambled PCM, as in AIFF, is only noise: nothing can tell it from music.)
/// </summary>
public class DamagedFileTests
{
    private static string TempFile(string name, byte[] bytes)
    {
        var path = Path.Combine(Path.GetTempPath(), $"orvanta-damaged-{Guid.NewGuid():N}-{name}");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Plays the clip to its end on the manual clock (at most 30 s of sound); the frames played.</summary>
    private static long PlayToEnd(AudioClip clip)
    {
        using var host = new HeadlessHost { FrameDuration = 0.1 };
        var source = PlayOn(host, clip);
        for (int i = 0; i < 300 && source.IsPlaying; i++) host.Step();
        Assert.False(source.IsPlaying);
        return clip.Samples;
    }

    public static TheoryData<string> Formats => new() { "flac", "m4a", "opus", "aiff", "wma" };

    [FfmpegTheory]
    [MemberData(nameof(Formats))]
    public void A_file_cut_in_the_middle_plays_to_the_cut_and_says_so(string extension)
    {
        var bytes = File.ReadAllBytes(GeneratedAudio.Bursts(extension));
        var clip = WaitForLoad(AudioClip.Load(TempFile("cut." + extension, bytes[..(bytes.Length / 2)])));
        if (clip.LoadState == AudioClipLoadState.Failed)
        {
            Assert.Contains("cut.", clip.Error); // a container whose index sits at the end cannot be opened at all
            return;
        }
        long played = PlayToEnd(clip);
        Assert.InRange(played, 1, 5 * 48000);
        Assert.NotNull(clip.Error);
        Assert.Contains("cut." + extension, clip.Error);
    }

    [FfmpegTheory]
    [InlineData("flac")]
    [InlineData("m4a")]
    [InlineData("opus")]
    [InlineData("wma")]
    public void A_file_scrambled_in_the_middle_plays_to_an_end_with_a_message(string extension)
    {
        var bytes = File.ReadAllBytes(GeneratedAudio.Bursts(extension));
        new Random(3).NextBytes(bytes.AsSpan(bytes.Length / 2, bytes.Length / 8));
        var clip = WaitForLoad(AudioClip.Load(TempFile("scrambled." + extension, bytes)));
        if (clip.LoadState == AudioClipLoadState.Loaded) PlayToEnd(clip);
        Assert.NotNull(clip.Error);
        Assert.Contains("scrambled." + extension, clip.Error);
    }

    [FfmpegFact]
    public void Text_named_as_flac_is_refused_as_not_audio()
    {
        var clip = WaitForLoad(AudioClip.Load(TempFile("letter.flac", "Dear user, this is not music."u8.ToArray())));
        Assert.Equal(AudioClipLoadState.Failed, clip.LoadState);
        Assert.Contains("letter.flac\" could not be decoded as FLAC audio: the file is damaged or is not audio", clip.Error);
    }

    [FfmpegFact]
    public void A_flac_whose_header_claims_ten_times_its_length_plays_what_it_holds_and_says_it_is_cut_off()
    {
        var bytes = File.ReadAllBytes(GeneratedAudio.Bursts("flac"));
        // STREAMINFO's total sample count: the low 36 bits of bytes 21 to 25 of the file.
        long total = 6 * 48000 * 10;
        bytes[21] = (byte)((bytes[21] & 0xF0) | (int)(total >> 32 & 0x0F));
        for (int i = 0; i < 4; i++) bytes[22 + i] = (byte)(total >> (24 - 8 * i));
        var clip = WaitForLoad(AudioClip.Load(TempFile("lying.flac", bytes)));
        Assert.Equal(AudioClipLoadState.Loaded, clip.LoadState);
        Assert.Equal(6 * 48000, PlayToEnd(clip));
        Assert.Contains("is cut off after 0:06", clip.Error);
    }

    [FfmpegFact]
    public void A_flac_whose_header_claims_hours_its_bytes_cannot_hold_is_refused()
    {
        var bytes = File.ReadAllBytes(GeneratedAudio.Bursts("flac"));
        long total = 11L * 3600 * 48000;
        bytes[21] = (byte)((bytes[21] & 0xF0) | (int)(total >> 32 & 0x0F));
        for (int i = 0; i < 4; i++) bytes[22 + i] = (byte)(total >> (24 - 8 * i));
        var clip = WaitForLoad(AudioClip.Load(TempFile("hours.flac", bytes)));
        Assert.Equal(AudioClipLoadState.Failed, clip.LoadState);
        Assert.Contains("claims 11:00:00 of audio", clip.Error);
    }
}

/// <summary>Decoder children are ended when a read is done or when they stall; these run alone, since they swap the ffmpeg program.</summary>
[CollectionDefinition(nameof(FfmpegSwap), DisableParallelization = true)]
public sealed class FfmpegSwap;

[Collection(nameof(FfmpegSwap))]
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class DecoderChildTests
{
    /// <summary>Runs <paramref name="load"/> with ffmpeg replaced by <paramref name="script"/> (which ends by running its command), and the stall limit shortened.</summary>
    private static T WithFfmpeg<T>(string script, Func<T> load)
    {
        var folder = Directory.CreateTempSubdirectory("orvanta-ffmpeg-").FullName;
        string fake = Path.Combine(folder, "ffmpeg");
        File.WriteAllText(fake, "#!/bin/sh\n" + script.Replace("{dir}", folder) + "\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.CreateSymbolicLink(Path.Combine(folder, "ffprobe"), "/usr/bin/ffprobe");
        Environment.SetEnvironmentVariable(ToolEnvironment.Identity.FfmpegVariable, fake);
        Environment.SetEnvironmentVariable(ToolEnvironment.Identity.FfmpegStallSecondsVariable, "0.5");
        try { return load(); }
        finally
        {
            Environment.SetEnvironmentVariable(ToolEnvironment.Identity.FfmpegVariable, null);
            Environment.SetEnvironmentVariable(ToolEnvironment.Identity.FfmpegStallSecondsVariable, null);
        }
    }

    private static bool Running(int pid) => Directory.Exists($"/proc/{pid}") && !File.ReadAllText($"/proc/{pid}/stat").Contains(") Z ");

    private static void WaitUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.True(done(), what);
    }

    [FfmpegFact]
    public void A_decoder_child_that_stalls_is_ended_and_the_load_fails_with_a_message()
    {
        string pidFile = "";
        var clip = WithFfmpeg("echo $$ > '{dir}/pid'\nexec sleep 300", () =>
        {
            var c = WaitForLoad(AudioClip.Load(GeneratedAudio.Bursts("flac")));
            pidFile = Path.Combine(Path.GetDirectoryName(Environment.GetEnvironmentVariable(ToolEnvironment.Identity.FfmpegVariable))!, "pid");
            return c;
        });
        Assert.Equal(AudioClipLoadState.Failed, clip.LoadState);
        Assert.Contains("ffmpeg stopped answering while decoding \"bursts-6s.flac\"", clip.Error);
        int pid = int.Parse(File.ReadAllText(pidFile).Trim());
        WaitUntil(() => !Running(pid), "the stalled child still runs");
    }

    [FfmpegFact]
    public void The_child_of_a_finished_read_is_ended()
    {
        string pids = "";
        var clip = WithFfmpeg("echo $$ >> '{dir}/pids'\nexec /usr/bin/ffmpeg \"$@\"", () =>
        {
            pids = Path.Combine(Path.GetDirectoryName(Environment.GetEnvironmentVariable(ToolEnvironment.Identity.FfmpegVariable))!, "pids");
            var c = WaitForLoad(AudioClip.Load(GeneratedAudio.Bursts("flac")));
            Assert.True(c.GetData(new float[4800], 3 * 48000)); // a reader of its own, a decode of its own, closed after
            return c;
        });
        Assert.Equal(AudioClipLoadState.Loaded, clip.LoadState);
        var started = File.ReadAllLines(pids).Select(int.Parse).ToList();
        Assert.Equal(2, started.Count); // the load's decode from the start, kept for the first player, and the read's
        WaitUntil(() => started.Count(Running) == 1, "the read's child still runs");
        GC.KeepAlive(clip);
    }
}
