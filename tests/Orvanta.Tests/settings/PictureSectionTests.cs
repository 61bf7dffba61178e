/*
 * Checks how a picture chosen in the object settings reaches the selected object, on desktop and
 * on Android. The tests build a headless fixture, add and select an object, script the file
 * panel's answer, start the pick, and run frames until the result shows. Loading spans several
 * frames, so results are awaited through WaitFor before they are asserted. Success is read from
 * the sprite, the tint, the pick volume and the stored location; failure from the log, with the
 * old sprite still in place. The last two tests cover the bar picture of a spectrum, which is
 * written to a template and from there to the bars.
 */
using Orvanta.Engine;
using Orvanta.Music;
using Orvanta.Scene;
using Orvanta.Settings;
using Orvanta.TestPictures;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Settings;

public class PictureSectionTests
{
    /// <summary>
    /// Differs from the white that a new picture sets, so a tint left unreset would show.
    /// </summary>
    private static readonly Color Red = Color.FromHex("#FF0000");

    /// <summary>Runs frames until the loading routine has ended (the load runs on a worker).</summary>
    private static void WaitFor(ObjectSectionsFixture f, Func<bool> done)
    {
        // The condition often turns true in the middle of the routine. The two further frames let
        // the remaining steps run before the caller asserts on them.
        f.Host.WaitFor(done);
        f.Host.Step(2);
    }

    [Fact]
    public void Choosing_a_picture_on_desktop_sets_the_sprite_whitens_the_tint_and_refits_the_pick_volume()
    {
        using var f = new ObjectSectionsFixture();
        var image = f.Add(f.Registry.AddImage);
        var renderer = image.GetComponent<SpriteRenderer>()!;
        f.Select(image);
        f.Settings.ImageColorResult!.Color = Red;
        f.Settings.UpdateImageColor();
        var path = f.Picture(300, 150, Color.FromHex("#00FF00"));
        // The answer has to be queued before SelectImage, because the scripted panel replies from
        // what it was given.
        f.Host.FilePanels.Answer(path);

        f.Settings.SelectImage();
        // The width identifies the new picture: the object already carries a sprite, so a null
        // check would pass too early.
        WaitFor(f, () => renderer.Sprite?.Texture.Width == 300);

        var request = Assert.Single(f.Host.FilePanels.Requests);
        // The title is compared letter for letter, so changing the wording in the settings means
        // changing it here.
        Assert.Equal(("Choose a Image File", "", false), (request.Title, request.Directory, request.Multiselect));
        var filter = Assert.Single(request.Filters);
        Assert.Equal("Image Files", filter.Name);
        Assert.Equal(new[] { "png", "jpg", "jpeg" }, filter.Extensions);

        var sprite = renderer.Sprite!;
        Assert.Equal((new RectF(0, 0, 300, 150), new System.Numerics.Vector2(0.5f, 0.5f), 100f), (sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit));
        Assert.Equal(Color.White, renderer.Color);
        // Only the renderer turns white. The colour control keeps the red the user chose, so the
        // two differ after a pick.
        Assert.Equal(Red, f.Settings.ImageColorResult.Color);
        var box = image.GetComponent<BoxCollider>()!;
        // The volume is the picture's size in world units: 300 / 100 pixels per unit = 3 wide and
        // 150 / 100 = 1.5 high.
        Assert.Equal((3f, 1.5f), (box.Size.X, box.Size.Y));
        Assert.Equal(MusicLocation.ToFileUri(path), image.GetComponent<ImageURL>()!.ImageLocation);
    }

    [Fact]
    public void A_picture_that_finishes_loading_goes_to_the_object_selected_then()
    {
        using var f = new ObjectSectionsFixture();
        var first = f.Add(f.Registry.AddImage);
        var second = f.Add(f.Registry.AddImage);
        var text = f.Add(f.Registry.AddText);
        var path = f.Picture(64, 32, Red);

        f.Select(first);
        // The routine is created while the first image is selected but started only after the
        // second one is, so the target must not be fixed when the routine is created.
        var routine = f.Settings.PickImageDesktop(MusicLocation.ToFileUri(path));
        f.Select(second);
        f.Settings.StartRoutine(routine);
        WaitFor(f, () => second.GetComponent<SpriteRenderer>()!.Sprite?.Texture.Width == 64);
        // The first image still has its own sprite, which shows that the picture went to one
        // object and not to both.
        Assert.NotEqual(64, first.GetComponent<SpriteRenderer>()!.Sprite!.Texture.Width);

        // A selection without a picture renderer takes nothing.
        f.Select(text);
        var before = text.GetComponent<BoxCollider>()!;
        f.Settings.StartRoutine(f.Settings.PickImageDesktop(MusicLocation.ToFileUri(f.Picture(16, 16, Red, "small.png"))));
        // Nothing observable marks the end of a load that has no effect, so a fixed number of
        // frames runs instead of a wait.
        f.Host.Step(30);
        // Compares references: a pick volume rebuilt for the new picture would be a different
        // object.
        Assert.Same(before, text.GetComponent<BoxCollider>());
    }

    [Fact]
    public void A_cancelled_panel_or_a_file_that_is_not_a_picture_damaged_or_too_large_changes_nothing_and_the_user_learns_why()
    {
        using var f = new ObjectSectionsFixture();
        var image = f.Add(f.Registry.AddImage);
        var renderer = image.GetComponent<SpriteRenderer>()!;
        // Sprite and location are remembered before any attempt, so that the checks below can
        // prove that neither was touched.
        var sprite = renderer.Sprite;
        var location = image.GetComponent<ImageURL>()!.ImageLocation;
        f.Select(image);

        f.Host.FilePanels.Cancel();
        f.Settings.SelectImage();
        f.Host.Step(5);
        Assert.Same(sprite, renderer.Sprite);

        // The three files fail in different ways: unknown content, a damaged JPEG, and a size over
        // the limits. The last breaks both limits, as 16384 exceeds 8,192 a side and 16384 × 16384
        // is about 268 million pixels.
        var cases = new (string Name, byte[] Data, string Reason)[]
        {
            ("broken.png", new byte[] { 1, 2, 3, 4, 5 }, "The file \"broken.png\" is not a picture this program can read (PNG, JPEG, BMP, GIF or WebP)."),
            ("overlong.jpg", HostilePictures.OverlongSegment(0xE0, 600), "The picture \"overlong.jpg\" is damaged or incomplete."),
            ("huge.png", HostilePictures.Png(16384, 16384, rows: 4), "The picture \"huge.png\" is too large (16384×16384): at most 8,192 pixels a side and 40 million pixels in all."),
        };
        foreach (var (name, data, reason) in cases)
        {
            var uri = MusicLocation.ToFileUri(f.WriteFile(name, data));
            f.Settings.StartRoutine(f.Settings.PickImageDesktop(uri));
            // The frames go on while the picture is read; the failure arrives on a later one.
            WaitFor(f, () => f.World.Log.Contains($"Notice \"Error\": {reason}"));
            // Besides the notice for the user, the log names the full URI, which tells apart files
            // that share a name.
            Assert.True(f.World.Log.Contains("Couldn't load texture from " + uri));
            Assert.Same(sprite, renderer.Sprite);
            Assert.Equal(location, image.GetComponent<ImageURL>()!.ImageLocation);
        }
    }

    [Fact]
    public void On_phones_the_gallery_logs_the_path_and_a_cancelled_or_undecodable_pick_changes_nothing()
    {
        using var f = new ObjectSectionsFixture(PlatformProfile.Android);
        var image = f.Add(f.Registry.AddImage);
        var renderer = image.GetComponent<SpriteRenderer>()!;
        var sprite = renderer.Sprite;
        f.Select(image);

        f.Host.FilePanels.Cancel();
        f.Settings.SelectImage();
        f.Host.Step(2);
        Assert.True(f.World.Log.Contains("Permission result: Granted"));
        // The whole message is compared, so the path after the colon has to be empty when the pick
        // was cancelled.
        Assert.Contains(f.World.Log.Entries, e => e.Message == "Image path: ");
        Assert.Same(sprite, renderer.Sprite);

        var broken = f.WriteFile("broken.jpg", new byte[] { 9, 9, 9 });
        f.Host.FilePanels.Answer(broken);
        f.Settings.SelectImage();
        // This log line is the sign that the load has ended; checking the sprite sooner would pass
        // without proving anything.
        WaitFor(f, () => f.World.Log.Contains("Couldn't load texture from " + broken));
        Assert.Same(sprite, renderer.Sprite);

        var path = f.Picture(40, 20, Red);
        f.Host.FilePanels.Answer(path);
        f.Settings.SelectImage();
        WaitFor(f, () => renderer.Sprite != sprite);
        Assert.True(f.World.Log.Contains("Image path: " + path));
        Assert.Equal(40, renderer.Sprite!.Texture.Width);
        // The gallery route stores the plain path, whereas the desktop route stores a file URI.
        Assert.Equal(path, image.GetComponent<ImageURL>()!.ImageLocation);
    }

    [Fact]
    public void A_custom_spectrum_bar_picture_goes_onto_the_template_and_shows_on_its_bars_at_once()
    {
        using var f = new ObjectSectionsFixture();
        var custom = f.Add(f.Registry.AddCustomSpectrum);
        var spectrum = custom.GetComponent<Barvane>()!;
        var template = ObjectsSettings.BarSpriteOf(custom)!;
        // Taken before the pick, so that the later check looks at a bar that existed then and not
        // at one built afterwards.
        var builtBefore = custom.GetComponentInChildren<SpriteRenderer>()!;
        f.Select(custom);
        f.Host.FilePanels.Answer(f.Picture(20, 80, Red));

        f.Settings.SelectCustomSpecTextureImage();
        WaitFor(f, () => template.Sprite?.Texture.Width == 20);

        Assert.Equal(Color.White, template.Color);
        // The bars already built show the picture without waiting for a rebuild, and a rebuild keeps it.
        f.Host.Step();
        Assert.Equal(20, builtBefore.Sprite!.Texture.Width);
        spectrum.RebuildSpectrum();
        f.Host.Step();
        // Objects that are no longer alive are left out, so bars replaced by the rebuild cannot
        // distort the check. The list must not be empty either, because Assert.All passes on an
        // empty one.
        var bars = custom.Transform.Children.Select(c => c.SceneObject).Where(o => o.IsAlive()).ToList();
        Assert.NotEmpty(bars);
        Assert.All(bars, bar => Assert.Equal(20, bar.GetComponentInChildren<SpriteRenderer>()!.Sprite!.Texture.Width));
    }

    [Fact]
    public void A_spectrum_whose_bars_have_no_picture_opens_no_panel()
    {
        using var f = new ObjectSectionsFixture();
        var spectrum = f.Add(f.Registry.AddBarvane);
        f.Select(spectrum);
        // No panel answer is queued, because the call has to stop before it asks for a file.
        f.Settings.SelectCustomSpecTextureImage();
        f.Host.Step();
        Assert.Empty(f.Host.FilePanels.Requests);
    }
}
