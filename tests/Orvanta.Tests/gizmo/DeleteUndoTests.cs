/*
 * Checks that a deletion is an entry in the gizmo's undo history, that undoing it returns the same
 * objects, and that loading a project empties the history. ThreeTexts builds the scene and leaves
 * a recorded move as the newest entry. The tests then delete by key or by direct call and walk the
 * history from there, so the number of undo steps depends on what that setup pushed. Fingerprints
 * taken before and after show whether the composition changed.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Project;
using Orvanta.Scene;
using Orvanta.Tests.Project;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Gizmo;

/// <summary>Deleting objects can be taken back: the same objects return with their settings, effects and places; a load's clear cannot.</summary>
[Collection(ProjectCollection.Name)]
public sealed class DeleteUndoTests
{
    private static void Keys(ProjectFixture f, params KeyCode[] keys)
    {
        f.Host.Chord(keys);
        f.Host.Step(); // the registry settles on the next frame
    }

    private static TransformGizmo GizmoOf(ProjectFixture f) => f.World.FindObjectsOfType<TransformGizmo>().Single();

    /// <summary>Three texts; the middle one has a scale effect and was moved by a drag recorded on the undo stack.</summary>
    private static (SceneObject Middle, Vector3 Placed, Vector3 Moved) ThreeTexts(ProjectFixture f)
    {
        for (int i = 0; i < 3; i++)
        {
            f.Registry.AddText();
            f.Registry.LastAddedObject!.GetComponent<TextMesh>()!.Text = "Text " + i;
        }
        var middle = f.Registry.AddedTexts[1];
        var effect = middle.AddComponent<OutputVolume>();
        effect.outputType = OutputVolume.OutputType.ObjectScale;
        effect.outputScaleMax = 3.5f;
        var gizmo = GizmoOf(f);
        gizmo.ClearAndAddTarget(middle.Transform);
        var placed = middle.Transform.Position;
        // The command must be created before the move and given the new values after it: undo goes
        // back to the first position and redo to the second.
        var drag = new TransformCommand(gizmo, middle.Transform);
        middle.Transform.Position = placed + new Vector3(40, 0, 0);
        drag.StoreNewTransformValues();
        gizmo.UndoRedo.Insert(drag);
        f.Host.Step(2);
        return (middle, placed, middle.Transform.Position);
    }

    [Fact]
    public void Undo_brings_back_the_same_object_in_its_place_with_its_effect_and_redo_deletes_it_again()
    {
        using var f = new ProjectFixture();
        var (middle, placed, moved) = ThreeTexts(f);
        var effect = middle.GetComponent<OutputVolume>();
        var gizmo = GizmoOf(f);
        // Taken once the setup has settled; the deletion must change this value and the undo must
        // restore it exactly.
        var before = CompositionFingerprint.Of(f.Saving);

        Keys(f, KeyCode.Delete);
        Assert.Equal(new[] { "Text 0", "Text 2" }, f.Registry.AddedTexts.Select(t => t.GetComponent<TextMesh>()!.Text));
        // The deleted object is deactivated rather than destroyed, which is how the undo can hand
        // back the same instance with its effect still attached.
        Assert.False(middle.ActiveSelf);
        Assert.Null(gizmo.SelectedTarget);
        Assert.NotEqual(before, CompositionFingerprint.Of(f.Saving));

        Keys(f, KeyCode.LeftControl, KeyCode.Z);
        // Index 1 shows that the text returns to its old place in the list and is not appended
        // after Text 2.
        Assert.Same(middle, f.Registry.AddedTexts[1]);
        Assert.True(middle.ActiveSelf);
        Assert.Same(effect, middle.GetComponent<OutputVolume>());
        Assert.Equal(3.5f, effect!.outputScaleMax);
        Assert.Same(middle, gizmo.SelectedTarget);
        Assert.Equal(before, CompositionFingerprint.Of(f.Saving));

        // The entries before the deletion still act on the object that came back.
        Keys(f, KeyCode.LeftControl, KeyCode.Z);
        // The drag is the newest entry before the deletion, so the first of these undos moves the
        // text back and the second goes one entry further. Two redos retrace both, and a third
        // repeats the deletion.
        Keys(f, KeyCode.LeftControl, KeyCode.Z);
        Assert.Equal(placed, middle.Transform.Position);
        Keys(f, KeyCode.LeftControl, KeyCode.Y);
        Keys(f, KeyCode.LeftControl, KeyCode.Y);
        Assert.Equal(moved, middle.Transform.Position);

        Keys(f, KeyCode.LeftControl, KeyCode.Y);
        Assert.False(middle.ActiveSelf);
        Assert.Equal(2, f.Registry.AddedTexts.Count);
    }

    [Fact]
    public void The_undo_button_after_a_delete_button_brings_the_object_back()
    {
        using var f = new ProjectFixture();
        var (middle, _, _) = ThreeTexts(f);
        var gizmo = GizmoOf(f);
        // Each press on a control is first a press on nothing, which clears the selection as an entry.
        gizmo.ClearTargets(true);
        gizmo.DeleteObject();
        f.Host.Step(2);
        Assert.DoesNotContain(middle, f.Registry.AddedTexts);
        // Nothing is selected after the deletion, so this clear must not add an entry of its own:
        // the single Undo that follows has to reach the deletion.
        gizmo.ClearTargets(true);
        gizmo.Undo();
        f.Host.Step(2);
        Assert.Same(middle, f.Registry.AddedTexts[1]);
        Assert.True(middle.ActiveSelf);
    }

    [Fact]
    public void A_load_clears_for_good_no_undo_reaches_the_previous_composition()
    {
        using var saved = new ProjectFixture();
        saved.Registry.AddImage();
        saved.SaveInto(Path.Combine(saved.Folder, "Other"), "Other");
        // This fixture works in the first one's folder. Using declarations are disposed in reverse
        // order, so the fixture that opened the folder goes last.
        using var f = new ProjectFixture(folder: saved.Folder);
        var (middle, _, _) = ThreeTexts(f);
        var gizmo = GizmoOf(f);
        Keys(f, KeyCode.Delete);
        // Copied into a list of its own, since the registry's list is empty after the load and the
        // two remaining texts must still be checked.
        var kept = f.Registry.AddedTexts.ToList();

        f.Load(Path.Combine(saved.Folder, "Other", "Other.sav"));
        Assert.Equal(0, gizmo.UndoRedo.UndoCount);
        Assert.Equal(0, gizmo.UndoRedo.RedoCount);
        // Unlike a deletion, the load destroys the hidden text as well; with the history emptied,
        // no entry is left that could bring it back.
        Assert.False(middle.IsAlive());
        Assert.All(kept, t => Assert.False(t.IsAlive()));

        var loaded = CompositionFingerprint.Of(f.Saving);
        // With an empty history the undo keys must do nothing, so the loaded composition, a single
        // image, keeps its fingerprint.
        Keys(f, KeyCode.LeftControl, KeyCode.Z);
        Keys(f, KeyCode.LeftControl, KeyCode.Z);
        Assert.Equal(loaded, CompositionFingerprint.Of(f.Saving));
        Assert.Empty(f.Registry.AddedTexts);
        Assert.Single(f.Registry.AddedImages);
    }
}
