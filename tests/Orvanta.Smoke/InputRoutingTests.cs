using System.Numerics;
using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Scene;
using Orvanta.Visualizer;

namespace Orvanta.Smoke;

/// <summary>Where the keys and the presses go in the real window, on the editor's demo composition.</summary>
[Collection("window")]
public sealed class InputRoutingTests(WindowFixture window)
{
    private static void Play(WindowHost host, params string[] lines)
    {
        var steps = new ScriptPlayer(host.World, lines).Run();
        while (steps.MoveNext()) host.Step();
    }

    private static string At(Vector3 p) => $"{(int)MathF.Round(p.X)} {(int)MathF.Round(p.Y)}";
    private static string At(Vector2 p) => $"{(int)MathF.Round(p.X)} {(int)MathF.Round(p.Y)}";

    private sealed record Editor(World World, TransformGizmo Gizmo, Camera Camera, SceneObject Title);

    private static Editor OpenEditor(WindowHost host)
    {
        var world = host.World;
        world.Screens.Load(AppScreens.Main);
        host.Step(5);
        var registry = world.FindObjectOfType<AddObjects>()!;
        return new Editor(world, world.FindObjectOfType<TransformGizmo>()!, Camera.Main(world)!, registry.AddedTexts[0]);
    }

    [Fact]
    public void Keys_typed_into_a_text_box_stay_in_it_until_Enter_gives_the_keyboard_back()
    {
        window.Run(host =>
        {
            var e = OpenEditor(host);
            Play(host, $"move {At(e.Camera.WorldToScreenPoint(e.Title.Transform.Position))}", "press", "release", "wait 2");
            Assert.Same(e.Title, e.Gizmo.SelectedTarget);

            Play(host, "click TextInput", "key Delete", "key R", "key X", "key ctrl+z", "type !", "wait 2");
            Assert.True(e.Title.IsAlive());
            Assert.Equal((TransformType.Move, TransformSpace.Global), (e.Gizmo.transformType, e.Gizmo.space));
            Assert.Equal(DemoComposition.Title + "!", e.Title.GetComponent<TextMesh>()!.Text);

            Play(host, "key Enter", "key Delete", "wait 2");
            Assert.False(e.Title.ActiveSelf);
            return 0;
        });
    }

    /// <summary>Selects an object in the frame a press goes down, as a pick behind the pointer once did.</summary>
    private sealed class SelectOnPress : Behaviour
    {
        public Transform? Target;

        protected override void Update()
        {
            if (Target is null || !Input.GetButtonDown(PointerButton.Primary)) return;
            World.FindObjectOfType<TransformGizmo>()!.ClearAndAddTarget(Target);
            Target = null;
        }
    }

    // A press on the background view's heading selects the title in the same frame, which swaps in the
    // object settings view with "Scale with the music" under the pointer: that button, not drawn when
    // the press went down, gets neither the press nor the click.
    [Fact]
    public void A_button_drawn_under_the_pointer_by_the_pressed_frame_gets_no_click_from_that_press()
    {
        window.Run(host =>
        {
            var e = OpenEditor(host);
            e.Gizmo.ClearAndAddTarget(e.Title.Transform);
            Play(host, "wait 2");
            var button = new ScriptPlayer(e.World, Array.Empty<string>()).ClickPoint("AddScaleEffectBtn");
            Play(host, "click BackgroundSettingsBtn", "wait 2", "expect-shown BackgroundSettingsView");
            Assert.Null(e.World.Find("AddScaleEffectBtn"));
            e.World.CreateObject("SelectOnPress").AddComponent<SelectOnPress>().Target = e.Title.Transform;

            Play(host, $"move {At(button)}", "wait 1", "press", "wait 1", "release", "wait 2");
            Assert.Same(e.Title, e.Gizmo.SelectedTarget);
            Play(host, "expect-shown AddScaleEffectBtn");
            Assert.Null(e.Title.GetComponent<OutputVolume>());

            Play(host, "press", "release", "wait 2");
            Assert.NotNull(e.Title.GetComponent<OutputVolume>());
            return 0;
        });
    }

    // The title moved where it would be seen under the side panel, were the frame that wide: a press on
    // the panel there does not reach it.
    [Fact]
    public void A_press_on_the_side_panel_does_not_pick_what_lies_behind_it()
    {
        window.Run(host =>
        {
            var e = OpenEditor(host);
            var ring = e.World.FindObjectOfType<AddObjects>()!.AddedSpectrums[0];
            e.Gizmo.ClearAndAddTarget(ring.Transform);
            var underPanel = new Vector2(200, 520);
            e.Title.Transform.Position = e.Camera.ScreenPointToRay(underPanel).GetPoint(200);
            Play(host, "wait 2");
            Assert.True(e.World.Physics.Raycast(e.Camera.ScreenPointToRay(underPanel), out var behind));
            Assert.Same(e.Title, behind.Transform.SceneObject);

            Play(host, $"move {At(underPanel)}", "press", "release", "wait 2");

            Assert.Same(ring, e.Gizmo.SelectedTarget);
            Assert.Empty(e.Gizmo.TargetRootsOrdered);
            Play(host, "expect-shown SpectrumSettings");
            return 0;
        });
    }
}
