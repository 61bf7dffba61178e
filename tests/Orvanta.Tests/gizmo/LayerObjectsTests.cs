/*
 * Runs the registry that adds layers, the gizmo that selects them and the settings panel that
 * edits them together in one project fixture. Layers are added through the registry, selected
 * through the gizmo, and then checked in the registry's lists, the panel's sections or the layer's
 * own component. The parts catch up with each other during frames, so a test steps the host
 * between an action and the checks that depend on it.
 */
using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Project;
using Orvanta.Settings;
using Orvanta.Tests.Project;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Gizmo;

/// <summary>Waveform lines and progress bars are composed objects like the others: selected by select-all,
/// deleted and brought back by undo, cleared by a load, and given a settings section when selected.</summary>
[Collection(ProjectCollection.Name)]
public sealed class LayerObjectsTests
{
    private static void Keys(ProjectFixture f, params KeyCode[] keys)
    {
        f.Host.Chord(keys);
        f.Host.Step(); // the registry settles on the next frame
    }

    [Fact]
    public void Select_all_delete_and_undo_reach_waveforms_and_progress_bars()
    {
        using var f = new ProjectFixture();
        var gizmo = f.World.FindObjectsOfType<TransformGizmo>().Single();
        f.Registry.AddWaveform();
        // Taken straight after the add, because the next add replaces LastAddedObject.
        var waveform = f.Registry.LastAddedObject!;
        f.Registry.AddWaveform();
        f.Registry.AddProgressBar();
        var progress = f.Registry.LastAddedObject!;
        f.Host.Step(2);
        Assert.All(new[] { waveform, progress }, o => Assert.Same(f.Registry.ParentObject, o.Transform.Parent));
        // Select-all skips the first three children of the parent, so a layer with a lower index
        // would be missed.
        Assert.True(waveform.Transform.GetSiblingIndex() >= 3);

        gizmo.SelectAll();
        Assert.Contains(waveform.Transform, gizmo.TargetRootsOrdered);
        Assert.Contains(progress.Transform, gizmo.TargetRootsOrdered);
        Keys(f, KeyCode.Delete);
        Assert.Empty(f.Registry.AddedWaveforms);
        Assert.Empty(f.Registry.AddedProgressBars);
        Assert.False(waveform.ActiveSelf);

        Keys(f, KeyCode.LeftControl, KeyCode.Z);
        // Two waveforms were deleted, so finding the first one at index 0 shows that undo restores
        // the list's order as well as its members. It is also the same object as before, not a new
        // one.
        Assert.Same(waveform, f.Registry.AddedWaveforms[0]);
        Assert.Same(progress, f.Registry.AddedProgressBars[0]);
        Assert.True(waveform.ActiveSelf && progress.ActiveSelf);
    }

    [Fact]
    public void Selecting_a_layer_shows_its_section_and_a_change_there_reaches_the_object()
    {
        using var f = new ProjectFixture();
        var gizmo = f.World.FindObjectsOfType<TransformGizmo>().Single();
        f.Registry.AddWaveform();
        var waveform = f.Registry.LastAddedObject!;
        f.Registry.AddText();
        var text = f.Registry.LastAddedObject!;
        f.Host.Step(2);
        // Inactive objects are included because a hidden section must still be found before it can
        // be checked as hidden. Single makes the test fail if the name is missing or used twice.
        SceneObject Section(string name) => f.World.FindObjectsOfType<LayerSettings>().Single().SceneObject.World
            .FindObjectsOfType<RectTransform>(includeInactive: true).Single(r => r.Name == name).SceneObject;

        gizmo.ClearAndAddTarget(waveform.Transform);
        f.Host.Step(2);
        Assert.True(Section(Orvanta.Screens.LayerSettingsViewBuilder.WaveformSection).ActiveSelf);
        Assert.True(Section(Orvanta.Screens.LayerSettingsViewBuilder.GlowSection).ActiveSelf);
        Assert.False(Section(Orvanta.Screens.LayerSettingsViewBuilder.PeakCapSection).ActiveSelf);
        var circular = f.World.FindObjectsOfType<Toggle>(includeInactive: true).Single(t => t.Name == "WaveformCircularToggle");
        // Setting the value from code runs the toggle's change handler too, which is how the
        // change reaches the waveform.
        circular.IsOn = true;
        Assert.True(waveform.GetComponent<WaveformLine>()!.circular);

        gizmo.ClearAndAddTarget(text.Transform);
        f.Host.Step(2);
        Assert.False(Section(Orvanta.Screens.LayerSettingsViewBuilder.WaveformSection).ActiveSelf);
        Assert.True(Section(Orvanta.Screens.LayerSettingsViewBuilder.TrackTextSection).ActiveSelf);
        var fill = f.World.FindObjectsOfType<Toggle>(includeInactive: true).Single(t => t.Name == "FillFromTrackToggle");
        Assert.False(fill.IsOn);
        // Taken after the text is selected, so that a difference can come only from the toggle and
        // not from opening the panel.
        var before = CompositionFingerprint.Of(f.Saving);
        fill.IsOn = true;
        Assert.True(text.GetComponent<TrackText>()!.fillFromTrack);
        // An edit of a new layer counts as unsaved work.
        Assert.NotEqual(before, CompositionFingerprint.Of(f.Saving));
    }
}
