using System.Diagnostics;
using Orvanta.Engine;
using Orvanta.Engine.Tests.Audio;
using Orvanta.Music;
using Orvanta.Project;
using Orvanta.Screens;

namespace Orvanta.Smoke;

/// <summary>
/// A click track in every common format, saved as a project's music and rendered with "render": the
/// video's sound has each burst where ffmpeg puts it in the source, to within 2 ms.
/// </summary>
public sealed class RenderedMusicTests : IDisposable
{
    private const int Rate = 48000, Tolerance = Rate * 2 / 1000;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orvanta-rendered-music-" + Guid.NewGuid().ToString("N"));

    public RenderedMusicTests() => Directory.CreateDirectory(_folder);

    [Theory]
    [InlineData("flac", 48000)]
    [InlineData("m4a", 48000)]
    [InlineData("opus", 48000)]
    [InlineData("ogg", 48000)]
    [InlineData("mp3", 48000)]
    [InlineData("wav", 48000)]
    [InlineData("mp3", 44100)] // the sound keeps the file's rate: no resampling, and still no shift
    [InlineData("m4a", 44100)]
    public void A_rendered_projects_sound_has_the_bursts_where_ffmpeg_puts_them_in_the_source(string extension, int rate)
    {
        var music = GeneratedAudio.Bursts(extension, 4, rate);
        var keyFile = SaveProjectWith(music, "Clicks");
        var video = Path.Combine(_folder, "clicks.mp4");
        var (code, errors) = Render(keyFile, video);
        Assert.True(code == 0, errors);

        Assert.Equal(rate, Orvanta.Testing.MediaProbe.Of(video).AudioSampleRate);
        var expected = GeneratedAudio.BurstOnsets(GeneratedAudio.ReferenceDecode(music, monoAt: Rate));
        var heard = GeneratedAudio.BurstOnsets(GeneratedAudio.ReferenceDecode(video, monoAt: Rate));
        Assert.Equal(4, expected.Count);
        Assert.Equal(expected.Count, heard.Count);
        for (int i = 0; i < expected.Count; i++)
            Assert.True(Math.Abs(heard[i] - expected[i]) <= Tolerance, $"{extension} burst {i}: at {heard[i]}, the source has it at {expected[i]}");
    }

    /// <summary>
    /// A lossless file at a rate other than the mix's, rendered whole or in parts that are joined: the
    /// video's sound has the file's rate and channels, starts on the chosen sample, ends on the file's
    /// last, and decodes to exactly what the file's own samples give through the same encoder.
    /// </summary>
    [Theory]
    [InlineData("flac", 44100, 2, "0.5", "3", "30")]
    [InlineData("aiff", 96000, 1, "0", "1", "30")]
    [InlineData("flac", 22050, 2, "0.25", "3", "60")] // 367.5 samples a frame: the parts meet between two pictures' samples
    public void A_lossless_files_own_samples_are_the_rendered_sound_at_its_rate(string extension, int rate, int channels, string start, string segments, string fps)
    {
        var music = GeneratedAudio.Noisy(extension, rate, channels, seconds: 4);
        var keyFile = SaveProjectWith(music, "Lossless");
        var video = Path.Combine(_folder, "lossless.mp4");
        var (code, errors) = Render(keyFile, video, "--start", start, "--segments", segments, "--fps", fps);
        Assert.True(code == 0, errors);

        var probe = Orvanta.Testing.MediaProbe.Of(video);
        Assert.Equal(("aac", rate, channels), (probe.AudioCodec, probe.AudioSampleRate, probe.AudioChannels));
        var source = GeneratedAudio.ReferenceDecode(music);
        int first = (int)Math.Round(double.Parse(start, System.Globalization.CultureInfo.InvariantCulture) * rate);
        var expected = source.AsSpan(first * channels);
        Assert.Equal(expected.Length / channels, (long)Math.Round(probe.AudioDuration * rate));
        Assert.Equal(GeneratedAudio.ThroughVideoAac(expected, rate, channels), GeneratedAudio.ReferenceDecode(video));
    }

    /// <summary>Saves a project whose only content is <paramref name="music"/>, as the editor saves it; the key file's path.</summary>
    private string SaveProjectWith(string music, string name)
    {
        using var host = new HeadlessHost();
        AppScreens.Register(host.World);
        host.World.Screens.Load(AppScreens.Main);
        host.Step();
        var controller = host.World.FindObjectsOfType<SelectMusic>().Single();
        controller.StartMusicPath = null;
        host.Step();
        controller.PathLbl!.Value = MusicLocation.ToFileUri(music);
        var saving = host.World.FindObjectsOfType<SavingSystem>().Single();
        saving.SaveProject(_folder, name);
        host.WaitFor(() => !saving.IsBusy);
        host.Advance(0.5f);
        host.WaitFor(() => !saving.IsBusy);
        var keyFile = Directory.EnumerateFiles(_folder, name + ".sav", SearchOption.AllDirectories).Single();
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(keyFile)!, SavingSystem.DataFolder, Path.GetFileName(music))));
        return keyFile;
    }

    private static (int Code, string Errors) Render(string keyFile, string video, params string[] options)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Orvanta.dll"), "render", keyFile, video, "--size", "320x180" }.Concat(options))
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) p.Kill(entireProcessTree: true);
        return (p.ExitCode, errors.Result + output.Result);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
