using System.Numerics;
using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Scene;

namespace Orvanta.Smoke;

/// <summary>Selection and the transform handles in the real window, on the editor's demo composition.</summary>
[Collection("window")]
public sealed class GizmoTests(WindowFixture window)
{
    private static readonly Color Active = Color.FromHex(TransformGizmo.ActiveNavButtonColor);
    private static readonly Color Inactive = Color.FromHex(TransformGizmo.InactiveNavButtonColor);


    private static void Play(WindowHost host, params string[] lines)
    {
        var steps = new ScriptPlayer(host.World, lines).Run();
        while (steps.MoveNext()) host.Step();
    }

    private static string At(Vector3 screen) => $"{(int)MathF.Round(screen.X)} {(int)MathF.Round(screen.Y)}";

    private static bool Near(Color a, Color b, float tolerance = 0.06f) => WindowSteps.Near(a, b, tolerance);

    /// <summary>Pixels of a colour family in a square around a point.</summary>
    private static int Count(Texture2D shot, Vector3 at, int radius, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = (int)at.Y - radius; y <= (int)at.Y + radius; y++)
            for (int x = (int)at.X - radius; x <= (int)at.X + radius; x++)
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && test(shot.GetPixel(x, y))) n++;
        return n;
    }

    private static bool Reddish(Color c) => c.R > 0.7f && c.G < 0.3f && c.B < 0.3f;
    private static bool Blueish(Color c) => c.B > 0.6f && c.R < 0.3f && c.G < 0.3f;
    private static bool Orange(Color c) => c.R > 0.8f && c.G > 0.4f && c.G < 0.8f && c.B < 0.35f;

    private static Color NavPixel(World world, Texture2D shot, string button)
    {
        var r = world.Find(button)!.GetComponent<RectTransform>()!.ScreenRect;
        return shot.GetPixel((int)r.X + 4, (int)r.Y + 4);
    }

    private sealed record Editor(World World, TransformGizmo Gizmo, AddObjects Registry, Camera Camera, SceneObject Spectrum);

    private static Editor OpenEditor(WindowHost host)
    {
        var world = host.World;
        world.Screens.Load(AppScreens.Main);
        host.Step(5);
        var registry = world.FindObjectOfType<AddObjects>()!;
        return new Editor(world, world.FindObjectOfType<TransformGizmo>()!, registry, Camera.Main(world)!, registry.AddedSpectrums[0]);
    }

    /// <summary>A bar of the ring on screen, where the spectrum is drawn but nothing else is.</summary>
    private static Vector3 BarOnScreen(Editor e)
    {
        var bar = e.Spectrum.GetComponentsInChildren<Renderer>()[0];
        return e.Camera.WorldToScreenPoint(bar.Bounds.Center);
    }

    [Fact]
    public void A_click_selects_the_demo_title_or_spectrum_its_X_arrow_moves_it_undo_brings_it_back_and_delete_removes_it()
    {
        window.Run(host =>
        {
            var e = OpenEditor(host);
            var world = e.World;
            // The title drawn in the middle of the ring is what a click there selects.
            var title = e.Registry.AddedTexts[0];
            Play(host, $"move {At(e.Camera.WorldToScreenPoint(title.Transform.Position))}", "press", "release", "wait 2");
            Assert.Same(title, e.Gizmo.SelectedTarget);

            var bar = BarOnScreen(e);
            Play(host, $"move {At(bar)}", "press", "release", "wait 2", "move 1200 120", "wait 1");

            Assert.Same(e.Spectrum, e.Gizmo.SelectedTarget);
            Assert.Equal(new[] { e.Spectrum.Transform }, e.Gizmo.TargetRootsOrdered);
            // The settings view opens over the add-objects view, which keeps its state underneath.
            Assert.NotNull(world.Find("ObjectsSettingsView"));
            var shot = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "gizmo-selected.png"));
            Assert.True(Near(NavPixel(world, shot, "ObjectsSettingsBtn"), Active), $"{NavPixel(world, shot, "ObjectsSettingsBtn")}");
            Assert.True(Near(NavPixel(world, shot, "AddObjectsBtn"), Inactive));
            // The outline rims the small bars of the ring; nothing orange is there before selection.
            Assert.True(Count(shot, bar, 8, Orange) > 4, "no outline around the selected spectrum's bars");

            // Drag the X arrow head 120 pixels to the right.
            var start = e.Spectrum.Transform.Position;
            float along = e.Gizmo.GetHandleLength(TransformType.Move) + e.Gizmo.triangleSize * e.Gizmo.GetDistanceMultiplier();
            var from = e.Camera.WorldToScreenPoint(start + Vector3.UnitX * along);
            Play(host, $"drag {At(from)} {(int)from.X + 120} {(int)from.Y} 12", "wait 1");
            var moved = e.Spectrum.Transform.Position;
            Assert.True(moved.X - start.X > 10, $"the X arrow did not move the spectrum: {start} → {moved}");
            Assert.Equal(start.Y, moved.Y, 3);
            Assert.Equal(start.Z, moved.Z, 3);
            // The spectrum follows the pointer: the arrow head is still under it.
            var headNow = e.Camera.WorldToScreenPoint(e.Spectrum.Transform.Position);
            Assert.InRange(headNow.X - e.Camera.WorldToScreenPoint(start).X, 100, 140);

            Play(host, "key ctrl+Z", "wait 1");
            Assert.True(Vector3.Distance(start, e.Spectrum.Transform.Position) < 1e-3f, $"undo left it at {e.Spectrum.Transform.Position}");

            Play(host, "key Delete", "wait 2");
            Assert.False(e.Spectrum.ActiveSelf);
            Assert.Null(e.Gizmo.SelectedTarget);
            Assert.Empty(e.Gizmo.TargetRootsOrdered);
            Assert.NotNull(world.Find("AddObjectsView"));
            Assert.Null(world.Find("ObjectsSettingsView"));
            shot = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "gizmo-deleted.png"));
            Assert.True(Near(NavPixel(world, shot, "AddObjectsBtn"), Active));
            Assert.True(Near(NavPixel(world, shot, "ObjectsSettingsBtn"), Inactive));
            Assert.Equal(0, Count(shot, bar, 6, c => Blueish(c) || Orange(c)));

            // Undo brings the same spectrum back where it stood, selected, with its bars drawn again.
            Play(host, "key ctrl+Z", "wait 2");
            Assert.True(e.Spectrum.ActiveSelf);
            Assert.Same(e.Spectrum, e.Gizmo.SelectedTarget);
            Assert.True(Vector3.Distance(start, e.Spectrum.Transform.Position) < 1e-3f);
            shot = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "gizmo-undo-delete.png"));
            Assert.True(Count(shot, bar, 6, c => Blueish(c) || Orange(c)) > 0, "the spectrum's bars are not drawn after the undo");
            return 0;
        });
    }

    [Fact]
    public void The_type_keys_switch_between_move_arrows_rotation_rings_and_scale_boxes()
    {
        window.Run(host =>
        {
            var e = OpenEditor(host);
            var pivot = e.Spectrum.Transform.Position;
            Play(host, $"move {At(BarOnScreen(e))}", "press", "release", "move 1200 120", "wait 2");
            Assert.Same(e.Spectrum, e.Gizmo.SelectedTarget);
            float length = e.Gizmo.GetHandleLength(TransformType.Move);
            var centre = e.Camera.WorldToScreenPoint(pivot);

            var shot = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "gizmo-move.png"));
            Assert.Equal(TransformType.Move, e.Gizmo.transformType);
            // The X arrow head sits at the end of the X line, to the right of the pivot.
            var arrow = e.Camera.WorldToScreenPoint(pivot + Vector3.UnitX * length * 1.03f);
            Assert.True(Count(shot, arrow, 3, Reddish) > 10, "no red arrow head at the end of the X handle");
            Assert.Equal(0, Count(shot, e.Camera.WorldToScreenPoint(pivot + Vector3.UnitX * length * 1.5f), 3, Reddish));

            Play(host, "key E", "wait 2");
            shot = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "gizmo-rotate.png"));
            Assert.Equal(TransformType.Rotate, e.Gizmo.transformType);
            // The Z ring faces the viewer: blue on the rim, up and to the left of the pivot.
            float radius = e.Gizmo.GetHandleLength(TransformType.Rotate);
            var rim = e.Camera.WorldToScreenPoint(pivot + new Vector3(-0.7071f, 0.7071f, 0) * radius);
            Assert.True(Count(shot, rim, 2, Blueish) > 0, "the ring of the axis facing the viewer is not drawn");
            Assert.Equal(0, Count(shot, arrow, 3, Reddish));

            Play(host, "key R", "wait 2");
            shot = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "gizmo-scale.png"));
            Assert.Equal(TransformType.Scale, e.Gizmo.transformType);
            // Scale works in the object's own axes; its X still points right, with a box at the end.
            var box = e.Camera.WorldToScreenPoint(pivot + e.Spectrum.Transform.Right * e.Gizmo.GetHandleLength(TransformType.Scale, Axis.X));
            Assert.True(Count(shot, box, 4, Reddish) > 30, "no red scale box at the end of the X handle");
            Assert.True(Vector3.Distance(centre, e.Camera.WorldToScreenPoint(e.Gizmo.AxisFrame.pivot)) < 1);

            Play(host, "key W", "wait 1");
            Assert.Equal(TransformType.Move, e.Gizmo.transformType);
            return 0;
        });
    }
}
