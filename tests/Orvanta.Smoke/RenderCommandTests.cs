/*
 * Runs the built program's render command in a child process and judges it by what a user gets:
 * the exit code, the two output streams and the video file. Run starts the process and collects
 * its output for the tests. The test that needs a saved project makes one with a headless editor
 * in SaveProject. Files go into a temporary folder that belongs to the test instance and is
 * removed in Dispose.
 */
using System.Diagnostics;

namespace Orvanta.Smoke;

/// <summary>"render" from the command line, as a user runs it (a child process under the test's Xvfb).</summary>
public sealed class RenderCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row of the theory has its own folder
    /// and sees no video left by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orvanta-cli-" + Guid.NewGuid().ToString("N"));

    public RenderCommandTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Starts the program with "render" and the given arguments, and returns when it has ended. A
    /// given ffmpeg path is passed in the child's ORVANTA_FFMPEG variable; null leaves the
    /// inherited environment alone.
    /// </summary>
    internal static (int Code, string Output, string Errors) Run(IEnumerable<string> args, string? ffmpeg = null)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Orvanta.dll");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(app);
        start.ArgumentList.Add("render");
        foreach (var a in args) start.ArgumentList.Add(a);
        if (ffmpeg is not null) start.Environment["ORVANTA_FFMPEG"] = ffmpeg;
        using var p = Process.Start(start)!;
        // Both streams are read while the child runs. If they were read after the wait, a child
        // that filled a pipe would block on writing and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        // After two minutes the child is killed together with the processes it started. One left
        // running could hold the pipes open, and the reads below would not end.
        if (!p.WaitForExit(120_000)) p.Kill(entireProcessTree: true);
        return (p.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// Rows of case name, arguments, exit code and a piece of the expected error. In these rows a
    /// request refused for its options or its choice of output file gives 2, and a file or folder
    /// that cannot be used gives 1. The table is static and the folder belongs to the instance, so
    /// {dir} and {out} stand in the arguments until the test replaces them.
    /// </summary>
    public static TheoryData<string, string[], int, string> Failures => new()
    {
        { "missing project", new[] { "{dir}/nowhere.sav", "{out}" }, 1, "does not exist" },
        { "damaged project", new[] { "{dir}/damaged.sav", "{out}" }, 1, "damaged.sav" },
        { "odd size", new[] { "--demo", "{out}", "--size", "1281x720" }, 2, "odd side" },
        { "zero size", new[] { "--demo", "{out}", "--size", "0x720" }, 2, "not a positive size" },
        { "unwritable output", new[] { "--demo", "/proc/orvanta-video.mp4" }, 1, "The folder \"/proc\" cannot be written to, so \"/proc/orvanta-video.mp4\" cannot be made there" },
        { "missing folder", new[] { "--demo", "{dir}/no/such/folder/video.mp4" }, 1, "does not exist" },
        { "frame rate", new[] { "--demo", "{out}", "--fps", "25" }, 2, "30 or 60" },
        { "start past the end", new[] { "--demo", "{out}", "--start", "100000" }, 2, "past the end of the music" },
        { "start past the end in parts", new[] { "--demo", "{out}", "--start", "999", "--segments", "3" }, 2, "past the end of the music" },
        { "output over the key file", new[] { "{dir}/damaged.sav", "{dir}/damaged.sav" }, 2, "the project's own file" },
        { "output in the media folder", new[] { "{dir}/damaged.sav", "{dir}/Data/video.mp4" }, 2, "Data folder" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Bad_input_exits_with_a_message_and_leaves_no_video(string what, string[] args, int code, string message)
    {
        File.WriteAllText(Path.Combine(_folder, "damaged.sav"), "{ this is not a project");
        // The Data folder exists beforehand, so the row that writes into it is refused for that
        // choice and not because the folder is missing.
        Directory.CreateDirectory(Path.Combine(_folder, "Data"));
        var keyFileBefore = File.ReadAllBytes(Path.Combine(_folder, "damaged.sav"));
        var output = Path.Combine(_folder, "video.mp4");
        var run = Run(args.Select(a => a.Replace("{dir}", _folder).Replace("{out}", output)));
        Assert.True(run.Code == code, $"{what}: exit {run.Code}, errors: {run.Errors}");
        Assert.Contains(message, run.Errors);
        // A refusal comes alone: no progress before it, and no name of a file the user never gave.
        Assert.DoesNotContain("frame ", run.Output);
        Assert.DoesNotContain("write-check", run.Errors);
        Assert.False(File.Exists(output), what);
        // Two rows name an output other than video.mp4: the key file itself and a file in Data.
        // The check above would not notice damage there, so both places are checked as well.
        Assert.Equal(keyFileBefore, File.ReadAllBytes(Path.Combine(_folder, "damaged.sav")));
        Assert.Empty(Directory.GetFiles(Path.Combine(_folder, "Data")));
    }

    [Fact]
    public void A_project_whose_music_no_decoder_plays_exits_1_naming_the_file()
    {
        var keyFile = SaveProject("Garbled");
        var music = Path.Combine(Path.GetDirectoryName(keyFile)!, "Data", "Track.mp3");
        // The track is overwritten after the save, so the project is sound and just its music
        // cannot be decoded. The bytes are the same on each run: 0, 31, 62 and so on, with index 8
        // giving 248 % 247 = 1.
        File.WriteAllBytes(music, Enumerable.Range(0, 8192).Select(i => (byte)(i * 31 % 247)).ToArray());
        var output = Path.Combine(_folder, "video.mp4");
        var run = Run(new[] { keyFile, output, "--size", "320x180" });
        Assert.True(run.Code == 1, $"exit {run.Code}, errors: {run.Errors}");
        Assert.Contains("\"Garbled/Data/Track.mp3\"", run.Errors);
        Assert.False(File.Exists(output));
    }

    /// <summary>A project of the demo composition with a copy of the demo track, saved by the headless editor.</summary>
    private string SaveProject(string name)
    {
        using var host = new Orvanta.Engine.HeadlessHost();
        Orvanta.AppScreens.Register(host.World);
        host.World.Screens.Load(Orvanta.AppScreens.Main);
        host.Step(2);
        // The copy's name decides the name in the project's Data folder, which the garbled-music
        // test relies on when it overwrites Data/Track.mp3.
        var track = Path.Combine(_folder, "Track.mp3");
        File.Copy(Orvanta.AppAssets.DemoTrack, track);
        var saving = host.World.FindObjectOfType<Orvanta.Project.SavingSystem>()!;
        saving.MainAudioPath!.Value = Orvanta.Music.MusicLocation.ToFileUri(track);
        saving.SaveProject(Path.Combine(_folder, name), name);
        // Waits for the save, runs half a second more and waits again, so that work begun in that
        // time is also over before the host is disposed and the files are used.
        host.WaitFor(() => !saving.IsBusy, 60);
        host.Advance(0.5);
        host.WaitFor(() => !saving.IsBusy, 60);
        return Path.Combine(_folder, name, name + ".sav");
    }

    [Fact]
    public void Without_ffmpeg_it_says_what_to_install()
    {
        var output = Path.Combine(_folder, "video.mp4");
        // Points the program at an ffmpeg path that does not exist inside the test's own folder,
        // so the case can be tried on a machine that has ffmpeg installed.
        var run = Run(new[] { "--demo", output }, ffmpeg: Path.Combine(_folder, "no-ffmpeg"));
        Assert.Equal(1, run.Code);
        Assert.Contains("ffmpeg", run.Errors);
        Assert.False(File.Exists(output));
    }

    [Fact]
    public void The_demo_renders_with_one_progress_line_rewritten_in_place()
    {
        var output = Path.Combine(_folder, "demo.mp4");
        var run = Run(new[] { "--demo", output, "--size", "640x360", "--duration", "2" });
        Assert.True(run.Code == 0, run.Errors);
        // Split at line feeds alone, so the progress texts, each begun with a carriage return,
        // stay together as the first line. The second is the closing report.
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // Two seconds at 30 frames a second, with no --fps given, make the 60 in the pattern. The
        // repeated group accepts any number of rewrites but nothing between them.
        Assert.Matches(@"^(\rframe \d+/60  \d+ fps  [\d.]+× real time  0:\d\d left *)+$", lines[0]);
        Assert.StartsWith($"Wrote {output}: 60 frames", lines[1]);
        Assert.Equal(60, Orvanta.Testing.MediaProbe.Of(output).VideoFrames);
    }

    // More parts than the video fills are fewer parts, not a part with nothing to render.
    [Fact]
    public void Too_many_parts_for_a_short_video_become_as_many_as_it_fills()
    {
        var output = Path.Combine(_folder, "short.mp4");
        var run = Run(new[] { "--demo", output, "--size", "320x180", "--duration", "1", "--segments", "100" });
        Assert.True(run.Code == 0, run.Errors);
        // One second holds 30 frames, and the program is expected to turn the 100 parts asked for
        // into one and to say so.
        Assert.Contains("Rendering in 1 part, not 100", run.Output);
        Assert.Equal(30, Orvanta.Testing.MediaProbe.Of(output).VideoFrames);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted, for instance because a file is still in use, does not
        // turn a passed test into a failed one.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
