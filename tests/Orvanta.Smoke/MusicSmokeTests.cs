using System.Diagnostics;
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Engine.Tests.Platform;
using Orvanta.Music;
using Orvanta.Visualizer;

namespace Orvanta.Smoke;

/// <summary>
/// Runs where zenity and ffmpeg are installed and a display is there (so the window chose its zenity
/// panels); otherwise the runner says why not.
/// </summary>
public sealed class MusicSmokeFactAttribute : FactAttribute
{
    /// <summary>
    /// A non-null Skip makes xUnit report the test as skipped with that text. The first missing
    /// program ends the search, so the display is only asked about when both programs are found.
    /// </summary>
    public MusicSmokeFactAttribute()
    {
        foreach (var program in new[] { "zenity", "ffmpeg" })
            if (ZenityFilePanels.FindProgram(program) is null) { Skip = $"{program} is not installed; the music pick on the real window cannot run."; return; }
        if (!ZenityFilePanels.HasDisplay(Environment.GetEnvironmentVariable)) Skip = "There is no display for the file panel (run through ./scripts/test).";
    }
}

[Collection("window")]
public sealed class MusicSmokeTests(WindowFixture window)
{
    /// <summary>
    /// The player is given no lines to run; it serves only to look up the point where a named
    /// control would be clicked.
    /// </summary>
    private static Vector2 Centre(World world, string name) => new ScriptPlayer(world, Array.Empty<string>()).ClickPoint(name);

    /// <summary>
    /// The pointer arrives a frame before the press, and press and release fall in separate frames,
    /// so the app sees each change of state on its own.
    /// </summary>
    private static void Click(WindowHost host, string name)
    {
        host.World.Input.ReportPointer(Centre(host.World, name));
        host.Step();
        host.World.Input.ReportButton(PointerButton.Primary, true);
        host.Step();
        host.World.Input.ReportButton(PointerButton.Primary, false);
        host.Step();
    }


    /// <summary>
    /// The program's output is read and dropped; callers judge by the exit code alone.
    /// </summary>
    private static int Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>
    /// Clicks the + button with a stand-in zenity first on the PATH, so the window's zenity panels run it:
    /// it answers at once with the file it was given and records the arguments the app gave it.
    /// </summary>
    private static void PickThroughZenity(WindowHost host, StandInZenity zenity)
    {
        var path0 = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", zenity.Folder + Path.PathSeparator + path0);
        try
        {
            Click(host, "LoadMusicBtn"); // the panel is modal: this returns once zenity has answered
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path0);
        }
    }

    /// <summary>
    /// ToArray copies the numbers out at this moment. A lazy sequence would read the live data
    /// later, and the before and after readings would be the same.
    /// </summary>
    private static float[] Heights(World world) =>
        world.FindObjectsOfType<Barvane>().SelectMany(b => b.spectrumOutputData).ToArray();

    /// <summary>
    /// Turns a label such as 37% into 37; a label with other text throws and fails the test.
    /// </summary>
    private static int Percent(Text label) => int.Parse(label.Value.TrimEnd('%'));

    [MusicSmokeFact]
    public void The_plus_button_picks_an_mp3_in_zenity_and_play_moves_the_percentage_and_the_spectrums_until_stop()
    {
        // The space in the name checks that the path survives the panel's answer and the label
        // unbroken.
        var mp3 = Path.Combine(window.Root, "Smoke Tune.mp3");
        // Twelve seconds of a 110 Hz tone mixed with pink noise: the noise spreads energy over
        // many frequencies and keeps changing, so the spectrums have something to move to.
        Assert.Equal(0, Run("ffmpeg", "-hide_banner", "-loglevel", "error", "-y",
            "-f", "lavfi", "-i", "sine=f=110:d=12", "-f", "lavfi", "-i", "anoisesrc=d=12:c=pink:a=0.3",
            "-filter_complex", "[0][1]amix=inputs=2,volume=2,aformat=channel_layouts=stereo", "-c:a", "libmp3lame", "-b:a", "160k", mp3));

        window.Run(host =>
        {
            var world = host.World;
            world.Screens.Load(AppScreens.Main);
            host.Step(3);
            var music = world.FindObjectOfType<SelectMusic>()!;
            var source = music.source!;

            // The PATH trick only works when the window runs zenity, so this is settled before the
            // click.
            Assert.IsType<ZenityFilePanels>(world.Services.Get<IFilePanels>());
            var zenity = new StandInZenity(Directory.CreateDirectory(Path.Combine(window.Root, "stand-in-zenity")).FullName, answer: mp3);
            PickThroughZenity(host, zenity);
            WindowSteps.StepUntil(host, () => zenity.Arguments is not null && music.PathLbl!.Value == "file://" + mp3);

            // The panel opens in the user's music folder, titled for the pick, showing only music files.
            var args = zenity.Arguments ?? throw new Xunit.Sdk.XunitException("the app did not run zenity");
            // Trimming and then adding the slash gives exactly one at the end, which makes zenity
            // open the folder rather than select it as a file.
            Assert.Equal(new[] { "--file-selection", "--title=" + SelectMusic.PanelTitle, "--filename=" + Path.TrimEndingDirectorySeparator(AppPaths.MusicFolder()) + "/" }, args.Take(3));
            // Single also proves that no argument follows the filter.
            var filter = Assert.Single(args.Skip(3));
            Assert.StartsWith("--file-filter=Music Files | ", filter);
            Assert.Contains("*.mp3 *.MP3", filter);
            Assert.Equal("file://" + mp3, music.PathLbl!.Value);
            Assert.Equal("Smoke Tune", music.MusicFileNameLbl!.Value);
            // The clip is made 12 seconds long; asking for more than 11 leaves room for how the
            // decoder counts the length.
            Assert.True(source.Clip is { IsReadyToPlay: true, Length: > 11 });
            // Picking a file must not start it; only the play button does.
            Assert.False(source.IsPlaying);

            Click(host, "PlayButton");
            // Gives playback time to get going, so the first reading is taken from a running tune.
            host.Step(60);
            Assert.True(source.IsPlaying);
            int first = Percent(music.RenderingPercentageText!);
            var heightsBefore = Heights(world);
            var shotBefore = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "music-playing-1.png"));
            host.Step(60);
            int second = Percent(music.RenderingPercentageText!);
            var heightsAfter = Heights(world);
            var shotAfter = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "music-playing-2.png"));
            // The label holds whole percents, so the second 60 frames must carry it to a higher
            // number.
            Assert.True(second > first, $"the percentage did not advance: {first}% then {second}%");
            Assert.NotEmpty(heightsBefore);
            // A change alone could be noise near zero, so one bar must also rise above 0.5.
            Assert.True(heightsAfter.Max() > 0.5f, "the spectrums do not react to the music");
            Assert.NotEqual(heightsBefore, heightsAfter);

            var rect = Camera.Main(world)!.PixelRect;
            // Only the camera's part of the window is compared, so a moving label or button
            // outside it does not count. Every second column and row is read, a quarter of the
            // pixels.
            int changed = 0;
            for (int y = (int)rect.Y; y < (int)(rect.Y + rect.W); y += 2)
                for (int x = (int)rect.X; x < (int)(rect.X + rect.Z); x += 2)
                {
                    var a = shotBefore.GetPixel(x, y);
                    var b = shotAfter.GetPixel(x, y);
                    if (MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) > 0.2f) changed++;
                }
            Assert.True(changed > 50, $"the composition did not move between the two shots ({changed} pixels changed)");

            Click(host, "StopButton");
            host.Step(2);
            Assert.False(source.IsPlaying);
            var stopped = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "music-stopped.png"));
            var play = Centre(world, "PlayButton");
            // Read 25 pixels to the left of the click point and 12 off it vertically, not at the
            // centre itself.
            var c = stopped.GetPixel((int)play.X - 25, (int)play.Y - 12);
            var active = SelectMusic.ActiveColor;
            // The three channel differences together must stay below 0.12, about 0.04 each. After
            // a stop the play button shows the active colour again.
            Assert.True(MathF.Abs(c.R - active.R) + MathF.Abs(c.G - active.G) + MathF.Abs(c.B - active.B) < 0.12f, $"the play button is not lit: {c}");
            return 0;
        });
    }
}
