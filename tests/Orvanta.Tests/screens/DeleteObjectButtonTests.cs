using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Scene;

namespace Orvanta.Tests.Screens;

/// <summary>The "Delete object" button of the object settings view, pressed with the pointer on the editor screen.</summary>
public sealed class DeleteObjectButtonTests : IDisposable
{
    private readonly HeadlessHost _host = AppHost.Start(AppScreens.Main, steps: 2);

    public void Dispose() => _host.Dispose();

    private void Play(params string[] lines)
    {
        var steps = new ScriptPlayer(_host.World, lines).Run();
        while (steps.MoveNext()) _host.Step();
    }

    private AddObjects Registry => _host.World.FindObjectsOfType<AddObjects>().Single();
    private TransformGizmo Gizmo => _host.World.FindObjectsOfType<TransformGizmo>().Single();

    // Deleting closes the view and hides every entry of its list; the next selection must still find the
    // title and the button, so the second object can be deleted the same way.
    [Fact]
    public void Each_press_deletes_the_edited_object_and_returns_to_the_add_objects_view()
    {
        // A new object is selected, which opens its settings: go back to the add-objects view for the next one.
        Play("click AddTextBtn", "wait 2", "click AddObjectsBtn", "wait 1");
        var text = Registry.LastAddedObject!;
        Play("click AddBarvaneBtn", "wait 2");
        var spectrum = Registry.LastAddedObject!;
        int texts = Registry.AddedTexts.Count, spectrums = Registry.AddedSpectrums.Count;

        foreach (var target in new[] { text, spectrum })
        {
            Gizmo.ClearAndAddTarget(target.Transform);
            Play("wait 1", "expect-shown ObjectsSettingsTitle", "click DeleteObjectBtn", "wait 2");
            Assert.False(target.ActiveSelf);
            Assert.Null(Gizmo.SelectedTarget);
            Play("expect-shown AddObjectsView");
            Assert.False(_host.World.Find("ObjectsSettingsView") is { } view && view.ActiveInHierarchy);
        }
        Assert.Equal((texts - 1, spectrums - 1), (Registry.AddedTexts.Count, Registry.AddedSpectrums.Count));
    }
}
