/*
 * Checks how presses, modifier keys, direct calls and undo change the gizmo's selection, and what
 * follows from it: the edited object, the pivot, the outline and the settings panel. Two notions
 * are kept apart throughout: the selected roots, which a press on nothing empties, and
 * SelectedTarget, the edited object, which outlives that press. Undo entry counts are compared
 * exactly, since an extra or missing entry would make the undo control take back the wrong step.
 * Tests that change objects behind the gizmo's back step a frame before they look at the result.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Gizmo;

namespace Orvanta.Tests.Gizmo;

public class SelectionTests
{
    private static readonly Vector3 APosition = new(-3, 0, 10);
    private static readonly Vector3 BPosition = new(3, 0, 10);
    // Points on the boxes clear of the handles drawn round a selected box.
    private static readonly Vector3 OnA = new(-3.3f, -0.3f, 10);
    private static readonly Vector3 OnB = new(3.3f, -0.3f, 10);

    [Fact]
    public void A_press_on_nothing_records_a_clear_even_with_nothing_selected_and_keeps_the_edited_object()
    {
        using var f = new GizmoFixture();
        var a = f.Box("A", APosition);

        f.ClickNothing();
        Assert.Equal(1, f.Entries);

        f.Click(OnA);
        Assert.Equal(new[] { "A" }, f.Roots);
        Assert.Same(a.SceneObject, f.Gizmo.SelectedTarget);

        f.ClickNothing();
        // The three entries are the first clear, the selection of A and the second clear. A clear
        // is recorded even when there was nothing to clear.
        Assert.Equal(3, f.Entries);
        Assert.Empty(f.Roots);
        Assert.Same(a.SceneObject, f.Gizmo.SelectedTarget);
        Assert.Null(f.Gizmo.MainTargetRoot);
    }

    [Fact]
    public void A_copied_gizmo_keeps_a_selection_of_its_own()
    {
        using var f = new GizmoFixture();
        f.Box("A", APosition);
        var b = f.Box("B", BPosition);
        f.Click(OnA);

        // The copy starts with A selected, like its source. If the two shared their collections,
        // the changes made to the copy below would show up in the source's roots, pivot or
        // highlighted renderers.
        var copy = f.Host.World.Instantiate(f.Gizmo.SceneObject).GetComponent<TransformGizmo>()!;
        Assert.Equal(new[] { "A" }, copy.TargetRootsOrdered.Select(t => t.Name));
        copy.ClearTargets(false);
        copy.AddTarget(b, false);
        // No frame runs between the change and the check, so the copy's pivot has to be brought up
        // to date by hand.
        copy.SetPivotPoint();

        Assert.Equal(new[] { "B" }, copy.TargetRootsOrdered.Select(t => t.Name));
        Assert.Equal(BPosition, copy.pivotPoint);
        Assert.Equal(new[] { "A" }, f.Roots);
        Assert.Equal(APosition, f.Gizmo.pivotPoint);
        Assert.Contains(f.Gizmo.HighlightedRenderers, r => r.SceneObject.Name == "A");
        Assert.DoesNotContain(f.Gizmo.HighlightedRenderers, r => r.SceneObject.Name == "B");
    }

    [Fact]
    public void Modifiers_add_and_remove_and_a_plain_press_replaces_the_selection()
    {
        using var f = new GizmoFixture();
        f.Box("A", APosition);
        f.Box("B", BPosition);

        f.Click(OnA);
        f.Click(OnB, KeyCode.LeftShift);
        Assert.Equal(new[] { "A", "B" }, f.Roots);
        f.Click(OnA, KeyCode.LeftControl);
        Assert.Equal(new[] { "B" }, f.Roots);
        f.Click(OnA);
        Assert.Equal(new[] { "A" }, f.Roots);
        // A press with a modifier on nothing leaves the selection alone.
        f.Click(new Vector3(-40, 20, 100), KeyCode.LeftShift);
        Assert.Equal(new[] { "A" }, f.Roots);
        // Four presses on boxes were recorded; the press on nothing with Shift held adds no entry.
        Assert.Equal(4, f.Entries);
    }

    [Fact]
    public void The_undo_control_takes_back_its_own_press_and_the_selection_before_it()
    {
        using var f = new GizmoFixture();
        f.Box("A", APosition);
        f.Box("B", BPosition);
        f.Click(OnA);
        f.Click(OnB, KeyCode.LeftShift);

        f.ClickNothing(); // the press on the undo button goes through pointer selection first
        // Takes back two entries: the clear made by the button's own press, then the addition of
        // B. That leaves A selected and two steps to redo. With only one step back, the user would
        // see nothing but their own press undone.
        f.Gizmo.Undo();

        Assert.Equal(new[] { "A" }, f.Roots);
        Assert.Equal(2, f.Gizmo.UndoRedo.RedoCount);
    }

    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(2, new[] { "C0", "C1" })]
    public void Select_all_skips_the_first_three_children_of_the_parent(int composed, string[] selected)
    {
        using var f = new GizmoFixture();
        for (int i = 0; i < composed; i++) f.Box("C" + i, new Vector3(i * 3, 0, 10));
        f.Gizmo.SelectAll();
        Assert.Equal(selected, f.Roots);
        // Select-all records one entry of its own and one for each object it selects, so two
        // objects give three and an empty composition gives one.
        Assert.Equal(1 + composed, f.Entries);
        // The last object selected becomes the edited one.
        if (composed > 0) Assert.Equal("C1", f.Gizmo.SelectedTarget?.Name);
        else Assert.Null(f.Gizmo.SelectedTarget);
    }

    [Fact]
    public void A_child_of_a_selected_root_is_ignored_and_a_parent_absorbs_its_selected_children()
    {
        using var f = new GizmoFixture();
        var a = f.Box("A", APosition);
        var child = f.Box("A1", APosition + new Vector3(0, -2, 0), a);
        var b = f.Box("B", BPosition);

        f.Gizmo.AddTarget(a);
        f.Gizmo.AddTarget(child);
        Assert.Equal(new[] { "A" }, f.Roots);
        // Adding a child of a selected root changes nothing, so it leaves no undo entry and does
        // not become the edited object.
        Assert.Equal(1, f.Entries);
        Assert.Same(a.SceneObject, f.Gizmo.SelectedTarget);

        f.Gizmo.ClearTargets();
        f.Gizmo.AddTarget(child);
        f.Gizmo.AddTarget(b);
        f.Gizmo.AddTarget(a);
        // The child was added first, but it loses its place as a root when its parent comes in,
        // and the parent goes to the end. The child still counts as selected through its parent.
        Assert.Equal(new[] { "B", "A" }, f.Roots);
        Assert.True(f.Gizmo.IsSelected(child));
        // Removing the parent takes its child with it.
        f.Gizmo.RemoveTarget(a);
        Assert.False(f.Gizmo.IsSelected(child));
        Assert.Equal(new[] { "B" }, f.Roots);
    }

    [Fact]
    public void Every_undo_or_redo_that_adds_an_object_back_makes_it_the_edited_object_and_reopens_the_panel()
    {
        using var f = new GizmoFixture();
        var a = f.Box("A", APosition);
        var b = f.Box("B", BPosition);
        f.Click(OnA);
        f.Click(OnB);
        Assert.Same(b.SceneObject, f.Gizmo.SelectedTarget);

        // Hidden by hand, so that the check below can pass only if the undo shows it again.
        f.ObjectsSettingsView.SetActive(false);
        f.Keys(KeyCode.LeftControl, KeyCode.Z);
        // The plain press on B removed A and added B as one entry, so a single undo brings A back.
        Assert.Equal(new[] { "A" }, f.Roots);
        Assert.Same(a.SceneObject, f.Gizmo.SelectedTarget);
        Assert.True(f.ObjectsSettingsView.ActiveSelf);

        f.Keys(KeyCode.LeftControl, KeyCode.Y);
        Assert.Equal(new[] { "B" }, f.Roots);
        Assert.Same(b.SceneObject, f.Gizmo.SelectedTarget);
        // Y with the action key held is redo, not the all-handles key.
        Assert.Equal(TransformType.Move, f.Gizmo.transformType);
    }

    [Fact]
    public void Entries_whose_objects_were_deleted_have_no_effect()
    {
        using var f = new GizmoFixture();
        var a = f.Box("A", APosition);
        f.Click(OnA);
        f.ClickNothing();
        f.Host.World.Destroy(a.SceneObject);
        // Lets the destruction take effect before the undo tries to use the object.
        f.Host.Step();

        // Goes to the undo history directly, because the gizmo's own Undo takes back one more
        // entry for the press on its button. The step undone here is the clear, which would
        // otherwise reselect A.
        f.Gizmo.UndoRedo.Undo();
        Assert.Empty(f.Roots);
        Assert.Null(f.Gizmo.SelectedTarget);
    }

    [Fact]
    public void Selected_renderers_carry_the_outline_until_they_leave_the_selection()
    {
        using var f = new GizmoFixture();
        var a = f.Box("A", APosition);
        var child = f.Box("A1", APosition + new Vector3(0, -2, 0), a);
        var outline = f.Gizmo.OutlineMaterial!;
        Assert.Equal(TransformGizmo.OutlineShaderName, outline.Shader.Name);

        f.Click(OnA);
        Assert.Contains(outline, a.SceneObject.GetComponent<MeshRenderer>()!.ExtraPasses);
        // The child is not a root itself, but its renderer is outlined along with its parent's and
        // must lose the outline with it.
        Assert.Contains(outline, child.SceneObject.GetComponent<MeshRenderer>()!.ExtraPasses);

        f.ClickNothing();
        Assert.Empty(a.SceneObject.GetComponent<MeshRenderer>()!.ExtraPasses);
        Assert.Empty(child.SceneObject.GetComponent<MeshRenderer>()!.ExtraPasses);
    }

    [Fact]
    public void Type_buttons_quietly_reselect_the_edited_object_after_their_own_press_cleared_it()
    {
        using var f = new GizmoFixture();
        f.Box("A", APosition);
        f.Click(OnA);
        // Stands for the press on the type button, which reaches pointer selection first and
        // clears it. The edited object survives the clear, so the button knows what to select
        // again.
        f.ClickNothing();
        int entries = f.Entries;

        f.Gizmo.SetRotationGizmoType();
        Assert.Equal(TransformType.Rotate, f.Gizmo.transformType);
        Assert.Equal(new[] { "A" }, f.Roots);
        // The reselection must leave no entry, or the user's next undo would take back a step they
        // never made.
        Assert.Equal(entries, f.Entries);
    }

    [Fact]
    public void Centring_zeroes_one_local_coordinate_of_the_edited_object()
    {
        using var f = new GizmoFixture();
        var a = f.Box("A", new Vector3(-3, 2, 10));
        // The same offset from the box's middle as OnA, so the press lands on the box.
        f.Click(new Vector3(-3.3f, 1.7f, 10));
        f.Gizmo.CenterHorizontally();
        Assert.Equal(new Vector3(0, 2, 10), a.LocalPosition);
        f.Gizmo.CenterVertically();
        Assert.Equal(new Vector3(0, 0, 10), a.LocalPosition);
    }

    [Fact]
    public void The_pivot_follows_a_selected_object_moved_from_elsewhere_at_the_end_of_the_frame()
    {
        using var f = new GizmoFixture();
        var a = f.Box("A", APosition);
        f.Click(OnA);
        Assert.Equal(APosition, f.Gizmo.pivotPoint);

        // Moved without the gizmo being told, so the pivot is out of date until the next frame
        // ends.
        a.Position += new Vector3(1, 0, 0);
        f.Host.Step();
        Assert.Equal(APosition + new Vector3(1, 0, 0), f.Gizmo.pivotPoint);
    }

    [Fact]
    public void Center_pivot_averages_the_roots_and_solo_takes_the_main_target()
    {
        using var f = new GizmoFixture();
        var a = f.Box("A", APosition);
        var b = f.Box("B", BPosition + new Vector3(0, 2, 0));
        f.Gizmo.AddTarget(a);
        f.Gizmo.AddTarget(b);
        // Z without the action key switches the pivot mode and does not undo.
        f.Keys(KeyCode.Z);
        Assert.Equal(TransformPivot.Center, f.Gizmo.pivot);
        // The mean of (-3, 0, 10) and (3, 2, 10). Solo then uses A alone, the first object added.
        Assert.Equal(new Vector3(0, 1, 10), f.Gizmo.pivotPoint);
        f.Keys(KeyCode.C);
        Assert.Equal(CenterType.Solo, f.Gizmo.centerType);
        Assert.Equal(APosition, f.Gizmo.pivotPoint);
    }

    [Fact]
    public void The_gizmo_finds_the_camera_and_the_settings_panel_added_after_it_on_its_object()
    {
        using var host = new HeadlessHost();
        var editor = host.World.CreateObject("Editor");
        var gizmo = editor.AddComponent<TransformGizmo>();
        var camera = editor.AddComponent<Camera>();
        var settings = editor.AddComponent<Orvanta.Settings.ObjectsSettings>();
        // When the gizmo was added, the object had neither a camera nor a settings panel, so
        // looking for them at that moment would find nothing. They must be found by the end of the
        // first frame.
        host.Step();
        Assert.Same(camera, gizmo.myCamera);
        Assert.Same(settings, gizmo.ObjectSetting);
        Assert.Equal(KeyCode.LeftControl, gizmo.ActionKey);
    }
}
