/*
 * Checks what selecting and deleting through the gizmo do to the side panel views, the settings
 * sections and the navigation button colours. Each test builds a GizmoFixture, adds buttons with
 * NavBar where colours matter, acts by click, key or direct call, and then reads active flags and
 * colours. The views start from the state the fixture leaves, so a test first switches those whose
 * change it wants to see.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Gizmo;

namespace Orvanta.Tests.Gizmo;

/// <summary>How selection reaches the rest of the editor: the settings view, the navigation bar, deletion.</summary>
public class EditorBindingTests
{
    /// <summary>
    /// A point on box A, whose centre is (-3, 0, 10): it lies 0.3 off the centre in x and y, inside
    /// the half size of 0.5.
    /// </summary>
    private static readonly Vector3 OnA = new(-3.3f, -0.3f, 10);

    private static (SceneObject[] buttons, SceneObject addObjectsButton) NavBar(GizmoFixture f, string startColor)
    {
        // The start colour is the caller's choice, so a button that was recoloured can be told
        // from one left alone. Button 0 is the add-objects button and is returned a second time
        // under its own name.
        var bar = f.Host.World.CreateObject("NavBar");
        var buttons = new SceneObject[3];
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i] = f.Host.World.CreateObject(i == 0 ? "AddObjectsBtn" : "Btn" + i, bar.Transform);
            buttons[i].Tag = TransformGizmo.NavBarButtonTag;
            buttons[i].AddComponent<Image>().Color = Color.FromHex(startColor);
        }
        return (buttons, buttons[0]);
    }

    private static string ColorOf(SceneObject button) => button.GetComponent<Image>()!.Color.ToHex();

    [Fact]
    public void Selecting_opens_the_settings_view_and_lights_the_linked_navigation_button()
    {
        using var f = new GizmoFixture();
        var (buttons, _) = NavBar(f, "#FFFFFF");
        // Links the third button to the gizmo, so that one takes the highlight colour and the
        // other two the plain one.
        f.Gizmo.NavBarBtnsScript = buttons[2].AddComponent<LeftNavBarBtns>();
        // Both views are switched on first, so finding them off afterwards shows that the
        // selection closed them.
        f.BackgroundSettingsView.SetActive(true);
        f.ExportView.SetActive(true);
        f.Box("A", new Vector3(-3, 0, 10));

        f.Click(OnA);

        Assert.True(f.ObjectsSettingsView.ActiveSelf);
        Assert.False(f.BackgroundSettingsView.ActiveSelf);
        Assert.False(f.ExportView.ActiveSelf);
        Assert.True(f.AddObjectsView.ActiveSelf);
        Assert.Equal(new[] { "#1D1A48", "#1D1A48", "#F11A4A" }, buttons.Select(ColorOf));
    }

    [Theory]
    [InlineData("text", true, false)]
    [InlineData("image", false, true)]
    [InlineData("spectrum", false, false)]
    public void The_view_shows_the_sections_that_fit_the_object(string kind, bool text, bool image)
    {
        using var f = new GizmoFixture();
        var obj = f.Host.World.CreateObject(kind, f.Parent);
        if (kind == "text") obj.AddComponent<TextMesh>();
        if (kind == "image") obj.AddComponent<SpriteRenderer>();
        // Switched off beforehand so that the last check proves the selection turns it on, for the
        // bare spectrum object too, which has neither a text nor a sprite component.
        f.Settings.EffectsSettings!.SetActive(false);

        f.Gizmo.AddTarget(obj.Transform);

        Assert.Equal(text, f.Settings.TextSettings!.ActiveSelf);
        Assert.Equal(image, f.Settings.ImageSettings!.ActiveSelf);
        Assert.True(f.Settings.EffectsSettings.ActiveSelf);
    }

    [Fact]
    public void Deleting_closes_the_settings_view_and_returns_to_the_add_objects_view()
    {
        using var f = new GizmoFixture();
        var (buttons, addObjectsButton) = NavBar(f, "#FFFFFF");
        var a = f.Box("A", new Vector3(-3, 0, 10));
        var b = f.Box("B", new Vector3(3, 0, 10));
        f.Gizmo.AddTarget(a);
        f.Gizmo.AddTarget(b);
        // Counted after both selections, so the difference belongs to the deletion alone: two
        // objects deleted together add one entry, not two.
        int entries = f.Entries;

        f.Keys(KeyCode.Delete);

        // Deleted objects are kept hidden, out of the composition, for the undo entry the deletion adds.
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Null(f.Gizmo.SelectedTarget);
        Assert.Empty(f.Gizmo.TargetRootsOrdered);
        Assert.False(f.ObjectsSettingsView.ActiveSelf);
        Assert.All(f.Sections.Transform.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.True(f.AddObjectsView.ActiveSelf);
        Assert.Equal("#F11A4A", ColorOf(addObjectsButton));
        Assert.Equal(new[] { "#1D1A48", "#1D1A48" }, buttons.Skip(1).Select(ColorOf));
        Assert.Equal(entries + 1, f.Entries);
        // The three are the fixture's Background, Light and Backdrop; the deleted boxes do not
        // count because they are inactive.
        Assert.Equal(3, f.Parent.Children.Count(c => c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Deleting_while_the_settings_view_is_hidden_destroys_the_selection_and_leaves_views_and_colours_alone()
    {
        using var f = new GizmoFixture();
        var (buttons, _) = NavBar(f, "#123456");
        var a = f.Box("A", new Vector3(-3, 0, 10));
        f.Click(OnA);
        // Hidden after the click, because selecting opens the view. No button is linked to the
        // gizmo here, so the click itself leaves the colours as they were.
        f.ObjectsSettingsView.SetActive(false);
        f.AddObjectsView.SetActive(false);
        // ToArray takes the flags now. A lazy Select would be read after the deletion and so
        // compare the sections with themselves.
        var sections = f.Sections.Transform.Children.Select(c => c.SceneObject.ActiveSelf).ToArray();

        f.Gizmo.DeleteObject();
        f.Host.Step();

        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Null(f.Gizmo.SelectedTarget);
        Assert.Empty(f.Gizmo.TargetRootsOrdered);
        Assert.False(f.AddObjectsView.ActiveSelf);
        Assert.Equal(sections, f.Sections.Transform.Children.Select(c => c.SceneObject.ActiveSelf));
        Assert.All(buttons, b => Assert.Equal("#123456", ColorOf(b)));
    }

    [Fact]
    public void Deleting_on_a_phone_needs_the_operation_not_the_key()
    {
        using var f = new GizmoFixture();
        var a = f.Box("A", new Vector3(-3, 0, 10));
        f.Gizmo.AddTarget(a);
        f.Keys(KeyCode.Delete);
        // The desktop half shows that the key does delete, so the box that stays active below is
        // down to the Android profile and not to the setup.
        Assert.False(a.SceneObject.ActiveSelf);

        using var phone = new GizmoFixture(profile: PlatformProfile.Android);
        var b = phone.Box("B", new Vector3(-3, 0, 10));
        phone.Gizmo.AddTarget(b);
        phone.Keys(KeyCode.Delete);
        Assert.True(b.SceneObject.ActiveSelf);
    }
}
