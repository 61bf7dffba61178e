using System.Numerics;
using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Scene;

namespace Orvanta.Tests.Gizmo;

/// <summary>Where the pointer and the keys go on the editor screen, with its demo composition.</summary>
public sealed class EditorInputRoutingTests : IDisposable
{
    private readonly HeadlessHost _host = AppHost.Start(AppScreens.Main, steps: 3);
    private readonly TransformGizmo _gizmo;
    private readonly SceneObject _title;
    private readonly SceneObject _ring;

    public EditorInputRoutingTests()
    {
        _gizmo = _host.World.FindObjectOfType<TransformGizmo>()!;
        var registry = _host.World.FindObjectOfType<AddObjects>()!;
        _title = registry.AddedTexts[0];
        _ring = registry.AddedSpectrums[0];
    }

    public void Dispose() => _host.Dispose();

    private void Play(params string[] lines)
    {
        var steps = new ScriptPlayer(_host.World, lines).Run();
        while (steps.MoveNext()) _host.Step();
    }

    private (TransformType, TransformSpace, TransformPivot, CenterType, ScaleType) Modes =>
        (_gizmo.transformType, _gizmo.space, _gizmo.pivot, _gizmo.centerType, _gizmo.scaleType);

    // Every key the editor binds, typed while the title's text box has the keyboard, stays in the box.
    [Fact]
    public void Keys_typed_into_the_text_box_never_reach_the_editors_shortcuts()
    {
        _gizmo.ClearAndAddTarget(_title.Transform);
        Play("wait 1", "click TextInput", "wait 1");
        var box = _host.World.Find("TextInput")!.GetComponent<InputField>()!;
        Assert.True(box.IsFocused);
        var modes = Modes;
        int undoable = _gizmo.UndoRedo.UndoCount;

        Play("key Delete", "key W", "key E", "key R", "key Y", "key X", "key Z", "key C", "key S", "key ctrl+z", "key ctrl+y", "wait 1");

        Assert.True(_title.IsAlive());
        Assert.Same(_title, _gizmo.SelectedTarget);
        Assert.Equal(modes, Modes);
        Assert.Equal(undoable, _gizmo.UndoRedo.UndoCount);

        // Enter gives the keyboard back: the same keys reach the editor again.
        Play("key Enter", "key E", "wait 1");
        Assert.False(box.IsFocused);
        Assert.Equal(TransformType.Rotate, _gizmo.transformType);
        Play("key Delete", "wait 1");
        Assert.False(_title.ActiveSelf);
    }

    // The title moved where its picture would fall under the side panel: a press there is a press on
    // the panel, so it picks nothing, clears the selection and leaves the edited object as it was.
    [Fact]
    public void A_press_over_the_side_panel_picks_nothing_behind_it()
    {
        var camera = Camera.Main(_host.World)!;
        var underPanel = new Vector2(200, 520);
        var ray = camera.ScreenPointToRay(underPanel);
        var home = _title.Transform.Position;
        _title.Transform.Position = ray.GetPoint(200);
        _gizmo.ClearAndAddTarget(_ring.Transform);
        Play("wait 2");
        Assert.True(_host.World.Physics.Raycast(ray, out var behind));
        Assert.Same(_title, behind.Transform.SceneObject);

        Play($"move {(int)underPanel.X} {(int)underPanel.Y}", "press", "release", "wait 1");

        Assert.Same(_ring, _gizmo.SelectedTarget);
        Assert.Empty(_gizmo.TargetRootsOrdered);
        Play("expect-shown SpectrumSettings");

        // Inside the composition the same title is picked.
        _title.Transform.Position = home;
        var inFrame = camera.WorldToScreenPoint(home);
        Play("wait 2", $"move {(int)inFrame.X} {(int)inFrame.Y}", "press", "release", "wait 1");
        Assert.Same(_title, _gizmo.SelectedTarget);
    }
}
