/*
 * Presses the add buttons of the main screen and checks what becomes of the new object: it is
 * selected, its settings open, and it is shifted by AddFromPanel.Step for each identical object
 * already in its place. Texts cover repeated adds, spectrums the difference between the same and
 * another template.
 */
using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Scene;

namespace Orvanta.Tests.Scene;

public class AddFromPanelTests
{
    [Fact]
    public void An_added_object_is_selected_and_one_added_onto_an_identical_one_moves_aside()
    {
        using var host = AppHost.Start(AppScreens.Main, steps: 2);
        var world = host.World;
        var registry = world.FindObjectOfType<AddObjects>()!;
        var gizmo = registry.GetComponent<TransformGizmo>()!;
        // Counted first so that texts already on the screen can be skipped when positions are
        // compared.
        int textsBefore = registry.AddedTexts.Count;

        world.Find("AddTextBtn")!.GetComponent<Button>()!.Click();
        host.Step(2);
        var first = registry.AddedTexts[^1];
        Assert.Same(first, gizmo.SelectedTarget);
        Assert.True(gizmo.IsSelected(first.Transform));
        Assert.True(world.Find(Orvanta.Settings.ObjectsSettings.ObjectSettingsViewName)!.ActiveSelf);

        world.Find("AddTextBtn")!.GetComponent<Button>()!.Click();
        // No frame runs between these two presses, yet the third text must still land two steps
        // from the first, not on top of the second.
        world.Find("AddTextBtn")!.GetComponent<Button>()!.Click();
        host.Step(2);
        Assert.Equal(textsBefore + 3, registry.AddedTexts.Count);
        var positions = registry.AddedTexts.Skip(textsBefore).Select(t => t.Transform.LocalPosition).ToList();
        Assert.Equal(positions[0] + AddFromPanel.Step, positions[1]);
        Assert.Equal(positions[0] + 2 * AddFromPanel.Step, positions[2]);
        Assert.Same(registry.AddedTexts[^1], gizmo.SelectedTarget);

        // The demo's circular spectrum stands where a new one goes: a new circular one moves aside, while
        // a spectrum of another template is not identical and stays where it is put.
        var demo = registry.AddedSpectrums[0];
        world.Find("AddCircularSpectrumBtn")!.GetComponent<Button>()!.Click();
        world.Find("AddRadialSpectrumBtn")!.GetComponent<Button>()!.Click();
        host.Step(2);
        var spectrums = registry.AddedSpectrums;
        // The lists keep the order of adding: [^2] is the circular spectrum and [^1] the radial
        // one.
        Assert.Equal(demo.Name, spectrums[^2].Name);
        Assert.Equal(demo.Transform.LocalPosition + AddFromPanel.Step, spectrums[^2].Transform.LocalPosition);
        Assert.Equal(demo.Transform.LocalPosition, spectrums[^1].Transform.LocalPosition);
    }
}
