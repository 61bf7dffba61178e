/*
 * Checks clips that are decoded while they play against the same audio decoded whole by
 * AudioClip.DecodeNow, which serves as the reference. Most tests load a generated file or bytes
 * built in memory, play it on a HeadlessHost whose clock moves only when stepped, and compare what
 * a Recorder tap or GetData returns. Two tests build a World with a hand-moved clock instead, to
 * tell an offline render, which must deliver every sample, from a real-time output, which must
 * keep time even when the decoder is late. The rest cover seeks, loops, cut or scrambled bytes and
 * out-of-range samples.
 */
using Orvanta.Engine;
using static Orvanta.Engine.Tests.Audio.AudioFixtures;

namespace Orvanta.Engine.Tests.Audio;

public class StreamingTests
{
    private static string TempFile(string name, byte[] bytes)
    {
        // The name goes last so that the extension survives and the clip's error can be searched
        // for it; the Guid keeps runs from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"orvanta-stream-{Guid.NewGuid():N}-{name}");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Plays a clip to its end (or for <paramref name="seconds"/>) on the manual clock and returns what the source rendered.</summary>
    private static Recorder PlayThrough(AudioClip clip, double seconds = double.MaxValue, bool loop = false)
    {
        using var host = new HeadlessHost { FrameDuration = 0.1 };
        var recorder = new Recorder();
        var source = host.World.CreateObject("Player").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.AddTap(recorder);
        source.Play();
        // With the default limit only the end of the clip stops this loop, so a looping clip must
        // be given a finite number of seconds.
        for (double t = 0; t < seconds && source.IsPlaying; t += host.FrameDuration) host.Step();
        return recorder;
    }

    /// <summary>
    /// Reads the whole clip as interleaved floats. Samples counts frames per channel, so the buffer
    /// needs Samples × Channels entries, while GetData's offset is again in frames.
    /// </summary>
    private static float[] Interleaved(AudioClip clip)
    {
        var data = new float[clip.Samples * clip.Channels];
        Assert.True(clip.GetData(data, 0));
        return data;
    }

    [FfmpegTheory]
    [InlineData("mp3")]
    [InlineData("ogg")]
    [InlineData("wav")]
    public void A_streamed_file_plays_the_samples_of_its_whole_decode(string extension)
    {
        var path = GeneratedAudio.Tone(extension);
        var whole = AudioClip.DecodeNow(File.ReadAllBytes(path), Path.GetFileName(path));
        var streamed = WaitForLoad(AudioClip.Load(path));
        Assert.False(whole.IsStreamed);
        Assert.True(streamed.IsStreamed);
        Assert.Equal(AudioClipLoadState.Loaded, streamed.LoadState);

        // The length is compared only after playing to the end, when the streamed clip must know
        // its exact length.
        var played = PlayThrough(streamed);
        Assert.True(streamed.LengthIsExact);
        Assert.Equal(whole.Samples, streamed.Samples);
        var expected = Interleaved(whole);
        // The last block is filled up with silence after the end.
        Assert.InRange(played.Samples.Count, expected.Length, expected.Length + 2 * 512);
        // At most one block of 512 stereo frames, 1024 floats, may follow the music, and all of it
        // must be exact zeros, so stray decoder output past the end would fail here.
        Assert.All(played.Samples.Skip(expected.Length), s => Assert.Equal(0f, s));
        double worst = 0;
        for (int i = 0; i < expected.Length; i++) worst = Math.Max(worst, Math.Abs(expected[i] - played.Samples[i]));
        Assert.True(worst < 1e-6, $"largest difference {worst}");

        // Reading at an offset decodes from the nearest frame before it and gives the same samples.
        var part = new float[4800 * 2];
        // The offset is in frames and the clip is stereo, so frame 150,000 is float 300,000 of the
        // interleaved reference.
        Assert.True(streamed.GetData(part, 150_000));
        Assert.Equal(expected.AsSpan(300_000, part.Length).ToArray(), part);
    }

    [FfmpegFact]
    public void The_spectrum_of_a_streamed_tone_peaks_in_the_bin_of_the_whole_decode()
    {
        var path = GeneratedAudio.Tone("mp3");
        // Plays two seconds before reading the spectrum, so the analysis sees a steady tone and
        // not its start.
        int Peak(AudioClip clip)
        {
            using var host = new HeadlessHost();
            var source = PlayOn(host, clip);
            host.Advance(2.0);
            var spectrum = new float[1024];
            source.GetSpectrumData(spectrum, 1, FftWindow.BlackmanHarris);
            return ArgMax(spectrum);
        }
        int whole = Peak(AudioClip.DecodeNow(File.ReadAllBytes(path), "tone.mp3"));
        int streamed = Peak(WaitForLoad(AudioClip.Load(path)));
        // The quotient is 42.67, so 43 is the nearest bin. Fixing the number for the whole decode
        // keeps the next check from passing when both clips are wrong in the same way.
        Assert.Equal(43, whole); // 1000 Hz ÷ (24000 Hz ÷ 1024)
        Assert.Equal(whole, streamed);
    }

    public static TheoryData<bool> WholeAndStreamed => new() { false, true };

    /// <summary>
    /// Gives the same WAV bytes through either path: FromBytes for a streamed clip, DecodeNow for a
    /// whole one, so a theory's two rows differ only in how the clip is read.
    /// </summary>
    private static AudioClip Ramp(bool streamed, double seconds)
    {
        // A saw of distinct sample values, so a gap or a repeated stretch shows.
        var samples = new float[(int)(seconds * 48000)];
        for (int i = 0; i < samples.Length; i++) samples[i] = (i % 997) / 997f - 0.5f;
        var wav = Wav16(samples, 1, 48000);
        return streamed ? WaitForLoad(AudioClip.FromBytes(wav, "ramp.wav")) : AudioClip.DecodeNow(wav, "ramp.wav");
    }

    [Theory]
    [MemberData(nameof(WholeAndStreamed))]
    public void Playback_ends_on_the_frame_after_the_last_sample(bool streamed)
    {
        var clip = Ramp(streamed, 1.5);
        // Makes sure the two rows really exercise different paths; otherwise a short clip that was
        // decoded whole would pass as streamed.
        Assert.Equal(streamed, clip.IsStreamed);
        using var host = new HeadlessHost();
        var source = PlayOn(host, clip);
        host.Step(89); // 89 × 800 frames: 800 short of the end
        Assert.True(source.IsPlaying);
        // The 90th step renders the last 800 of 72,000 samples. Playback must stop within that
        // same step, not one step later, and the position must return to 0.
        host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);
    }

    [Theory]
    [MemberData(nameof(WholeAndStreamed))]
    public void Looping_crosses_the_end_without_a_gap(bool streamed)
    {
        var clip = Ramp(streamed, 0.5);
        var expected = Interleaved(Ramp(false, 0.5));
        // 1.6 s is about 76,800 frames against a clip of 24,000, so the end is crossed three
        // times.
        var played = PlayThrough(clip, seconds: 1.6, loop: true).Channel(0);
        Assert.True(played.Length > 3 * expected.Length);
        // The saw is at 71/997 − 0.5 on sample 23,999 and must restart at −0.5 on sample 24,000.
        // One frame dropped, added or filled with silence there shifts the rest and fails the
        // exact comparison.
        for (int i = 0; i < played.Length; i++)
            if (played[i] != expected[i % expected.Length]) Assert.Fail($"sample {i} is {played[i]}, not {expected[i % expected.Length]}");
    }

    [FfmpegTheory]
    [InlineData("mp3")]
    [InlineData("wav")]
    public void A_seek_to_29_5_seconds_of_a_click_track_lands_on_the_click_half_a_second_later(string extension)
    {
        var path = GeneratedAudio.Clicks(extension);
        var whole = Interleaved(AudioClip.DecodeNow(File.ReadAllBytes(path), Path.GetFileName(path)));
        // Frame 1,416,000, which is 29.5 s. It is used directly as an index into the interleaved
        // data, which is right only while the click track is mono.
        const int target = 29 * 48000 + 24000;
        int FirstClick(IReadOnlyList<float> s, int from)
        {
            for (int i = from; i < s.Count; i++) if (Math.Abs(s[i]) > 0.3f) return i;
            // Finding no click still fails the callers' range checks: −1 lies far below the
            // target, and the landed position would come out about 24,000 frames early.
            return -1;
        }
        int expected = FirstClick(whole, target);
        Assert.InRange(expected - target, 23_000, 26_000); // the click at 30 s, after the encoder's delay

        var clip = WaitForLoad(AudioClip.Load(path));
        using var host = new HeadlessHost();
        var source = PlayOn(host, clip);
        // Playing a little first means the seek interrupts a decode already under way near the
        // start of the file.
        host.Step(10);
        source.Time = 29.5f;
        Assert.Equal(target, source.TimeSamples);
        var recorder = new Recorder();
        // The tap is added after the seek, so its first frame is the target frame and an index in
        // the recording can simply be added to the target.
        source.AddTap(recorder);
        host.Advance(1.0);
        int landed = target + FirstClick(recorder.Channel(0), 0);
        Assert.InRange(landed - expected, -480, 480); // within 10 ms
        Assert.Equal(30.5f, source.Time, 0.02f);
    }

    [FfmpegFact]
    public void A_file_cut_off_in_the_middle_plays_to_the_cut_and_ends_with_a_message()
    {
        var full = File.ReadAllBytes(GeneratedAudio.Tone("mp3"));
        // About half of a six-second tone remains, hence the three seconds expected below.
        var path = TempFile("cut.mp3", full[..(full.Length / 2 + 77)]);
        try
        {
            var clip = WaitForLoad(AudioClip.Load(path));
            Assert.Equal(AudioClipLoadState.Loaded, clip.LoadState);
            var played = PlayThrough(clip);
            Assert.Equal(3f, clip.Length, 0.1f);
            Assert.InRange(played.Samples.Count, clip.Samples * 2, clip.Samples * 2 + 2 * 512);
            // The cut is reported through Error only, once playback has reached it; LoadState must
            // stay Loaded, because what was there did play.
            Assert.Contains("cut.mp3", clip.Error);
            Assert.Contains("is cut off after 0:03; playback ends there.", clip.Error);
            Assert.Equal(AudioClipLoadState.Loaded, clip.LoadState);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Samples_that_are_not_numbers_or_beyond_full_scale_are_clamped()
    {
        // 3.9e35 is finite but far beyond full scale, so it tests clamping apart from the
        // infinities. NaN has no nearest limit and must become 0.
        float[] raw = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, 3.9e35f, -2f, 0.5f];
        var body = new byte[raw.Length * 4 * 100];
        for (int i = 0; i < body.Length / 4; i++) BitConverter.TryWriteBytes(body.AsSpan(i * 4), raw[i % raw.Length]);
        // Format 3 with 32 bits is WAV's floating-point encoding, which can carry NaN and
        // infinities; integer samples could not.
        var wav = GeneratedAudio.WavHeader(1, 48000, 32, (uint)body.Length, body, format: 3);
        float[] expected = [0f, 1f, -1f, 1f, -1f, 0.5f];
        foreach (var clip in new[] { AudioClip.DecodeNow(wav, "loud.wav"), WaitForLoad(AudioClip.FromBytes(wav, "loud.wav")) })
        {
            // Twelve samples are two rounds of the six raw values, for both the whole and the
            // streamed path.
            var data = new float[12];
            Assert.True(clip.GetData(data, 0));
            Assert.Equal(expected.Concat(expected), data);
        }
    }

    /// <summary>A clock the test moves by hand that the audio output takes for real time: it never waits for a decoder.</summary>
    private sealed class RealTimeStandIn : IClock
    {
        public double Now { get; set; }
    }

    /// <summary>
    /// Builds a world on its own temporary folder, handed back in root because the caller has to
    /// delete it. Component exceptions are rethrown so that they fail the test.
    /// </summary>
    private static World RealTimeWorld(RealTimeStandIn clock, Log log, out string root)
    {
        root = Path.Combine(Path.GetTempPath(), "orvanta-stream-world-" + Guid.NewGuid().ToString("N"));
        var paths = AppPaths.UnderRoot(root);
        paths.EnsureCreated();
        return new World(new WorldOptions { Clock = clock, Paths = paths, Log = log, RethrowComponentExceptions = true });
    }

    [FfmpegFact]
    public void An_offline_render_reads_a_streamed_clip_in_order_with_every_sample_however_fast_its_clock_runs()
    {
        // Thirty seconds of tone leave the 20 s render well short of the clip's end.
        var path = GeneratedAudio.Tone("mp3", 30);
        var expected = Interleaved(AudioClip.DecodeNow(File.ReadAllBytes(path), "tone.mp3"));
        using var log = new Log(null, writeToConsole: false);
        using var world = RealTimeWorld(new RealTimeStandIn(), log, out var root);
        try
        {
            var source = world.CreateObject("Player").AddComponent<AudioSource>();
            var recorder = new Recorder();
            source.Clip = WaitForLoad(AudioClip.Load(path));
            source.AddTap(recorder);
            source.Play();
            using (var render = OfflineFrames.Begin(world, double.PositiveInfinity))
            {
                // Frames of a 30 fps video, rendered as fast as they come: 20 s of music.
                for (int frame = 0; frame <= 600; frame++)
                {
                    // Frames 0 to 600 inclusive set times from 0 to 600 / 30 = 20 s; the first
                    // only marks the start. The world's own clock stays at 0 throughout, so time
                    // comes from the render alone.
                    render.SetTime(frame / 30.0);
                    world.RunFrame();
                }
            }
            Assert.InRange(recorder.Samples.Count, 20 * 48000 * 2 - 2 * 1024, 20 * 48000 * 2 + 2 * 1024);
            double worst = 0;
            // Each recorded float is compared at its own index from the start, so a skipped,
            // repeated or silent stretch shows as a difference.
            for (int i = 0; i < recorder.Samples.Count; i++) worst = Math.Max(worst, Math.Abs(recorder.Samples[i] - expected[i]));
            Assert.True(worst < 1e-6, $"largest difference {worst}");
            Assert.DoesNotContain(log.Entries, e => e.Message.Contains("fell behind"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [FfmpegFact]
    public void A_decoder_behind_a_real_time_output_plays_silence_for_the_missing_samples_logs_once_and_keeps_time()
    {
        var clock = new RealTimeStandIn();
        using var log = new Log(null, writeToConsole: false);
        using var world = RealTimeWorld(clock, log, out var root);
        try
        {
            var path = GeneratedAudio.Tone("mp3", 30);
            var clip = WaitForLoad(AudioClip.Load(path));
            var expected = Interleaved(AudioClip.DecodeNow(File.ReadAllBytes(path), "tone.mp3"));
            var source = world.CreateObject("Player").AddComponent<AudioSource>();
            var recorder = new Recorder();
            source.Clip = clip;
            source.AddTap(recorder);
            source.Play();
            // Runs one frame at time 0, so that playback has begun before the clock jumps.
            world.RunFrame();
            // Ten seconds due at once: the mixer renders them far faster than the decoder can keep up.
            for (int jump = 1; jump <= 2; jump++)
            {
                clock.Now = 10.0 * jump;
                world.RunFrame();
                Assert.True(source.IsPlaying);
                // The position must follow the clock even though many of the samples were never
                // delivered.
                Assert.Equal(10.0 * jump, source.Time, 0.02);
            }
            var played = recorder.Samples.ToArray();
            int silent = played.Count(v => v == 0f);
            // 48,000 floats are half a second of stereo sound, far more than block edges could
            // explain.
            Assert.True(silent > 48000, $"only {silent} silent samples");
            // What did play is the music at its own time: nothing is shifted by the missing part.
            for (int i = 0; i < played.Length; i++)
                if (played[i] != 0f && Math.Abs(played[i] - expected[i]) > 1e-6) Assert.Fail($"sample {i} is {played[i]}, not {expected[i]}");
            // The clock jumps twice, yet the message may appear only once.
            Assert.Single(log.Entries, e => e.Message.Contains("fell behind playback"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [FfmpegTheory]
    [InlineData("mp3")]
    [InlineData("ogg")]
    [InlineData("wav")]
    public void Cut_and_scrambled_files_fail_or_play_to_an_end_and_never_throw(string extension)
    {
        // The fixed seed damages the same bytes on each run, so a failing k can be reproduced. The
        // twelve rounds give each of the three kinds of damage four turns.
        var random = new Random(5);
        var original = File.ReadAllBytes(GeneratedAudio.Tone(extension));
        for (int k = 0; k < 12; k++)
        {
            var bytes = (byte[])original.Clone();
            switch (k % 3)
            {
                case 0: bytes = bytes[..random.Next(1, bytes.Length)]; break; // cut anywhere
                case 1: // a run of garbage
                    // The run may reach past the end of the file, so the loop below stops at
                    // whichever comes first.
                    int at = random.Next(bytes.Length), n = random.Next(1, 4000);
                    for (int i = at; i < Math.Min(bytes.Length, at + n); i++) bytes[i] = (byte)random.Next(256);
                    break;
                default: // scattered bad bytes
                    for (int i = 0; i < 50; i++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                    break;
            }
            string name = $"damaged-{k}.{extension}";
            var whole = AudioClip.DecodeNow(bytes, name);
            // Either outcome is allowed; what matters is that DecodeNow returns a clip, since an
            // exception would fail the test.
            Assert.True(whole.LoadState is AudioClipLoadState.Loaded or AudioClipLoadState.Failed);
            var clip = WaitForLoad(AudioClip.FromBytes(bytes, name));
            if (clip.LoadState == AudioClipLoadState.Failed)
            {
                Assert.Contains(name, clip.Error);
                continue;
            }
            using var host = new HeadlessHost { FrameDuration = 0.5 };
            var source = PlayOn(host, clip);
            // In a cut file this position may lie beyond the last sample, and playback must still
            // come to an end.
            source.Time = 3f;
            // 20 s of playing on the manual clock (it throws if the music has not ended): the 6 s file ends well before.
            host.StepUntil(() => !source.IsPlaying, 40);
        }
    }

    [FfmpegTheory]
    [InlineData("mp3")]
    [InlineData("ogg")]
    [InlineData("wav")]
    public void A_seek_to_the_very_end_ends_playback_without_a_damage_message_and_a_seek_back_plays_on(string extension)
    {
        var clip = WaitForLoad(AudioClip.Load(GeneratedAudio.Tone(extension)));
        // Kept from before any seek, to check later that seeking to the end did not change the
        // clip's length.
        int samples = clip.Samples;
        using var host = new HeadlessHost();
        var source = PlayOn(host, clip);
        host.Step(5);
        // The slider's far end and the last few frames before it.
        foreach (int back in new[] { 0, 1, 100 })
        {
            // Reaching the end stops the source, so each round starts it again, and only then
            // seeks. With back at 0 the position is one past the last frame.
            source.Play();
            source.TimeSamples = samples - back;
            host.StepUntil(() => !source.IsPlaying, 60);
            // Running out of data right after such a seek is a normal end and must not be taken
            // for a cut file.
            Assert.True(clip.Error is null, back + ": " + clip.Error);
        }
        Assert.Equal(samples, clip.Samples);
        source.Play();
        source.Time = 1f;
        var recorder = new Recorder();
        source.AddTap(recorder);
        host.Advance(0.5);
        Assert.True(source.IsPlaying);
        // A source that merely counts time while rendering silence would pass the IsPlaying check,
        // so a loud sample is required too.
        Assert.Contains(recorder.Samples, s => Math.Abs(s) > 0.3f);
        Assert.Null(clip.Error);
    }
}
