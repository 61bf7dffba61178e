/*
 * Drives the in-app file panel through scripted clicks and keys and checks the paths it returns,
 * the rows it lists and how it is drawn. Opening a panel holds the calling code until the panel
 * closes, so a scenario has to be handed to host.Play beforehand; Answer keeps that order and
 * plays the remaining steps afterwards. Each test builds its own folder with MakeFolder and gets
 * its panels from PanelsWithoutZenity. Values needed after the panel has closed are captured by
 * the scenario's iterator while it is open.
 */
using System.Collections;
using Orvanta.Engine;

namespace Orvanta.Smoke;

/// <summary>
/// The in-app file panel in the real window, as a desktop without zenity gets it: opened over the editor,
/// answered by scenario clicks and keys while the call waits, and closed with the chosen path or none.
/// </summary>
[Collection("window")]
public sealed class FileChooserTests(WindowFixture window)
{
    /// <summary>
    /// The cases below count on this filter accepting b.TXT in spite of its capitals and hiding
    /// c.png.
    /// </summary>
    private static readonly FileFilter[] TextFiles = { new("Text", "txt") };

    /// <summary>A folder with a.txt, b.TXT, c.png and sub/ holding d.txt, e.png and inner/.</summary>
    private string MakeFolder()
    {
        // Eight random hex digits keep the folders of different tests apart under the shared root,
        // so none lists another's files.
        var root = Path.Combine(window.Root, "chooser-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(root, "sub", "inner"));
        foreach (var file in new[] { "a.txt", "b.TXT", "c.png", Path.Combine("sub", "d.txt"), Path.Combine("sub", "e.png") })
            File.WriteAllText(Path.Combine(root, file), "x");
        return root;
    }

    /// <summary>The panels the app picks where zenity is not on the PATH, wired to this window.</summary>
    private static IFilePanels PanelsWithoutZenity(WindowHost host)
    {
        // Only PATH is answered with an empty text, so zenity is not found even on a machine that
        // has it; other variables keep their real values. The type check stops a test from waiting
        // on a desktop dialog that no scenario could answer.
        var panels = HostWiring.ChooseFilePanels(host.World, host, name => name == "PATH" ? "" : Environment.GetEnvironmentVariable(name));
        Assert.IsType<InAppFilePanels>(panels);
        return panels;
    }

    private static IEnumerator Steps(World world, params string[] lines) => new ScriptPlayer(world, lines).Run();

    /// <summary>
    /// Opens a panel with <paramref name="scenario"/> playing, then plays what is left of it on ordinary
    /// frames as the window's own loop does (a key pressed in the panel is released after it closed).
    /// </summary>
    private static T Answer<T>(WindowHost host, IEnumerator scenario, Func<T> open)
    {
        // Has to come before open(), which returns only once the panel has closed: the scenario
        // playing meanwhile is what closes it.
        host.Play(scenario);
        var result = open();
        while (scenario.MoveNext()) host.Step();
        return result;
    }

    /// <summary>
    /// Each case holds a description, the script and the expected path below the root, with null
    /// for a cancelled panel. In the arrow key case the first Down reaches sub, as folders are
    /// listed first, and Enter opens it; there two Downs pass inner and reach d.txt.
    /// </summary>
    public static TheoryData<string, string[], string?> OpenCases => new()
    {
        { "a click enters a folder, a click on a file chooses it", new[] { "click FileChooser/sub", "click FileChooser/d.txt" }, "sub/d.txt" },
        { "Up goes back, a file shown in any letter case is chosen", new[] { "click FileChooser/sub", "click FileChooserUp", "click FileChooser/b.TXT" }, "b.TXT" },
        { "the arrow keys move through the list and Enter opens", new[] { "key DownArrow", "key Enter", "wait 2", "key DownArrow", "key DownArrow", "key Enter" }, "sub/d.txt" },
        { "a typed name without extension finds the file", new[] { "click FileChooserName", "type a", "key Enter" }, "a.txt" },
        { "a typed folder with a slash is entered, then Open takes the typed file", new[] { "click FileChooserName", "type sub/", "key Enter", "click FileChooserName", "type d.txt", "click FileChooserConfirm" }, "sub/d.txt" },
        { "Cancel", new[] { "click FileChooser/sub", "click FileChooserCancel" }, null },
        { "Escape", new[] { "click FileChooser/sub", "key Escape" }, null },
        { "a filtered file is not listed: the step fails and the panel is cancelled", new[] { "click FileChooser/c.png" }, null },
        { "a scenario ending with the panel open cancels it", new[] { "click FileChooser/sub" }, null },
    };

    [Theory]
    [MemberData(nameof(OpenCases))]
    public void An_open_file_panel_is_answered_by_clicks_in_the_window(string because, string[] script, string? expected)
    {
        var root = MakeFolder();
        var result = window.Run(host =>
        {
            host.World.Screens.Load(AppScreens.Main);
            host.Step(3);
            var panels = PanelsWithoutZenity(host);
            var chosen = Answer(host, Steps(host.World, script), () => panels.OpenFilePanel("Open text", root, TextFiles, multiselect: false));
            host.Step(2);
            // The panel is gone with its controls; the editor takes the pointer again.
            Assert.Null(host.World.Find("FileChooser"));
            return chosen;
        });
        // A cancelled panel gives an empty list, not null.
        if (expected is null) Assert.True(result.Count == 0, because);
        else Assert.Equal(new[] { Path.Combine(root, expected) }, result);
        // An empty result alone could come from any cancel, so the log must show that the click
        // failed for want of the row. The case is picked by the word "filtered" in its
        // description, so keep that word when rewording it.
        if (because.Contains("filtered"))
            Assert.True(window.Run(host => host.World.Log.Contains("no control is named \"FileChooser/c.png\"")), "the filtered file was listed");
    }

    /// <summary>
    /// Here the panel opens inside host.Step, from a button's click handler, so its wait is nested
    /// in a running frame. The scenario is both given to host.Play and moved by the outer loop: the
    /// loop delivers the first click, and the host carries the scenario on while the handler waits.
    /// </summary>
    [Fact]
    public void A_panel_opened_by_a_button_in_the_frame_is_answered_and_the_frame_goes_on()
    {
        var root = MakeFolder();
        var closing = Path.Combine(window.ShotFolder, "chooser-closing-frame.png");
        var later = Path.Combine(window.ShotFolder, "chooser-later.png");
        var (chosen, errors) = window.Run(host =>
        {
            var world = host.World;
            world.Screens.Load(AppScreens.Main);
            host.Step(3);
            var panels = PanelsWithoutZenity(host);
            var opener = world.CreateObject("TestOpenPanel");
            opener.AddComponent<RectTransform>().SetRect(600, 20, 160, 40);
            // The high sorting order puts the button above the editor's own controls, so the click
            // reaches it.
            opener.AddComponent<Canvas>().SortingOrder = 500;
            opener.AddComponent<Image>();
            IReadOnlyList<string>? picked = null;
            var device = world.Services.Get<IGraphicsDevice>();
            opener.AddComponent<Button>().Clicked += () =>
            {
                picked = panels.OpenFilePanel("Open text", root, TextFiles, multiselect: false);
                // Runs in the frame that opened the panel, right after it closed, so the shot
                // shows what the rest of that frame draws.
                device.CaptureScreenshot(closing);
            };
            // The log may already hold errors from earlier tests in the same window, so only the
            // increase is counted.
            int errorsBefore = world.Log.Entries.Count(e => e.Level == LogLevel.Error);
            var scenario = Steps(world, "click TestOpenPanel", "wait 3", "click FileChooser/a.txt", "wait 3", "expect-shown TestOpenPanel");
            host.Play(scenario);
            while (scenario.MoveNext()) host.Step();
            host.Step(2);
            // Taken while the opener still exists, so both shots contain the button and differ
            // only if the panel left something behind.
            device.CaptureScreenshot(later);
            host.Step();
            world.Destroy(opener);
            host.Step();
            return (picked, world.Log.Entries.Count(e => e.Level == LogLevel.Error) - errorsBefore);
        });
        Assert.Equal(new[] { Path.Combine(root, "a.txt") }, chosen);
        Assert.Equal(0, errors);
        // The rest of the frame that opened the panel draws the editor without it.
        var a = ImageCodec.Load(closing);
        var b = ImageCodec.Load(later);
        // The three points lie outside the button, which covers x 600 to 760 and y 20 to 60, so
        // its hover or press colours cannot matter.
        foreach (var (x, y) in new[] { (640, 360), (20, 700), (500, 240) })
            Assert.True(Near(a.GetPixel(x, y), b.GetPixel(x, y), 0.02f), $"at {x}, {y} the closing frame shows {a.GetPixel(x, y)}, later {b.GetPixel(x, y)}");
    }

    [Fact]
    public void A_save_panel_takes_a_typed_name_and_adds_the_extension()
    {
        var root = MakeFolder();
        var result = window.Run(host =>
        {
            var panels = PanelsWithoutZenity(host);
            // Nine Backspaces are enough to empty the field whether it starts with "song" (4
            // characters) or "song.wav" (8). Typing only "mix" then shows that the panel adds the
            // extension.
            return Answer(host, Steps(host.World, "click FileChooserName", "key Backspace", "key Backspace", "key Backspace", "key Backspace", "key Backspace",
                "key Backspace", "key Backspace", "key Backspace", "key Backspace", "type mix", "key Enter"),
                () => panels.SaveFilePanel("Save", Path.Combine(root, "sub"), "song", "wav"));
        });
        Assert.Equal(Path.Combine(root, "sub", "mix.wav"), result);
    }

    [Fact]
    public void A_folder_panel_lists_only_folders_and_chooses_the_folder_entered()
    {
        var root = MakeFolder();
        var result = window.Run(host =>
        {
            var panels = PanelsWithoutZenity(host);
            // Starts as true, so the test fails if the scenario never gets as far as the check.
            bool filesListed = true;
            // Split into two scripts so that the rows can be looked up between them, while the
            // panel is open and shows sub.
            IEnumerator Choose()
            {
                var enter = Steps(host.World, "click FileChooser/sub", "expect-shown FileChooser/inner");
                while (enter.MoveNext()) yield return null;
                filesListed = host.World.Find("FileChooser/d.txt") is not null || host.World.Find("FileChooser/e.png") is not null;
                // Confirm is clicked with no row picked after entering inner, so the folder being
                // shown is the one returned.
                var choose = Steps(host.World, "click FileChooser/inner", "click FileChooserConfirm");
                while (choose.MoveNext()) yield return null;
            }
            var chosen = Answer(host, Choose(), () => panels.OpenFolderPanel("Folder", root, multiselect: false));
            Assert.False(filesListed, "a folder panel listed files");
            return chosen;
        });
        Assert.Equal(new[] { Path.Combine(root, "sub", "inner") }, result);
    }

    private static bool Near(Color a, Color b, float tolerance = 0.05f) => WindowSteps.Near(a, b, tolerance);


    [Fact]
    public void The_open_panel_is_drawn_over_the_dimmed_editor()
    {
        var root = MakeFolder();
        var before = Path.Combine(window.ShotFolder, "chooser-before.png");
        var open = Path.Combine(window.ShotFolder, "chooser.png");
        // Filled in by the iterator while the panel is open, because its controls are gone by the
        // time the pictures are examined.
        RectF folderRow = default, fileRow = default, path = default, panel = default;

        IEnumerator LookThenCancel(WindowHost host)
        {
            for (int i = 0; i < 4; i++) yield return null;
            // Brings the layout up to date first, so the rectangles match what the next frame
            // draws.
            host.World.UI.UpdateLayout();
            RectF RectOf(string name) => host.World.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
            folderRow = RectOf("FileChooser/sub");
            fileRow = RectOf("FileChooser/a.txt");
            path = RectOf("FileChooserPath");
            panel = RectOf("FileChooserPanel");
            host.World.Services.Get<IGraphicsDevice>().CaptureScreenshot(open);
            // The capture happens when the next frame is drawn; cancelling without this yield
            // would leave the panel out of the shot.
            yield return null;
            var steps = Steps(host.World, "click FileChooserCancel");
            while (steps.MoveNext()) yield return null;
        }

        var result = window.Run(host =>
        {
            host.World.Screens.Load(AppScreens.Main);
            host.Step(5);
            host.World.Services.Get<IGraphicsDevice>().CaptureScreenshot(before);
            host.Step();
            var panels = PanelsWithoutZenity(host);
            return Answer(host, LookThenCancel(host), () => panels.OpenFilePanel("Open text", root, TextFiles, multiselect: false));
        });
        Assert.Empty(result);

        var shot = ImageCodec.Load(open);
        var plain = ImageCodec.Load(before);
        // Y grows downwards, so the folder row's bottom edge must lie at or above the file row's
        // top edge.
        Assert.True(folderRow.YMax <= fileRow.Y, "folders come before files");
        var entry = Color.FromHex("#1D1A48");
        // Sampled 8 pixels in from the right edge at mid-height, to hit the row's background and
        // not its label.
        Assert.True(Near(shot.GetPixel((int)folderRow.XMax - 8, (int)folderRow.Center.Y), entry), $"folder row is {shot.GetPixel((int)folderRow.XMax - 8, (int)folderRow.Center.Y)}");
        Assert.True(Near(shot.GetPixel((int)fileRow.XMax - 8, (int)fileRow.Center.Y), entry));
        Assert.True(WindowSteps.BrightPixels(shot, folderRow) > 20, "the folder row has no label");
        Assert.True(WindowSteps.BrightPixels(shot, path) > 60, "the path line is not drawn");
        // Outside the panel the editor shows through, darker.
        int x = Math.Max(4, (int)panel.X - 20), y = (int)panel.Center.Y;
        // The same point is read in both shots: 20 pixels left of the panel, though no nearer the
        // window's edge than x = 4, and level with the panel's centre.
        var a = plain.GetPixel(x, y);
        var b = shot.GetPixel(x, y);
        // The channel sum has to fall below 70 %: an editor pixel summing to 1.5 must come out
        // under 1.06. The extra 0.01 lets a pixel that was already black pass, since nothing can
        // be darker than 0.
        Assert.True(b.R + b.G + b.B < (a.R + a.G + a.B) * 0.7f + 0.01f, $"the editor is not dimmed: {a} then {b}");
    }
}
