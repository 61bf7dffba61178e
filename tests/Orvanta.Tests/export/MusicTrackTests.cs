/*
 * Renders short videos from generated music files on the headless editor and checks the sound
 * track that comes out. UseMusic loads a file and gives it to the music source, Render runs one
 * render to its end, and MediaProbe and GeneratedAudio read the result back. Lossless parts are
 * compared sample by sample, and a finished video with the same samples sent through the AAC
 * encoder. Other tests cover when the mix is used instead and what a cancelled render leaves
 * behind.
 */
using System.Globalization;
using Orvanta.Engine;
using Orvanta.Engine.Tests.Audio;
using Orvanta.Export;
using Orvanta.Music;
using Orvanta.Testing;

namespace Orvanta.Tests.Export;

/// <summary>
/// A render whose music is a lossless file at a rate other than the mix's: its sound track is the
/// file's own samples at the file's rate, from the chosen start and for the chosen length, exactly.
/// </summary>
public sealed class MusicTrackTests : IDisposable
{
    private readonly HeadlessHost _host = AppHost.Start(AppScreens.Main, demoTrack: false);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orvanta-music-track-" + Guid.NewGuid().ToString("N"));
    private World World => _host.World;
    private VideoRenderer Renderer => World.FindObjectsOfType<VideoRenderer>().Single();
    private SelectMusic Music => World.FindObjectsOfType<SelectMusic>().Single();
    /// <summary>
    /// Holds the path from the Finished event, or null when the render made no file. It is not
    /// reset, so Render can wait properly only once per test; xUnit makes a new instance for each
    /// case.
    /// </summary>
    private string? _result = "not finished";

    public MusicTrackTests()
    {
        Directory.CreateDirectory(_folder);
        Renderer.Finished += path => _result = path;
    }

    private void UseMusic(string path)
    {
        var clip = World.Audio.LoadClip(path);
        // Loading goes on in the background, so the clip is used only once it has left the loading
        // state. A failed load then stops the test with the clip's own error.
        _host.WaitFor(() => clip.LoadState != AudioClipLoadState.Loading, 30);
        Assert.True(clip.IsReadyToPlay, clip.Error);
        Music.source!.Clip = clip;
    }

    private string Render(RenderRequest request, string name)
    {
        var target = Path.Combine(_folder, name);
        Assert.True(Renderer.Begin(request, target));
        _host.WaitFor(() => _result != "not finished", 60);
        Assert.Equal(target, _result);
        return target;
    }

    private static RenderRequest Request() => new(320, 180, 30, 2_000_000) { WindowInterval = double.PositiveInfinity };

    [Theory]
    [InlineData("flac", 44100, 2)]
    [InlineData("aiff", 96000, 1)]
    public void A_lossless_part_carries_the_files_own_samples_from_the_start_for_the_length(string extension, int rate, int channels)
    {
        var music = GeneratedAudio.Noisy(extension, rate, channels);
        UseMusic(music);
        // A part's sound is kept lossless for the join, so what reached the encoder can be read back exactly.
        var video = Render(Request() with { StartSeconds = 0.5, DurationSeconds = 1.5, Segment = new VideoSegment(0, 1) }, "part.mp4");

        var probe = MediaProbe.Of(video);
        Assert.Equal(("alac", rate, channels), (probe.AudioCodec, probe.AudioSampleRate, probe.AudioChannels));
        var source = GeneratedAudio.ReferenceDecode(music);
        var sound = GeneratedAudio.ReferenceDecode(video);
        // Both counts are in interleaved values. At 44100 Hz stereo the half second skipped is
        // 22050 * 2 = 44100 values and the 1.5 seconds are 66150 * 2 = 132300; at 96000 Hz mono
        // they are 48000 and 144000.
        int first = rate / 2 * channels, length = rate * 3 / 2 * channels;
        Assert.Equal(length, sound.Length);
        for (int i = 0; i < length; i++)
            if (sound[i] != source[first + i])
                Assert.Fail($"sample {i / channels} of channel {i % channels}: {sound[i]}, the file has {source[first + i]}");
    }

    [Fact]
    public void A_render_to_the_end_of_the_music_ends_its_sound_with_the_file_and_encodes_it_as_the_file_would_be()
    {
        // Starting at 1 second leaves 1.01 seconds: 1.01 * 44100 = 44541 samples of sound, and
        // 30.3 pictures at 30 a second, which round up to 31.
        var music = GeneratedAudio.Noisy("flac", 44100, 2, seconds: 2.01);
        UseMusic(music);
        var video = Render(Request() with { StartSeconds = 1 }, "end.mp4");

        var probe = MediaProbe.Of(video);
        Assert.Equal(("aac", 44100, 2), (probe.AudioCodec, probe.AudioSampleRate, probe.AudioChannels));
        Assert.Equal(31, probe.VideoFrames);
        // The sound stops on the file's last sample, inside the last picture.
        Assert.Equal(44541, (long)Math.Round(probe.AudioDuration * 44100));
        var source = GeneratedAudio.ReferenceDecode(music);
        // Skips one second of stereo, 44100 * 2 values, and encodes the rest as the render should.
        // Equal decoded samples show that the file's samples reached the encoder unchanged.
        var expected = GeneratedAudio.ThroughVideoAac(source.AsSpan(44100 * 2), 44100, 2);
        Assert.Equal(expected, GeneratedAudio.ReferenceDecode(video));
    }

    [Theory]
    [InlineData("wav", 44100, "heard", 48000)]
    [InlineData("wav", 44100, "muted", 44100)] // a microphone's source plays into a muted group: not part of the sound
    [InlineData("wav", 37800, "none", 48000)] // a rate the encoded track does not carry
    public void The_track_is_the_mix_when_something_else_is_heard_or_the_files_rate_cannot_be_kept(string extension, int rate, string other, int trackRate)
    {
        UseMusic(GeneratedAudio.Noisy(extension, rate, 2, seconds: 1));
        if (other != "none")
        {
            // A second source beside the music. Its clip is given no samples, so it is the playing
            // source that makes the render take the mix, not how loud it is.
            var hum = Renderer.SceneObject.AddComponent<AudioSource>();
            hum.Clip = AudioClip.Create("hum", World.Audio.OutputSampleRate, 2, World.Audio.OutputSampleRate);
            // The clip lasts one second, so it loops to keep playing for as long as the render
            // needs.
            hum.Loop = true;
            if (other == "muted") hum.OutputGroup = new AudioGroup("muted") { Mute = true };
            hum.Play();
        }
        var video = Render(Request() with { DurationSeconds = 0.5 }, "mixed.mp4");

        Assert.Equal(trackRate, MediaProbe.Of(video).AudioSampleRate);
    }

    [Fact]
    public void A_render_cancelled_while_the_file_is_decoded_for_its_track_leaves_no_file()
    {
        UseMusic(GeneratedAudio.Noisy("flac", 44100, 2));
        var target = Path.Combine(_folder, "cancelled.mp4");
        Assert.True(Renderer.Begin(Request(), target));
        // Waiting for frame 10 makes sure the cancel meets a render that is under way, not one
        // that has yet to start.
        _host.StepUntil(() => Renderer.Progress.Frame >= 10, 200);
        Renderer.Cancel();
        _host.WaitFor(() => _result != "not finished", 60);

        Assert.Null(_result);
        Assert.False(File.Exists(target));
        var recordings = Path.Combine(World.Paths.PersistentDataPath, "Recordings");
        // The working folder may be missing or empty; either way no unfinished recording was left
        // in it.
        Assert.Empty(Directory.Exists(recordings) ? Directory.GetFileSystemEntries(recordings) : []);
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
