/*
 * Checks AudioSource playback against a clock that the tests move by hand. Each test creates its
 * own HeadlessHost, so no sound or state carries over from another test. Most then start a source
 * through PlayOn, move time with Step, Advance or StepUntil, and read back play state or rendered
 * samples. One default Step is 1/60 s, which is 800 sample frames at 48 kHz, and the expected
 * positions follow from that. Data read from host.Audio is the final mix, while data read from a
 * source is that source's own output.
 */
using Orvanta.Engine;
using static Orvanta.Engine.Tests.Audio.AudioFixtures;

namespace Orvanta.Engine.Tests.Audio;

public class PlaybackTests
{
    [Fact]
    public void The_output_rate_and_speaker_mode_are_those_of_a_stereo_48kHz_mix()
    {
        using var host = new HeadlessHost();
        Assert.Equal(48000, host.Audio.OutputSampleRate);
        Assert.Equal(2, host.Audio.SpeakerMode);
        Assert.False(host.Audio.HasSystemDevice);
    }

    [Fact]
    public void The_rms_of_a_full_scale_sine_is_one_over_root_two()
    {
        using var host = new HeadlessHost();
        var source = PlayOn(host, Clip(Sine(440, 2, channels: 2), channels: 2));
        host.Advance(0.5);
        var samples = new float[4096];
        host.Audio.GetOutputData(samples, 0);
        // The 4096 samples hold about 37.5 periods of 440 Hz, not a whole number, so the RMS is
        // only close to 0.7071 and gets a 1% tolerance.
        Assert.Equal(1 / Math.Sqrt(2), Rms(samples), 1 / Math.Sqrt(2) * 0.01);
        source.GetOutputData(samples, 1);
        Assert.Equal(1 / Math.Sqrt(2), Rms(samples), 1 / Math.Sqrt(2) * 0.01);
    }

    [Fact]
    public void Output_data_is_the_newest_samples_oldest_first()
    {
        using var host = new HeadlessHost();
        // A ramp: sample i holds i / 48000, so the newest sample tells the play position.
        var ramp = Enumerable.Range(0, 48000).Select(i => i / 48000f).ToArray();
        var source = PlayOn(host, Clip(ramp));
        host.Step(6); // 0.1 s = 4800 frames
        var samples = new float[8];
        host.Audio.GetOutputData(samples, 0);
        // The buffer ends at the newest sample, so samples[0] is ramp sample 4792 and samples[7]
        // is ramp sample 4799.
        for (int i = 0; i < 8; i++) Assert.Equal((4800 - 8 + i) / 48000f, samples[i], 1e-6);
        // The position names the next sample to play, one past the newest one heard.
        Assert.Equal(4800, source.TimeSamples);
        Assert.Equal(0.1f, source.Time, 1e-4);
    }

    [Fact]
    public void A_clip_plays_to_its_end_and_is_playing_turns_false_on_the_frame_that_reaches_it()
    {
        using var host = new HeadlessHost();
        var clip = Clip(Constant(0.5f, 1.0));
        var source = PlayOn(host, clip);
        var seen = new List<(int Frame, bool Playing, double Time)>();
        // The probe records IsPlaying during its own update, which shows what a component sees
        // within a frame rather than what is true after Step returns.
        host.World.CreateObject("Watcher").AddComponent<Probe>().OnUpdate = p => seen.Add((p.World.Time.FrameCount, source.IsPlaying, host.Clock.Now));

        // 59 steps render 47,200 of the 48,000 frames; the 60th renders the last 800 and ends the
        // clip.
        host.Step(59);
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.False(source.IsPlaying);
        Assert.True(seen[^2].Playing);
        // The update in the final frame already sees the stopped state, so components need not
        // wait one more frame to react.
        Assert.False(seen[^1].Playing);
        Assert.Equal(1.0, seen[^1].Time, 1e-9);
        // Reaching the end rewinds the source instead of leaving it at sample 48,000.
        Assert.Equal(0, source.TimeSamples);

        // The mix is silent from the end on.
        host.Step();
        var samples = new float[256];
        host.Audio.GetOutputData(samples, 0);
        Assert.All(samples, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Ten_seconds_of_a_ten_second_clip_take_ten_seconds_of_host_time()
    {
        using var host = new HeadlessHost();
        var source = PlayOn(host, Clip(Sine(200, 10, amplitude: 0.5)));
        double started = host.Clock.Now;
        host.Advance(5);
        Assert.True(source.IsPlaying);
        Assert.Equal(5f, source.Time, 1e-3);
        host.StepUntil(() => !source.IsPlaying, maxFrames: 1000);
        double elapsed = host.Clock.Now - started;
        // The end can only be noticed on a frame, so up to one frame of lateness is allowed; 1e-9
        // absorbs rounding in the summed clock.
        Assert.InRange(elapsed, 10.0 - 1e-9, 10.0 + host.FrameDuration + 1e-9);
    }

    [Fact]
    public void A_looping_source_wraps_and_keeps_playing()
    {
        using var host = new HeadlessHost();
        var source = PlayOn(host, Clip(Constant(0.5f, 0.25)), loop: true);
        // 1.1 s is four passes of the 0.25 s clip plus 0.1 s into the fifth, hence the expected
        // Time of 0.1.
        host.Advance(1.1);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.1f, source.Time, 1e-3);
    }

    [Fact]
    public void Two_sources_mix_as_their_sum()
    {
        using var host = new HeadlessHost();
        var a = PlayOn(host, Clip(Sine(440, 2, amplitude: 0.3)), "A");
        var b = PlayOn(host, Clip(Sine(1250, 2, amplitude: 0.4)), "B");
        host.Advance(0.3);
        var mix = new float[2048];
        var sa = new float[2048];
        var sb = new float[2048];
        host.Audio.GetOutputData(mix, 0);
        a.GetOutputData(sa, 0);
        b.GetOutputData(sb, 0);
        // Without this check two silent sources would pass the sum test, since 0 + 0 = 0. The real
        // levels are about 0.21 and 0.28.
        Assert.True(Rms(sa) > 0.1 && Rms(sb) > 0.1);
        for (int i = 0; i < mix.Length; i++) Assert.Equal(sa[i] + sb[i], mix[i], 1e-6);
    }

    [Fact]
    public void A_muted_group_is_not_in_the_mix_but_its_source_keeps_its_own_data()
    {
        using var host = new HeadlessHost();
        var group = new AudioGroup("Mute") { Mute = true };
        var heard = PlayOn(host, Clip(Sine(500, 2, amplitude: 0.5)), "Heard");
        var silent = PlayOn(host, Clip(Sine(3000, 2)), "Captured");
        silent.OutputGroup = group;
        host.Advance(0.3);

        var mix = new float[1024];
        var own = new float[1024];
        var heardData = new float[1024];
        host.Audio.GetOutputData(mix, 0);
        heard.GetOutputData(heardData, 0);
        silent.GetOutputData(own, 0);
        // The comparison has no tolerance: with the group muted, the mix must be exactly the
        // samples of the one audible source.
        Assert.Equal(heardData, mix);
        Assert.Equal(1 / Math.Sqrt(2), Rms(own), 0.01);

        var spectrum = new float[1024];
        silent.GetSpectrumData(spectrum, 0, FftWindow.BlackmanHarris);
        // 1024 bins over 24,000 Hz are 23.4375 Hz wide, so 3000 Hz falls exactly on bin 128. The
        // muted source can still be analysed.
        Assert.Equal(128, ArgMax(spectrum));

        group.Mute = false;
        host.Advance(0.3);
        host.Audio.GetOutputData(mix, 0);
        silent.GetOutputData(own, 0);
        heard.GetOutputData(heardData, 0);
        // Amplitudes 0.5 and 1 add up to peaks of nearly 1.5, so this holds only if the mix is a
        // plain sum that is not limited to 1.
        for (int i = 0; i < mix.Length; i++) Assert.Equal(heardData[i] + own[i], mix[i], 1e-6);
    }

    [Fact]
    public void Volume_scales_and_mute_silences_the_source_itself()
    {
        using var host = new HeadlessHost();
        var source = PlayOn(host, Clip(Constant(0.8f, 2)));
        source.Volume = 0.5f;
        host.Step(3);
        var samples = new float[64];
        source.GetOutputData(samples, 0);
        // 0.8 × 0.5 = 0.4. Three steps render 2400 frames, so all 64 samples read were rendered
        // after the volume was set.
        Assert.All(samples, s => Assert.Equal(0.4f, s, 1e-6));
        source.Mute = true;
        host.Step(3);
        host.Audio.GetOutputData(samples, 0);
        Assert.All(samples, s => Assert.Equal(0f, s));
        // Muting does not pause: the source goes on playing while it is silent.
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Walks one source through its states in sequence, so each expected time depends on the steps
    /// before it. The 10 s clip is long enough that no step reaches the end.
    /// </summary>
    [Fact]
    public void Stop_goes_back_to_the_start_pause_keeps_the_place_and_play_while_playing_restarts()
    {
        using var host = new HeadlessHost();
        var source = PlayOn(host, Clip(Constant(0.1f, 10)));
        host.Advance(1);
        source.Pause();
        Assert.False(source.IsPlaying);
        host.Advance(1);
        Assert.Equal(1f, source.Time, 1e-3);
        // Play after Pause resumes at 1 s, so one more second gives 2 s.
        source.Play();
        host.Advance(1);
        Assert.Equal(2f, source.Time, 1e-3);
        // Play on a source that is already playing starts over, so half a second later the time is
        // 0.5 and not 2.5.
        source.Play();
        host.Advance(0.5);
        Assert.Equal(0.5f, source.Time, 1e-3);
        source.Stop();
        Assert.Equal(0f, source.Time);
        // A position set while stopped is kept by Play: starting at 4 s, one second leads to 5 s.
        source.Time = 4f;
        source.Play();
        host.Advance(1);
        Assert.Equal(5f, source.Time, 1e-3);
    }

    [Fact]
    public void A_clip_at_another_rate_plays_at_its_own_speed()
    {
        using var host = new HeadlessHost();
        var source = PlayOn(host, Clip(Sine(1000, 2, rate: 44100), rate: 44100));
        host.Advance(1);
        Assert.Equal(1f, source.Time, 1e-3);
        var spectrum = new float[1024];
        source.GetSpectrumData(spectrum, 0, FftWindow.BlackmanHarris);
        // 1000 ÷ 23.4375 is 42.67, nearest to bin 43. Played at 48 kHz without conversion, the
        // tone would rise to about 1088 Hz and peak near bin 46.
        Assert.Equal(43, ArgMax(spectrum));
    }

    [Fact]
    public void A_source_that_is_not_ready_does_not_play_and_says_why()
    {
        using var host = new HeadlessHost();
        var source = host.World.CreateObject("Player").AddComponent<AudioSource>();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(host.Log.Contains("has no clip", LogLevel.Warning));
        // Decoding text does not throw; it returns a clip in a failed state, and Play reports that
        // as a warning.
        source.Clip = AudioClip.DecodeNow("not audio"u8.ToArray(), "notes.txt");
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(host.Log.Contains("Failed", LogLevel.Warning));
    }

    [Fact]
    public void A_copied_source_plays_on_its_own()
    {
        using var host = new HeadlessHost();
        var template = host.World.CreateTemplate("Speaker");
        var original = template.AddComponent<AudioSource>();
        original.Clip = Clip(Constant(0.25f, 2));
        original.Volume = 0.5f;
        var copy = host.World.Instantiate(template).GetComponent<AudioSource>()!;
        copy.Play();
        host.Advance(0.5);
        Assert.True(copy.IsPlaying);
        Assert.False(original.IsPlaying);
        var samples = new float[16];
        copy.GetOutputData(samples, 0);
        // 0.25 × 0.5 = 0.125 shows that the copy took over both the clip and the volume, while
        // playing it left the template's source stopped.
        Assert.All(samples, s => Assert.Equal(0.125f, s, 1e-6));
    }

    /// <summary>
    /// Both clips last 5 s, so the silence must come from the disabling and the destruction and not
    /// from a clip running out.
    /// </summary>
    [Fact]
    public void Destroying_or_disabling_a_source_takes_it_out_of_the_mix()
    {
        using var host = new HeadlessHost();
        var a = PlayOn(host, Clip(Constant(0.25f, 5)), "A");
        var b = PlayOn(host, Clip(Constant(0.5f, 5)), "B");
        host.Step(2);
        a.Enabled = false;
        host.World.Destroy(b.SceneObject);
        host.Step(2);
        Assert.False(a.IsPlaying);
        var samples = new float[64];
        host.Audio.GetOutputData(samples, 0);
        Assert.All(samples, s => Assert.Equal(0f, s));
    }
}
