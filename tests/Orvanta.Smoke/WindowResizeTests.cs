using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Smoke;

/// <summary>
/// The window resized from outside, as a window manager does: every screen is drawn over the whole
/// new size, with its labels, and the screenshot has the window's size.
/// </summary>
[Collection("window")]
public sealed class WindowResizeTests(WindowFixture window)
{
    private static readonly XdoTool Xdo = new();

    // Each screen with labels at its top and at its far edges: a frame drawn into the old region
    // loses the ones beyond it, and a stale framebuffer height shifts the labels' clipping away.
    private static readonly (string Screen, string[] Labels)[] Screens =
    [
        (AppScreens.Home, ["AppTitle", "NewProjectBtn", "VersionLbl"]),
        (AppScreens.SavedProjects, ["SavedProjectsTitle", "ImportProjectBtn"]),
        (AppScreens.Main, ["AddObjectsTitle", "MusicFileNameLbl", "RenderingPercentageText"]),
        ("Export", ["ExportTitle", "MusicFileNameLbl", "RenderingPercentageText"]),
    ];

    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1600, 900)]
    public void Every_screen_is_drawn_over_the_whole_window_after_a_resize_from_outside(int width, int height)
    {
        window.Run(host =>
        {
            try
            {
                Resize(host, width, height);
                foreach (var (screen, labels) in Screens) AssertDrawnWhole(host, screen, labels, window.ShotFolder, $"resized-{width}x{height}");
            }
            finally
            {
                Resize(host, 1280, 720);
            }
            return 0;
        });
    }

    [Fact]
    public void Full_screen_covers_the_monitor_with_every_screen_and_goes_back_to_the_window_and_the_title_names_the_project()
    {
        window.Run(host =>
        {
            var appWindow = host.World.Services.Get<IAppWindow>();
            try
            {
                Resize(host, 1024, 600);
                appWindow.ToggleFullScreen();
                var monitor = new Vector2(Raylib_cs.Raylib.GetMonitorWidth(0), Raylib_cs.Raylib.GetMonitorHeight(0));
                WindowSteps.StepUntil(host, () => host.World.ScreenSize == monitor, seconds: 20);
                Assert.Equal(monitor, host.World.ScreenSize);
                Assert.True(appWindow.IsFullScreen);
                foreach (var (screen, labels) in Screens) AssertDrawnWhole(host, screen, labels, window.ShotFolder, "fullscreen");

                // The editor names the project in the window's title, as the desktop shows it.
                host.World.Screens.Load(AppScreens.Home);
                WindowSteps.StepUntil(host, () => appWindow.Title == "Orvanta", seconds: 20);
                host.World.Screens.Load(AppScreens.Main);
                WindowSteps.StepUntil(host, () => appWindow.Title.EndsWith("• Orvanta", StringComparison.Ordinal), seconds: 20);
                host.Step();
                var (named, name) = Xdo.Output("getwindowname", WindowId(host));
                Assert.Equal((0, "New project • Orvanta"), (named, name.Trim()));

                appWindow.ToggleFullScreen();
                WindowSteps.StepUntil(host, () => host.World.ScreenSize == new Vector2(1024, 600), seconds: 20);
                Assert.Equal(new Vector2(1024, 600), host.World.ScreenSize);
            }
            finally
            {
                if (appWindow.IsFullScreen) appWindow.ToggleFullScreen();
                host.World.Screens.Load(AppScreens.Home);
                host.Step(2);
                Resize(host, 1280, 720);
            }
            return 0;
        });
    }

    private static string? _windowId;

    /// <summary>
    /// The X window of this test's app. Other tests start the app in the same display, so its window
    /// is found once by a title no other window has.
    /// </summary>
    private static string WindowId(WindowHost host)
    {
        if (_windowId is not null) return _windowId;
        var appWindow = host.World.Services.Get<IAppWindow>();
        var title = appWindow.Title;
        var unique = "orvanta-smoke-" + Guid.NewGuid().ToString("N");
        appWindow.Title = unique;
        host.Step();
        try
        {
            var (code, output) = Xdo.Output("search", "--name", unique);
            Assert.True(code == 0, "the smoke window was not found by its title");
            _windowId = output.Trim().Split('\n')[0];
            return _windowId;
        }
        finally
        {
            appWindow.Title = title;
        }
    }

    private static void Resize(WindowHost host, int width, int height)
    {
        Assert.Equal(0, Xdo.Run("windowsize", "--sync", WindowId(host), width.ToString(), height.ToString()));
        WindowSteps.StepUntil(host, () => host.World.ScreenSize == new Vector2(width, height), seconds: 20);
        Assert.Equal(new Vector2(width, height), host.World.ScreenSize);
    }

    /// <summary>Shows <paramref name="screen"/> and checks its screenshot fills the window and shows each label inside it.</summary>
    internal static void AssertDrawnWhole(WindowHost host, string screen, string[] labels, string shotFolder, string prefix)
    {
        var world = host.World;
        Show(host, screen);
        var shot = WindowSteps.Shot(host, Path.Combine(shotFolder, $"{prefix}-{screen}.png"));
        var size = world.ScreenSize;
        Assert.Equal(((int)size.X, (int)size.Y), (shot.Width, shot.Height));
        foreach (var name in labels)
        {
            var rect = world.Find(name)?.GetComponent<RectTransform>()?.ScreenRect;
            Assert.True(rect is not null, $"{screen}: {name} is not shown");
            var r = rect!.Value;
            Assert.True(r.X >= -1 && r.Y >= -1 && r.XMax <= size.X + 1 && r.YMax <= size.Y + 1, $"{screen}: {name} lies outside the {size} window at {r}");
            Assert.True(TextPixels(shot, Clip(r, shot)) > 20, $"{screen}: the label of {name} is not drawn at {r}");
        }
    }

    /// <summary>Pixels well brighter than most of the rectangle: the strokes of a label, dim or bright, over its background.</summary>
    private static int TextPixels(Texture2D shot, RectF r)
    {
        var sums = new List<float>();
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
            {
                var c = shot.GetPixel(x, y);
                sums.Add(c.R + c.G + c.B);
            }
        if (sums.Count == 0) return 0;
        sums.Sort();
        float background = sums[sums.Count / 2];
        return sums.Count(s => s > background + 0.6f);
    }

    private static RectF Clip(RectF r, Texture2D shot)
    {
        float x = Math.Max(0, r.X), y = Math.Max(0, r.Y);
        return new RectF(x, y, Math.Min(shot.Width, r.XMax) - x, Math.Min(shot.Height, r.YMax) - y);
    }

    private static void Show(WindowHost host, string screen)
    {
        var world = host.World;
        switch (screen)
        {
            case AppScreens.SavedProjects:
                world.Screens.Load(AppScreens.Home);
                host.Step(2);
                world.Screens.Load(AppScreens.SavedProjects, ScreenLoadMode.Additive);
                break;
            case "Export":
                world.Screens.Load(AppScreens.Main);
                host.Step(3);
                var at = new ScriptPlayer(world, []).ClickPoint("ExportBtn");
                world.Input.ReportPointer(at);
                host.Step();
                world.Input.ReportButton(PointerButton.Primary, true);
                host.Step();
                world.Input.ReportButton(PointerButton.Primary, false);
                break;
            default:
                world.Screens.Load(screen);
                break;
        }
        host.Step(5);
    }
}
