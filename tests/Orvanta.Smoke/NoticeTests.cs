/*
 * Checks the look and the closing of the app's message box by comparing two screenshots of the
 * editor, one taken before the notice and one with it open. Text is checked by counting bright
 * pixels inside each label's rectangle, surfaces by single pixels against the app's colours. The
 * notice is then closed by a scripted click on its button.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Ui;

namespace Orvanta.Smoke;

/// <summary>The app's own notice over the editor in the real window.</summary>
[Collection("window")]
public sealed class NoticeTests(WindowFixture window)
{
    private static bool Near(Color a, Color b, float tolerance = 0.06f) => WindowSteps.Near(a, b, tolerance);


    [Fact]
    public void A_notice_shows_its_title_message_and_OK_over_the_dimmed_editor_and_OK_closes_it()
    {
        window.Run(host =>
        {
            var world = host.World;
            world.Screens.Load(AppScreens.Main);
            host.Step(5);
            var device = world.Services.Get<IGraphicsDevice>();
            var before = Path.Combine(window.ShotFolder, "notice-before.png");
            device.CaptureScreenshot(before);
            // The capture is requested first and the step after it draws the frame that is saved.
            host.Step();

            SryMessageBox.Show(world, "The project was saved.", "Success");
            host.Step(3);
            var path = Path.Combine(window.ShotFolder, "notice.png");
            device.CaptureScreenshot(path);
            host.Step();
            // Both files are loaded only after this wait, so neither is read while it is still
            // being written.
            device.WaitForScreenshots();
            var shot = ImageCodec.Load(path);
            var plain = ImageCodec.Load(before);

            var box = world.FindObjectOfType<MessageBox>()!;
            Rect(world, "Title", out var title);
            Rect(world, "Message", out var message);
            var button = box.Button!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(WindowSteps.BrightPixels(shot, title) > 80, "the title is not drawn");
            Assert.True(WindowSteps.BrightPixels(shot, message) > 80, "the message is not drawn");
            Assert.True(WindowSteps.BrightPixels(shot, button) > 30, "the button has no label");
            Assert.Equal("OK", box.Button.GetComponentInChildren<Text>()!.Value);
            // Six pixels in from the corner the button's face is read, clear of the label in the
            // middle.
            Assert.True(Near(shot.GetPixel((int)button.X + 6, (int)button.Y + 6), AppResources.ButtonColour));
            var panel = box.Panel!.ScreenRect;
            Assert.True(Near(shot.GetPixel((int)panel.X + 12, (int)panel.YMax - 6), AppResources.PanelColour));
            // Outside the box the editor shows through, darker.
            var a = plain.GetPixel(20, 700);
            var b = shot.GetPixel(20, 700);
            // The summed channels must fall below 70 percent: a sum of 0.9 has to drop under 0.63.
            // The sampled spot must not be pure black in the plain editor, since 0 is not below 0.
            Assert.True(b.R + b.G + b.B < (a.R + a.G + a.B) * 0.7f, $"the editor is not dimmed: {a} then {b}");

            var steps = new ScriptPlayer(world, new[] { "click Button", "wait 2" }).Run();
            while (steps.MoveNext()) host.Step();
            Assert.False(box.IsAlive());
            return 0;
        });
    }

    /// <summary>
    /// The layout is brought up to date first, so the rectangle matches where the element stands
    /// now.
    /// </summary>
    private static void Rect(World world, string name, out RectF rect)
    {
        world.UI.UpdateLayout();
        rect = world.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
    }
}
