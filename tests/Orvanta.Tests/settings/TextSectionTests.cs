/*
 * Covers the text, font and colour controls as they act on the selected object, using an
 * ObjectSectionsFixture per test. Objects are made through the registry and selected, then a
 * control is changed and the object's TextMesh, BoxCollider or SpriteRenderer is read back. The
 * text box is copied over as frames run, so those tests step the host before checking, whereas
 * font and colour changes are checked straight after the call that makes them.
 */
using Orvanta.Engine;
using Orvanta.Screens;
using Orvanta.Settings;

namespace Orvanta.Tests.Settings;

public class TextSectionTests
{
    [Fact]
    public void Selecting_a_text_fills_the_box_and_typing_changes_the_text_and_its_pick_volume_in_the_same_frame()
    {
        using var f = new ObjectSectionsFixture();
        var text = f.Add(f.Registry.AddText);
        f.Select(text);
        Assert.Equal(EditorTemplates.DefaultText, f.Settings.TextBox!.Text);
        var mesh = text.GetComponent<TextMesh>()!;
        // Kept to show that the pick volume is replaced and not resized: after the step this
        // reference is dead, and code that needs the collider must fetch it again.
        var before = text.GetComponent<BoxCollider>()!;
        float widthBefore = before.Size.X;

        f.Settings.TextBox.Text = "A much longer line of text";
        f.Host.Step();

        Assert.Equal("A much longer line of text", mesh.Text);
        var box = text.GetComponent<BoxCollider>()!;
        Assert.NotSame(before, box);
        Assert.False(before.IsAlive());
        Assert.Equal(mesh.LocalBounds.Size.X, box.Size.X, 4);
        Assert.Equal(mesh.LocalBounds.Center, box.Center);
        Assert.True(box.Size.X > widthBefore * 2);
        // Counts live colliders, as a destroyed one could still be listed among the components.
        // Two live ones would leave the old, shorter pick area in place.
        Assert.Single(text.Components.OfType<BoxCollider>(), c => c.IsAlive());

        // An unchanged text keeps its box.
        f.Host.Step(3);
        // Rebuilding happens on a change of text, not on each frame.
        Assert.Same(box, text.GetComponent<BoxCollider>());
    }

    [Fact]
    public void The_text_box_is_not_copied_into_an_object_that_is_not_a_text()
    {
        using var f = new ObjectSectionsFixture();
        var text = f.Add(f.Registry.AddText);
        var image = f.Add(f.Registry.AddImage);
        f.Select(image);
        f.Settings.TextBox!.Text = "typed";
        // Gives the per-frame copy a chance to run while an image is selected; the text created
        // earlier must keep its default.
        f.Host.Step();
        Assert.Equal(EditorTemplates.DefaultText, text.GetComponent<TextMesh>()!.Text);
    }

    [Fact]
    public void Installed_fonts_follow_the_options_the_list_had_and_choosing_one_gives_the_text_that_font()
    {
        using var f = new ObjectSectionsFixture();
        var fonts = f.Fonts;
        var installed = Font.GetOSInstalledFontNames();
        Assert.NotEmpty(installed);
        Assert.Equal(installed, fonts.fonts);
        Assert.Equal(installed, fonts.FontsDropDown!.Options.Select(o => o.Text));

        // A second lister appends after what the list already has.
        var list = fonts.FontsDropDown;
        list.ClearOptions();
        list.AddOptions(new[] { "First" });
        var second = f.World.CreateObject("Lister").AddComponent<GetSystemFonts>();
        // Assigned before the next step, because the lister fills its list when the frame runs.
        // "First" therefore stays at index 0 and the installed names start at 1.
        second.FontsDropDown = list;
        f.Host.Step();
        Assert.Equal(new[] { "First" }.Concat(installed), list.Options.Select(o => o.Text));

        var text = f.Add(f.Registry.AddText);
        f.Select(text);
        var mesh = text.GetComponent<TextMesh>()!;
        float size = mesh.PixelSize;
        // Setting Value notifies listeners, so the mesh has its new font on the next line without
        // a step.
        list.Value = list.Options.FindIndex(o => o.Text == installed[^1]);
        Assert.Equal(installed[^1], mesh.Font!.Name);
        Assert.Equal(ObjectsSettings.OSFontSize, mesh.Font.Size);
        // The text keeps its size on screen.
        Assert.Equal(size, mesh.PixelSize);

        // Selecting the text again shows its font in the list.
        list.SetValueWithoutNotify(0);
        // Selecting another object first makes the next line a real change of selection. The list
        // was moved to "First" without notifying, so the mesh kept its font and the selection has
        // to find that name again.
        f.Select(f.Add(f.Registry.AddImage));
        f.Select(text);
        Assert.Equal(installed[^1], list.SelectedText);
    }

    [Fact]
    public void The_colour_pickers_tint_only_the_kind_of_object_they_belong_to()
    {
        using var f = new ObjectSectionsFixture();
        var text = f.Add(f.Registry.AddText);
        var image = f.Add(f.Registry.AddImage);
        var red = Color.FromHex("#FF0000");
        var green = Color.FromHex("#00FF00");

        // Both update methods are called for each selection, and the one for the other kind must
        // leave the object alone without failing.
        f.Select(text);
        f.Settings.TextColorResult!.Color = red;
        f.Settings.ImageColorResult!.Color = green;
        f.Settings.UpdateTextColor();
        f.Settings.UpdateImageColor();
        Assert.Equal(red, text.GetComponent<TextMesh>()!.Color);

        f.Select(image);
        f.Settings.UpdateTextColor();
        f.Settings.UpdateImageColor();
        Assert.Equal(green, image.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(red, text.GetComponent<TextMesh>()!.Color);
    }
}
