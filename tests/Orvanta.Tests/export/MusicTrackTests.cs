using System.Diagnostics;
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
    private readonly HeadlessHost _host = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orvanta-music-track-" + Guid.NewGuid().ToString("N"));
    private World World => _host.World;
    private VideoRenderer Renderer => World.FindObjectsOfType<VideoRenderer>().Single();
    private SelectMusic Music => World.FindObjectsOfType<SelectMusic>().Single();
    private string? _result = "not finished";

    public MusicTrackTests()
    {
        Directory.CreateDirectory(_folder);
        AppScreens.Register(World);
        World.Screens.Load(AppScreens.Main);
        _host.Step();
        Music.StartMusicPath = null;
        _host.Step();
        Renderer.Finished += path => _result = path;
    }

    /// <summary>Noise over two tones, different in each channel, so any shifted, dropped or resampled sample shows.</summary>
    public static string Noisy(string extension, int rate, int channels, double seconds = 3)
    {
        string left = "0.4*sin(2*PI*440*t)+0.2*random(0)", right = "0.3*sin(2*PI*1234*t)+0.2*random(1)";
        return GeneratedAudio.Make($"noisy-{rate}-{channels}-{seconds.ToString(CultureInfo.InvariantCulture)}s.{extension}",
            $"aevalsrc={(channels == 1 ? left : left + "|" + right)}:s={rate}:d={seconds.ToString(CultureInfo.InvariantCulture)}");
    }

    private void UseMusic(string path)
    {
        var clip = World.Audio.LoadClip(path);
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
        var music = Noisy(extension, rate, channels);
        UseMusic(music);
        // A part's sound is kept lossless for the join, so what reached the encoder can be read back exactly.
        var video = Render(Request() with { StartSeconds = 0.5, DurationSeconds = 1.5, Segment = new VideoSegment(0, 1) }, "part.mp4");

        var probe = MediaProbe.Of(video);
        Assert.Equal(("alac", rate, channels), (probe.AudioCodec, probe.AudioSampleRate, probe.AudioChannels));
        var source = GeneratedAudio.ReferenceDecode(music);
        var sound = GeneratedAudio.ReferenceDecode(video);
        int first = rate / 2 * channels, length = rate * 3 / 2 * channels;
        Assert.Equal(length, sound.Length);
        for (int i = 0; i < length; i++)
            if (sound[i] != source[first + i])
                Assert.Fail($"sample {i / channels} of channel {i % channels}: {sound[i]}, the file has {source[first + i]}");
    }

    [Fact]
    public void A_render_to_the_end_of_the_music_ends_its_sound_with_the_file_and_encodes_it_as_the_file_would_be()
    {
        var music = Noisy("flac", 44100, 2, seconds: 2.01);
        UseMusic(music);
        var video = Render(Request() with { StartSeconds = 1 }, "end.mp4");

        var probe = MediaProbe.Of(video);
        Assert.Equal(("aac", 44100, 2), (probe.AudioCodec, probe.AudioSampleRate, probe.AudioChannels));
        Assert.Equal(31, probe.VideoFrames);
        // The sound stops on the file's last sample, inside the last picture.
        Assert.Equal(44541, (long)Math.Round(probe.AudioDuration * 44100));
        var source = GeneratedAudio.ReferenceDecode(music);
        var expected = SameAacPath(source.AsSpan(44100 * 2).ToArray(), 44100, 2);
        Assert.Equal(expected, GeneratedAudio.ReferenceDecode(video));
    }

    [Fact]
    public void With_another_sound_in_the_mix_the_track_is_the_mix_at_the_output_rate()
    {
        UseMusic(Noisy("flac", 44100, 2));
        var other = Renderer.SceneObject.AddComponent<AudioSource>();
        other.Clip = AudioClip.Create("hum", World.Audio.OutputSampleRate, 2, World.Audio.OutputSampleRate);
        other.Loop = true;
        other.Play();
        var video = Render(Request() with { DurationSeconds = 1 }, "mixed.mp4");

        Assert.Equal(World.Audio.OutputSampleRate, MediaProbe.Of(video).AudioSampleRate);
    }

    /// <summary>
    /// <paramref name="samples"/> through the encoder a render uses (AAC at the render's bit rate, in an
    /// MP4), decoded back: what the video's sound is when it was given exactly these samples.
    /// </summary>
    private string SameAacPathFile(float[] samples, int rate, int channels)
    {
        var raw = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".f32");
        var encoded = Path.ChangeExtension(raw, ".mp4");
        File.WriteAllBytes(raw, System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()).ToArray());
        var info = new ProcessStartInfo(FfmpegCommand.Locate()!) { RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-y", "-f", "f32le", "-ar", rate.ToString(CultureInfo.InvariantCulture), "-ac", channels.ToString(CultureInfo.InvariantCulture),
                     "-i", raw, "-c:a", "aac", "-b:a", FfmpegCommand.AudioBitRate.ToString(CultureInfo.InvariantCulture), encoded })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, errors);
        return encoded;
    }

    private float[] SameAacPath(float[] samples, int rate, int channels) =>
        GeneratedAudio.ReferenceDecode(SameAacPathFile(samples, rate, channels));

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
