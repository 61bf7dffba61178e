/*
 * Checks the running editor window by measuring what it draws, in screenshots and in layout
 * rectangles. Each test hands its body to the window fixture's Run, loads a screen, changes
 * something through scene objects or input, and steps the host so the change reaches the picture
 * before it is measured. The order matters: a rectangle or shot taken before those steps would
 * describe the earlier state. The small helpers turn names into screen rectangles and cut, compare
 * or count pixels inside them.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Library;
using Orvanta.Settings;
using Orvanta.Ui;

namespace Orvanta.Smoke;

/// <summary>What the window shows matches what the editor means: the text drawn, the picture untinted, long texts in their boxes.</summary>
[Collection("window")]
public sealed class SurfaceSmokeTests(WindowFixture window)
{
    /// <summary>
    /// Runs the script to its end, giving the window one step each time the script yields.
    /// </summary>
    private static void Play(WindowHost host, params string[] lines)
    {
        var steps = new ScriptPlayer(host.World, lines).Run();
        while (steps.MoveNext()) host.Step();
    }

    private static RectF RectOf(World world, string name)
    {
        // Brings the layout up to date first, so the rectangle includes changes made since the
        // last step.
        world.UI.UpdateLayout();
        return world.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
    }

    /// <summary>
    /// Copies a region out of the shot. Position and size are cut to whole pixels, so a region 80.7
    /// wide gives 80 columns.
    /// </summary>
    private static Texture2D Crop(Texture2D shot, RectF r)
    {
        var part = new Texture2D((int)r.Width, (int)r.Height);
        for (int y = 0; y < part.Height; y++)
            for (int x = 0; x < part.Width; x++) part.SetPixel(x, y, shot.GetPixel((int)r.X + x, (int)r.Y + y));
        return part;
    }

    /// <summary>
    /// Exact comparison without tolerance: one differing pixel ends it with false.
    /// </summary>
    private static bool SamePixels(Texture2D a, Texture2D b)
    {
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (a.GetPixel(x, y) != b.GetPixel(x, y)) return false;
        return true;
    }

    /// <summary>Pixels of the dim text colour or brighter on the dark card.</summary>
    private static int TextPixels(Texture2D shot, RectF r) => WindowSteps.BrightPixels(shot, r, threshold: 1.2f);

    /// <summary>
    /// Draws check marks and then question marks with the same text object, so the string is the
    /// only thing the test changes between the two pictures.
    /// </summary>
    [Fact]
    public void A_check_mark_in_a_text_object_is_drawn_as_itself_not_as_a_question_mark()
    {
        window.Run(host =>
        {
            var world = host.World;
            world.Screens.Load(AppScreens.Main);
            host.Step(3);
            var registry = world.FindObjectsOfType<Orvanta.Scene.AddObjects>().Single();
            registry.AddText();
            host.Step(2);
            var text = registry.LastAddedObject!.GetComponent<TextMesh>()!;
            var camera = Camera.Main(world)!;
            world.Find("AddObjectsBtn")!.GetComponent<Button>()!.Click();
            host.Step(2);

            Texture2D Drawn(string value, string file)
            {
                text.Text = value;
                host.Step(2);
                // The bounds depend on the string, so they are read again after the steps that
                // follow each change.
                var b = text.Bounds;
                var a = camera.WorldToScreenPoint(b.Min);
                var c = camera.WorldToScreenPoint(b.Max);
                // The two projected corners may come in either order on each axis, hence the
                // minimum and the absolute difference. Corners (100, 300) and (180, 260) give a
                // rectangle at (100, 260), 80 wide and 40 high.
                var rect = new RectF(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y), MathF.Abs(c.X - a.X), MathF.Abs(c.Y - a.Y));
                return Crop(WindowSteps.Shot(host, Path.Combine(window.ShotFolder, file)), rect);
            }
            var check = Drawn("✓✓✓", "text-check.png");
            var question = Drawn("???", "text-question.png");
            // Needed beside the comparison below: an empty crop would also differ from the
            // question marks.
            Assert.True(WindowSteps.BrightPixels(check, new RectF(0, 0, check.Width, check.Height)) > 50, "the check marks are not drawn");
            Assert.False(SamePixels(check, question), "the check marks are drawn as question marks");
            return 0;
        });
    }

    [Fact]
    public void A_chosen_background_picture_shows_in_its_own_colour_over_the_demo_gradient()
    {
        var picture = Path.Combine(window.Root, "teal.png");
        var pixels = new byte[64 * 36 * 4];
        // Four bytes per pixel, the last one opaque alpha. The first three are the #22C0A0 looked
        // for in the shot.
        for (int i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (0x22, 0xC0, 0xA0, 255);
        File.WriteAllBytes(picture, ImageCodec.EncodePng(64, 36, pixels));
        window.Run(host =>
        {
            var world = host.World;
            world.Screens.Load(AppScreens.Main);
            host.Step(3);
            var background = world.FindObjectsOfType<BackgroundSettings>().Single();
            // The gradient has to be on beforehand, or the test would not show that the picture
            // replaces it untinted.
            Assert.True(background.ToggleUseGradient!.IsOn, "the demo starts on its gradient");
            background.StartRoutine(background.OutputRoutine(Orvanta.Music.MusicLocation.ToFileUri(picture)));
            // The routine advances as the host steps, so the shot has to wait until the sprite is
            // set.
            WindowSteps.StepUntil(host, () => background.BackgroundObject!.Sprite is not null);
            host.Step(2);
            var shot = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "background-picture.png"));
            var frame = RectOf(world, "RecordingCanvas");
            // A corner of the frame, away from the demo's objects.
            var seen = shot.GetPixel((int)frame.X + 20, (int)frame.Y + 20);
            Assert.True(WindowSteps.Near(seen, Color.FromHex("#22C0A0"), 0.06f), $"the picture is tinted: {seen.ToHex()}");
            return 0;
        });
    }

    [Fact]
    public void A_long_news_text_scrolls_inside_the_popup()
    {
        window.Run(host =>
        {
            var world = host.World;
            world.Screens.Load(AppScreens.Home);
            host.Step(2);
            var news = world.FindObjectOfType<NewsConfig>(includeInactive: true)!;
            // Fourteen sentences make the text more than twice as tall as the view, which is
            // asserted below before any scrolling.
            news.Description!.Value = string.Join(" ", Enumerable.Range(1, 14).Select(i => $"Line {i} of what is new in this release, with enough words to wrap."));
            news.NewsButton!.SetActive(true);
            host.Step();
            Assert.True(news.NewsButton.GetComponent<Button>()!.Click());
            host.Step(3);
            var area = RectOf(world, "NewsPopupDescriptionScroll");
            var top = news.Description.ScreenRect;
            Assert.True(top.Height > 2 * area.Height, $"the text is {top.Height} px tall in a {area.Height} px view");
            WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "news-long.png"));

            // The pointer is put over the text's view before the wheel is reported, with a step
            // between.
            world.Input.ReportPointer(area.Center);
            host.Step();
            for (int i = 0; i < 20; i++)
            {
                world.Input.ReportScroll(new Vector2(0, -1));
                host.Step();
            }
            var scrolled = news.Description.ScreenRect;
            var shot = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "news-long-scrolled.png"));
            // Screen Y grows downwards, so text scrolled towards its end has a smaller Y than
            // before.
            Assert.True(scrolled.Y < top.Y - 40, $"the text did not scroll: {top.Y} then {scrolled.Y}");
            // Scrolled to its end, the last lines fill the view; nothing of the text is drawn above it.
            Assert.True(TextPixels(shot, area) > 300, $"the scrolled text is not in view: {scrolled} in {area}");
            // A strip 6 px high, from 8 to 2 px above the view. Text drawn outside the view's
            // upper edge would show up here.
            Assert.Equal(0, TextPixels(shot, new RectF(area.X, area.Y - 8, area.Width, 6)));
            return 0;
        });
    }

    [Fact]
    public void An_error_box_wraps_a_long_path_inside_its_panel()
    {
        window.Run(host =>
        {
            var world = host.World;
            world.Screens.Load(AppScreens.Main);
            host.Step(3);
            // The folder holds no space, so breaking lines at spaces alone could not fit it into
            // the panel.
            var folder = "/home/somebody-with-a-long-name/.local/share/Orvanta/Recordings/a-very-long-folder-name-for-videos/2027-01-02";
            SryMessageBox.Show(world, $"The video could not be put where you chose. It was kept in {folder}/Night drive.mp4 instead.", "Error");
            host.Step(3);
            var shot = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "error-long-path.png"));
            var box = world.FindObjectsOfType<MessageBox>().Last();
            var panel = box.Panel!.ScreenRect;
            var message = RectOf(world, "Message");
            // Checks the left, right and bottom edges of the message's rectangle. The pixel counts
            // below check the drawn text itself, which could run past its rectangle.
            Assert.True(message.X >= panel.X && message.XMax <= panel.XMax && message.YMax <= panel.YMax, $"{message} inside {panel}");
            Assert.True(TextHeights.LineCount(box.Message!) >= 3, "the path is not broken onto lines of its own");
            // The message's lines end inside the panel: nothing is drawn in the margins beside the text.
            foreach (var margin in new[] { new RectF(panel.X + 1, message.Y, message.X - panel.X - 2, message.Height), new RectF(message.XMax + 1, message.Y, panel.XMax - message.XMax - 2, message.Height) })
                Assert.Equal(0, WindowSteps.BrightPixels(shot, margin));
            Play(host, "click Button", "wait 2");
            return 0;
        });
    }

    [Fact]
    public void Picking_the_portrait_size_reshapes_the_frame_at_once()
    {
        window.Run(host =>
        {
            var world = host.World;
            world.Screens.Load(AppScreens.Main);
            host.Step(3);
            Play(host, "click ExportBtn", "wait 2");
            var sizes = world.Find("VideoSizeList")!.GetComponent<Dropdown>()!;
            // Takes the first preset narrower than it is tall, so the test does not depend on the
            // list's order.
            int portrait = Orvanta.Export.VideoSizes.Presets.ToList().FindIndex(p => p.Width < p.Height);
            sizes.Value = portrait;
            host.Step(2);
            var frame = RectOf(world, "RecordingCanvas");
            WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "export-portrait.png"));
            // 1080 / 1920 is 0.5625, compared to two decimals; a 16:9 landscape frame would give
            // about 1.78.
            Assert.Equal(1080f / 1920f, frame.Width / frame.Height, 2);
            // Puts the default size back, because the window is shared with the other tests of the
            // collection.
            sizes.Value = Orvanta.Export.VideoSizes.DefaultPreset;
            host.Step(2);
            return 0;
        });
    }
}
