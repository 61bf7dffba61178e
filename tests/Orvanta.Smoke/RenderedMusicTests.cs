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
    [InlineData("flac")]
    [InlineData("m4a")]
    [InlineData("opus")]
    [InlineData("ogg")]
    [InlineData("mp3")]
    [InlineData("wav")]
    public void A_rendered_projects_sound_has_the_bursts_where_ffmpeg_puts_them_in_the_source(string extension)
    {
        var music = GeneratedAudio.Bursts(extension, 4);
        var keyFile = SaveProjectWith(music, "Clicks");
        var video = Path.Combine(_folder, "clicks.mp4");
        var (code, errors) = Render(keyFile, video);
        Assert.True(code == 0, errors);

        var expected = GeneratedAudio.BurstOnsets(GeneratedAudio.ReferenceDecode(music, monoAt: Rate));
        var heard = GeneratedAudio.BurstOnsets(GeneratedAudio.ReferenceDecode(video, monoAt: Rate));
        Assert.Equal(4, expected.Count);
        Assert.Equal(expected.Count, heard.Count);
        for (int i = 0; i < expected.Count; i++)
            Assert.True(Math.Abs(heard[i] - expected[i]) <= Tolerance, $"{extension} burst {i}: at {heard[i]}, the source has it at {expected[i]}");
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

    private static (int Code, string Errors) Render(string keyFile, string video)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Orvanta.dll"), "render", keyFile, video, "--size", "320x180" })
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
