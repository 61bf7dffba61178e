/*
 * Checks how the swatches, the gradient toggle, the offset sliders and chosen files decide what
 * the background image shows. Each test builds its own BackgroundFixture, which starts in
 * single-colour mode, and drives it by scripted clicks or by calling the component directly. Rows
 * appear and vanish as soon as the toggle changes, but a frame is run before the background's
 * colours are read. For a file panel the answer is set before the request is made, and the test
 * then waits until the picture or the failure message turns up.
 */
using Orvanta.Engine;
using Orvanta.Settings;

namespace Orvanta.Tests.Settings;

/// <summary>The background picture, the single colour and the gradient as the editor's background view drives them.</summary>
public sealed class BackgroundSettingsTests
{
    private static readonly Color Teal = Color.FromHex("#20B0A0");

    /// <summary>
    /// The tolerance absorbs float rounding but is finer than one 8-bit step: 1/255 is about
    /// 0.0039, so colours one hex value apart in a channel still count as different.
    /// </summary>
    private static bool Same(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 1e-3f && MathF.Abs(a.G - b.G) < 1e-3f && MathF.Abs(a.B - b.B) < 1e-3f && MathF.Abs(a.A - b.A) < 1e-3f;

    [Fact]
    public void The_mode_follows_the_toggle_every_frame_and_gradient_mode_starts_white()
    {
        using var f = new BackgroundFixture();
        var s = f.Settings;
        var gradient = f.Background.SceneObject.GetComponent<UIGradient>()!;
        var sides = new[] { s.TopColorResult, s.BottomColorResult, s.LeftColorResult, s.RightColorResult };

        f.PickerOf(s.SingleColorResult).SetFromHexText("#20B0A0");
        // The sides get a colour other than white first, so the white found after the switch
        // proves a reset and not just a default.
        foreach (var side in sides) f.PickerOf(side).SetFromHexText("#102030");
        f.Host.Step();
        Assert.True(Same(Teal, f.Background.Color));
        Assert.True(f.ContainerOf(s.SingleColorResult).ActiveSelf);
        Assert.All(sides, side => Assert.False(f.ContainerOf(side).ActiveSelf));

        s.ToggleUseGradient!.IsOn = true;
        // No frame runs between setting the toggle and these checks: the rows and the side
        // swatches must change within the assignment itself.
        Assert.False(f.ContainerOf(s.SingleColorResult).ActiveSelf);
        Assert.All(sides, side => Assert.True(f.ContainerOf(side).ActiveSelf));
        Assert.All(sides, side => Assert.True(Same(Color.White, side!.Color)));
        Assert.All(s.GradientOnlyRows, row => Assert.True(row.ActiveSelf));

        f.PickerOf(s.TopColorResult).SetFromHexText("#FF0000");
        f.PickerOf(s.RightColorResult).SetFromHexText("#0000FF");
        s.VerticalOffsetSlider!.Value = 0.25f;
        s.HorizontalOffsetSlider!.Value = -0.5f;
        f.Host.Step();
        // The single swatch still holds teal here, yet the image itself is white, so the
        // gradient's colours aren't tinted by it.
        Assert.True(Same(Color.White, f.Background.Color));
        Assert.True(gradient.Enabled);
        Assert.True(Same(Color.FromHex("#FF0000"), gradient.Top));
        Assert.True(Same(Color.White, gradient.Bottom));
        Assert.True(Same(Color.FromHex("#0000FF"), gradient.Right));
        Assert.Equal(0.25f, gradient.VerticalOffset);
        Assert.Equal(-0.5f, gradient.HorizontalOffset);
        // A later swatch change reaches the background on the next frame.
        f.PickerOf(s.BottomColorResult).SetFromHexText("#00FF00");
        f.Host.Step();
        Assert.True(Same(Color.FromHex("#00FF00"), gradient.Bottom));

        // Back to a single colour: the colour picked before, and the gradient no longer tints.
        s.ToggleUseGradient.IsOn = false;
        f.Host.Step();
        Assert.True(f.ContainerOf(s.SingleColorResult).ActiveSelf);
        Assert.All(sides, side => Assert.False(f.ContainerOf(side).ActiveSelf));
        Assert.True(Same(Teal, s.SingleColorResult!.Color));
        Assert.True(Same(Teal, f.Background.Color));
        // The gradient component is switched off, not just left with old colours, so the four side
        // colours can't mix into the single one.
        Assert.False(gradient.Enabled);
    }

    [Fact]
    public void The_toggle_in_the_view_switches_the_mode()
    {
        using var f = new BackgroundFixture();
        // Goes through real clicks, so it also covers the wiring of the view's toggle, which the
        // tests that set IsOn directly would not notice.
        f.Play("click BackgroundSettingsBtn", "wait 1", "click ToggleUseGradient", "wait 1", "expect-shown TopColorPicker");
        Assert.True(f.Settings.ToggleUseGradient!.IsOn);
        Assert.False(f.ContainerOf(f.Settings.SingleColorResult).ActiveInHierarchy);
    }

    [Fact]
    public void A_picture_from_the_file_panel_becomes_the_background_and_resets_the_tint_to_white()
    {
        using var f = new BackgroundFixture();
        var s = f.Settings;
        var path = f.Picture("back.png", 40, 30);
        // Teal is set beforehand so that the white checked below can only come from choosing the
        // picture.
        f.PickerOf(s.SingleColorResult).SetFromHexText("#20B0A0");
        f.Host.FilePanels.Answer(path);

        f.Play("click BackgroundSettingsBtn", "wait 1", "click SelectBackgroundImageBtn");
        // The picture loads over later frames, so the test steps until the sprite is there and
        // does not count on a fixed number of frames.
        f.Host.WaitFor(() => f.Background.Sprite is not null);
        var request = Assert.Single(f.Host.FilePanels.Requests);
        Assert.Equal(BackgroundSettings.PanelTitle, request.Title);
        Assert.Equal("", request.Directory);
        Assert.False(request.Multiselect);
        var filter = Assert.Single(request.Filters);
        Assert.Equal("Image Files", filter.Name);
        Assert.Equal(["png", "jpg", "jpeg"], filter.Extensions);

        var sprite = f.Background.Sprite!;
        // A 40 × 30 file gives a 40 × 30 sprite: small pictures keep their size, and the sprite
        // covers the whole texture.
        Assert.Equal(new RectF(0, 0, 40, 30), sprite.Rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
        // On desktop the path is kept as a file URI; the phone test below expects the plain path.
        Assert.StartsWith("file:///", s.ImagePath);
        Assert.EndsWith("/back.png", s.ImagePath);
        // The save system must hold the very texture that is shown, or a save would store another
        // picture than the one on screen.
        Assert.Same(sprite.Texture, s.SaveLoadScript!.BackgroundImageTexture);
        Assert.True(Same(Color.White, s.SingleColorResult!.Color));
        f.Host.Step();
        Assert.True(Same(Color.White, f.Background.Color));

        // Removing takes only the shown picture away.
        f.Play("click RemoveBackgroundBtn", "wait 1");
        Assert.Null(f.Background.Sprite);
        Assert.NotNull(s.SaveLoadScript.BackgroundImageTexture);
        Assert.EndsWith("/back.png", s.ImagePath);
    }

    // The demo starts in gradient mode; a chosen picture must show as it is, and be saved so.
    [Fact]
    public void A_chosen_picture_turns_the_gradient_off_and_the_save_stores_it_untinted_and_one_click_brings_the_gradient_back()
    {
        using var f = new BackgroundFixture();
        var s = f.Settings;
        // Gradient mode has to be on and visibly in use before the picture is chosen, otherwise
        // finding it off afterwards would prove nothing.
        s.ToggleUseGradient!.IsOn = true;
        f.PickerOf(s.TopColorResult).SetFromHexText("#3020A0");
        f.Host.Step();
        var gradient = f.Background.SceneObject.GetComponent<UIGradient>()!;
        Assert.True(gradient.Enabled);

        f.Host.FilePanels.Answer(f.Picture("back.png", 16, 16));
        f.Play("click BackgroundSettingsBtn", "wait 1", "click SelectBackgroundImageBtn");
        f.Host.WaitFor(() => f.Background.Sprite is not null);
        f.Host.Step();
        Assert.False(s.ToggleUseGradient.IsOn);
        Assert.False(gradient.Enabled);
        Assert.True(Same(Color.White, f.Background.Color));
        // The view is open at this point, so the whole chain of parents is checked and not only
        // the row's own flag.
        Assert.True(f.ContainerOf(s.SingleColorResult).ActiveInHierarchy);

        var saving = f.World.FindObjectsOfType<Orvanta.Project.SavingSystem>().Single();
        var folder = Path.Combine(f.Folder, "Pic");
        saving.SaveProject(folder, "Pic");
        // Saving goes on after SaveProject returns. The file may exist while it is still being
        // written, so both conditions are needed before its keys are read.
        f.Host.WaitFor(() => File.Exists(Path.Combine(folder, "Pic.sav")) && !saving.IsWriting);
        var keyFile = Path.Combine(folder, "Pic.sav");
        Assert.False(KeyValueStore.Load<bool>("IsBackgroundGradientEnabled", keyFile));
        Assert.True(Same(Color.White, KeyValueStore.Load<Color>("SingleBackgroundColor", keyFile)));

        // The background view is still open from the earlier script, so one click on the toggle is
        // enough.
        f.Play("click ToggleUseGradient", "wait 1", "expect-shown TopColorPicker");
        Assert.True(s.ToggleUseGradient.IsOn);
        Assert.True(gradient.Enabled);
        Assert.Same(f.Background.Sprite, s.BackgroundObject!.Sprite);
    }

    [Fact]
    public void A_cancelled_panel_changes_nothing_and_an_unreadable_file_keeps_the_shown_picture()
    {
        using var f = new BackgroundFixture();
        var s = f.Settings;
        var good = f.Picture("good.png", 8, 8);
        // Runs the load routine directly, without a panel, to have a picture in place; the routine
        // is given a file URI, not a plain path.
        s.StartRoutine(s.OutputRoutine(Orvanta.Music.MusicLocation.ToFileUri(good)));
        f.Host.WaitFor(() => f.Background.Sprite is not null);
        var shown = f.Background.Sprite;
        var path = s.ImagePath;

        f.Host.FilePanels.Cancel();
        s.SelectBackgroundImage();
        // A cancelled panel gives no signal to wait for, so a few frames are run to let an
        // unwanted change show itself.
        f.Host.Step(3);
        Assert.Same(shown, f.Background.Sprite);
        Assert.Equal(path, s.ImagePath);

        var broken = Path.Combine(f.Folder, "broken.png");
        // The extension is that of a picture but the content is text, so the failure comes from
        // decoding and not from the choice of file.
        File.WriteAllText(broken, "not a picture");
        f.Host.FilePanels.Answer(broken);
        s.SelectBackgroundImage();
        // The log message marks the end of the failed load; the two frames after it would reveal a
        // late replacement of the sprite or of the texture kept for saving.
        f.Host.WaitFor(() => f.Host.Log.Contains("Couldn't load texture from "));
        f.Host.Step(2);
        Assert.Same(shown, f.Background.Sprite);
        Assert.Same(shown!.Texture, s.SaveLoadScript!.BackgroundImageTexture);
    }

    [Fact]
    public void On_phones_the_gallery_picks_the_picture_and_a_cancelled_pick_empties_the_path_but_keeps_the_picture()
    {
        using var f = new BackgroundFixture(PlatformProfile.Android);
        var s = f.Settings;
        // Larger than the phone limit on one side only: 2048 × 512 has to be halved to 1024 × 256,
        // which shows that the height shrinks along with the width.
        var big = f.Picture("big.png", 2048, 512);
        f.PickerOf(s.SingleColorResult).SetFromHexText("#20B0A0");
        f.Host.FilePanels.Answer(big);
        s.SelectBackgroundImage();
        f.Host.WaitFor(() => f.Background.Sprite is not null);
        Assert.Equal(BackgroundSettings.GalleryTitle, f.Host.FilePanels.Requests.Single().Title);
        Assert.True(f.Host.Log.Contains("Permission result: Granted"));
        Assert.True(f.Host.Log.Contains("Image path: " + big));
        Assert.Equal(big, s.ImagePath);
        var sprite = f.Background.Sprite!;
        Assert.Equal(new RectF(0, 0, 1024, 256), sprite.Rect);  // largest side 1024
        Assert.Same(sprite.Texture, s.SaveLoadScript!.BackgroundImageTexture);
        Assert.True(Same(Color.White, s.SingleColorResult!.Color));

        f.Host.FilePanels.Cancel();
        s.SelectBackgroundImage();
        f.Host.Step(3);
        // Differs from desktop, where a cancelled panel leaves the path as it was. The sprite
        // stays, so an empty path does not mean that no picture is shown.
        Assert.Equal("", s.ImagePath);
        Assert.Same(sprite, f.Background.Sprite);

        var broken = Path.Combine(f.Folder, "broken.jpg");
        File.WriteAllText(broken, "no picture");
        f.Host.FilePanels.Answer(broken);
        s.SelectBackgroundImage();
        f.Host.WaitFor(() => f.Host.Log.Contains("Couldn't load texture from " + broken));
        // The path already names the refused file while the earlier sprite is still shown, so the
        // two can disagree after a failed pick.
        Assert.Equal(broken, s.ImagePath);
        Assert.Same(sprite, f.Background.Sprite);
        // The user's notice carries the bare file name, while the log line above has the full
        // path.
        Assert.True(f.Host.Log.Contains("Notice \"Error\": The file \"broken.jpg\" is not a picture"));
    }
}
