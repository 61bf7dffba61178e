/*
 * Drives the real editor window to check what the video renderer writes to disk and how the editor
 * looks around it. Each test passes a callback to the window fixture, loads the demo composition
 * into the host's world and advances it one step at a time, since loading, rendering and the
 * interface progress only as the host is stepped. Reference pictures come from drawing the same
 * scene through its camera with the world clock set by hand. Finished videos are decoded back into
 * RGB frames and compared with those references or probed at single pixels, mostly after the
 * callback has returned its results.
 */
using Orvanta.Engine;
using Orvanta.Export;
using Orvanta.Music;
using Orvanta.Screens;
using Orvanta.Testing;

namespace Orvanta.Smoke;

/// <summary>The fast renderer on the real window: what it writes is what the editor draws, and how the export view looks meanwhile.</summary>
[Collection("window")]
public sealed class ExportSmokeTests(WindowFixture window)
{
    /// <summary>
    /// Decoded frames and reference pictures are compared byte by byte, so both must have this
    /// size. At this rate a two-second render has 60 frames.
    /// </summary>
    private const int Width = 640, Height = 360, Fps = 30;

    /// <summary>A fresh editor on the demo composition with its track loaded, the music stopped.</summary>
    private static (SelectMusic Music, VideoRenderer Renderer) FreshEditor(WindowHost host)
    {
        host.World.Screens.Load(AppScreens.Main);
        host.Step(2);
        var music = host.World.FindObjectOfType<SelectMusic>()!;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // The pattern also fails on a null source or a null clip, so the loop waits through every
        // stage of loading and not only for the last one.
        while (music.source?.Clip is not { IsReadyToPlay: true })
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The demo track did not load.");
            Thread.Sleep(5);
            host.Step();
        }
        host.Step(10);
        return (music, host.World.FindObjectOfType<VideoRenderer>()!);
    }

    /// <summary>
    /// Runs one render to its end by stepping the host until the renderer reports back, and returns
    /// the target path. A refused start, a timeout or a different reported path fails the calling
    /// test.
    /// </summary>
    private static string Render(WindowHost host, VideoRenderer renderer, string target, double seconds, double windowInterval)
    {
        // Neither a path nor null, so a null from the renderer still ends the wait and then fails
        // the comparison with the target.
        string? result = "pending";
        renderer.Finished += path => result = path;
        Assert.True(renderer.Begin(new RenderRequest(Width, Height, Fps, RecordCam.VideoBitRate) { DurationSeconds = seconds, WindowInterval = windowInterval }, target));
        var deadline = DateTime.UtcNow.AddSeconds(120);
        while (result == "pending")
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The render did not finish.");
            // Once rendering has stopped but the result is still outstanding, a short sleep keeps
            // the loop from spinning.
            if (!renderer.IsRendering) Thread.Sleep(5);
            host.Step();
        }
        Assert.Equal(target, result);
        return target;
    }

    /// <summary>The editor's own drawing at 1 ÷ rate steps: the world clock held and stepped by hand, the music played from its control, each picture drawn by the camera into a texture as previews are.</summary>
    private static List<byte[]> EditorDrawing(WindowHost host, SelectMusic music, IReadOnlyList<int> frames)
    {
        var world = host.World;
        var camera = Camera.Main(world)!;
        var device = world.Services.Get<IGraphicsDevice>();
        var target = new RenderTexture(Width, Height);
        var rgba = new byte[Width * Height * 4];
        var pictures = new List<byte[]>();
        // The held time is the base for all frame times below.
        double start = world.Clock.Hold();
        try
        {
            // One frame at the held time first, so the mix has caught up with it and the music starts at its first sample.
            host.Step();
            music.Stop();
            music.Play();
            // The last entry bounds the loop, so the list must be non-empty and ascending. Frames
            // that are not kept are stepped too, because the scene has to pass through the same
            // 1/30 s steps to reach the wanted one.
            for (int n = 0; n <= frames[^1]; n++)
            {
                // Computed from the start each time, so rounding does not add up: frame 45 is at
                // start + 1.5 s.
                world.Clock.Set(start + (double)n / Fps);
                host.Step();
                if (!frames.Contains(n)) continue;
                device.Render(camera, target);
                device.ReadPixels(target, rgba);
                // A new array for each kept picture, as the list holds on to it while the RGBA
                // buffer is reused.
                var rgb = new byte[Width * Height * 3];
                for (int i = 0, j = 0; i < rgba.Length; i += 4, j += 3) (rgb[j], rgb[j + 1], rgb[j + 2]) = (rgba[i], rgba[i + 1], rgba[i + 2]);
                pictures.Add(rgb);
            }
        }
        finally
        {
            // Runs on failure too, because the clock belongs to the host's world and would
            // otherwise stay held after this method.
            music.Stop();
            world.Clock.Release();
        }
        return pictures;
    }

    public static TheoryData<string, byte, float, bool> Backgrounds => new()
    {
        // What the background picture is, its pixels' alpha on the left half, the picture's tint alpha, and whether the camera's colour shows there.
        { "opaque picture", 255, 1f, false },
        { "picture see-through on the left", 0, 1f, true },
        { "opaque picture tinted half see-through", 255, 0.5f, true },
    };

    /// <summary>
    /// The camera clears to pure red and the picture is pure green, so the red channel of one
    /// sampled pixel tells how much of the camera's colour comes through.
    /// </summary>
    [Theory]
    [MemberData(nameof(Backgrounds))]
    public void The_cameras_colour_shows_wherever_the_background_picture_lets_it_and_nowhere_else(string what, byte leftAlpha, float tintAlpha, bool shows)
    {
        var left = window.Run(host =>
        {
            FreshEditor(host);
            var world = host.World;
            var camera = Camera.Main(world)!;
            camera.BackgroundColor = new System.Numerics.Vector4(1, 0, 0, 1);
            var picture = new Texture2D(8, 8);
            // Columns 0 to 3 take the alpha under test; columns 4 to 7 stay opaque.
            for (int y = 0; y < 8; y++)
                for (int x = 0; x < 8; x++) picture.SetPixel(x, y, new Color(0, 1, 0, x < 4 ? leftAlpha / 255f : 1));
            picture.Apply();
            var settings = world.FindObjectOfType<Orvanta.Settings.BackgroundSettings>(includeInactive: true)!;
            settings.BackgroundObject!.Sprite = Sprite.Create(picture, new RectF(0, 0, 8, 8), new System.Numerics.Vector2(0.5f, 0.5f));
            // The settings tint the background with the single-colour swatch every frame (the demo's gradient off).
            settings.ToggleUseGradient!.IsOn = false;
            settings.SingleColorResult!.Color = new Color(1, 1, 1, tintAlpha);
            host.Step(2);
            var target = new RenderTexture(Width, Height);
            var rgba = new byte[Width * Height * 4];
            var device = world.Services.Get<IGraphicsDevice>();
            device.Render(camera, target);
            device.ReadPixels(target, rgba);
            // Row 180, column 80: (180 × 640 + 80) × 4 = byte 461120, the red of that pixel.
            int at = ((Height / 2) * Width + Width / 8) * 4; // a quarter of the way into the left half, halfway down
            return (rgba[at], rgba[at + 1]);
        });
        // The half-tinted case mixes both colours, so showing only asks for clearly present red.
        // Hiding also asks for strong green, so a black pixel does not pass.
        if (shows) Assert.True(left.Item1 > 100, $"{what}: red {left.Item1}, green {left.Item2}");
        else Assert.True(left.Item1 < 10 && left.Item2 > 200, $"{what}: red {left.Item1}, green {left.Item2}");
    }

    [Fact]
    public void Frame_n_of_a_render_is_the_editors_drawing_at_n_over_the_rate()
    {
        // Ascending, as the reference drawing needs, and below the 60 frames rendered; they fall
        // at 0, 0.67 and 1.5 s.
        int[] frames = { 0, 20, 45 };
        var target = Path.Combine(window.Root, "same.mp4");
        window.Run(host =>
        {
            var (_, renderer) = FreshEditor(host);
            // The frame the camera draws into keeps the video's proportions in both runs.
            return Render(host, renderer, target, 2, double.PositiveInfinity);
        });
        var reference = window.Run(host =>
        {
            var (music, _) = FreshEditor(host);
            // The cast keeps the ratio at about 1.78; integer division would give 1.
            host.World.FindObjectOfType<ExportView>(includeInactive: true)!.FrameFitter!.AspectRatio = (float)Width / Height;
            host.Step();
            return EditorDrawing(host, music, frames);
        });
        Assert.Equal(2 * Fps, MediaProbe.Of(target).VideoFrames);
        for (int i = 0; i < frames.Length; i++)
        {
            var decoded = MediaProbe.DecodeFrame(target, frames[i]);
            // Both pictures are saved before the assertion, so a failing frame can be looked at.
            File.WriteAllBytes(Path.Combine(window.ShotFolder, $"render-frame{frames[i]}.png"), new Texture2D(Width, Height, ToRgba(decoded)).EncodeToPNG());
            File.WriteAllBytes(Path.Combine(window.ShotFolder, $"editor-frame{frames[i]}.png"), new Texture2D(Width, Height, ToRgba(reference[i])).EncodeToPNG());
            double psnr = MediaProbe.Psnr(decoded, reference[i]);
            // Video compression is lossy, so equality cannot be asked for; for 8-bit samples 30 dB
            // is a root-mean-square error of about 8 levels.
            Assert.True(psnr >= 30, $"Frame {frames[i]}: PSNR {psnr:F1} dB against the editor's drawing.");
        }
        // The pictures change over time, so matching frame n is not matching any frame.
        var cross = string.Join(" ", from a in Enumerable.Range(0, 3) from b in Enumerable.Range(0, 3) select $"{frames[a]}/{frames[b]}={MediaProbe.Psnr(MediaProbe.DecodeFrame(target, frames[a]), reference[b]):F1}");
        // Rendered frame 45 must be closer to the editor's frame 45 than to its frame 20; on
        // failure the message lists all nine pairings.
        Assert.True(MediaProbe.Psnr(MediaProbe.DecodeFrame(target, frames[2]), reference[1]) < MediaProbe.Psnr(MediaProbe.DecodeFrame(target, frames[2]), reference[2]), cross);
    }

    [Fact]
    public void The_export_view_shows_the_progress_of_a_render_and_the_result_starts_with_the_composition()
    {
        var target = Path.Combine(window.Root, "shown.mp4");
        var shot = Path.Combine(window.ShotFolder, "export-progress.png");
        var progress = window.Run(host =>
        {
            var (_, renderer) = FreshEditor(host);
            var view = host.World.FindObjectOfType<ExportView>(includeInactive: true)!;
            host.World.FindObjectOfType<SidePanelSwitch>()!.Show(view.SceneObject);
            host.Step();
            string? result = "pending";
            renderer.Finished += path => result = path;
            // Six seconds make 180 frames, so the render is still under way at 40 %. The window
            // interval is finite here because the screenshot needs the window drawn during the
            // render.
            Assert.True(renderer.Begin(new RenderRequest(1280, 720, Fps, RecordCam.VideoBitRate) { DurationSeconds = 6, WindowInterval = 0.05 }, target));
            // Also stops when the render ends early, so the next assertion fails at once instead
            // of after the full wait.
            WindowSteps.StepUntil(host, () => renderer.Progress.Fraction >= 0.4 || !renderer.IsRendering, 120);
            Assert.True(renderer.Progress.Fraction >= 0.4, "the render reached 40 % within the time limit");
            // The file's existence signals the new screenshot, so one left from an earlier run
            // would end the wait too soon.
            File.Delete(shot);
            host.World.Services.Get<IGraphicsDevice>().CaptureScreenshot(shot);
            // The shot is taken on the next frame that draws the window.
            WindowSteps.StepUntil(host, () => File.Exists(shot));
            Assert.True(File.Exists(shot), "the screenshot was written within the time limit");
            Assert.True(renderer.IsRendering);
            // Read before cancelling, while the view still shows the running render.
            var texts = (view.ProgressTitle!.Value, view.ProgressText!.Value, view.ProgressSection!.ActiveSelf, view.SettingsSection!.ActiveSelf);
            renderer.Cancel();
            host.Step(3);
            return texts;
        });
        Assert.StartsWith("Rendering shown.mp4", progress.Item1);
        Assert.Matches(@"^\d+%  ·  \d+ fps  ·  0:\d\d elapsed  ·  0:\d\d left$", progress.Item2);
        Assert.True(progress.Item3);
        Assert.False(progress.Item4);
        // Checked before the second render below writes to the same path: a cancelled render
        // leaves no file there.
        Assert.False(File.Exists(target));

        // A finished render's first frame: the demo composition over its gradient.
        var first = Path.Combine(window.ShotFolder, "render-first-frame.png");
        window.Run(host => Render(host, FreshEditor(host).Renderer, target, 1, double.PositiveInfinity));
        var rgb = MediaProbe.DecodeFrame(target, 0);
        var texture = new Texture2D(Width, Height, ToRgba(rgb));
        File.WriteAllBytes(first, texture.EncodeToPNG());
        var top = texture.GetPixel(Width / 2, 5);
        var bottom = texture.GetPixel(Width / 2, Height - 5);
        Assert.True(top.B > bottom.B && top.R > bottom.R, "The gradient runs from its light top to its dark bottom, so the picture is the right way up.");
    }

    private static byte[] ToRgba(byte[] rgb)
    {
        // Three bytes become four for each pixel, with alpha set to opaque: 691200 bytes of a 640
        // × 360 frame become 921600.
        var rgba = new byte[rgb.Length / 3 * 4];
        for (int i = 0, j = 0; i < rgb.Length; i += 3, j += 4) (rgba[j], rgba[j + 1], rgba[j + 2], rgba[j + 3]) = (rgb[i], rgb[i + 1], rgb[i + 2], 255);
        return rgba;
    }
}
