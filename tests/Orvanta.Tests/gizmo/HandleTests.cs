/*
 * Drives the transform gizmo with simulated pointer and key input and checks the object, the undo
 * entries and the drawn handles that result. Tests of a drag share one path: aim at a handle, step
 * a frame so that the gizmo finds what is under the pointer, press, move, release. That order
 * matters, because the press acts on the handle found in the frame before it. Targets are given as
 * world points, so the expected movements can be read straight from the offsets. Other tests call
 * the snapping maths directly, or read the shapes and settings left after a step.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Gizmo;

namespace Orvanta.Tests.Gizmo;

public class HandleTests
{
    private static readonly Vector3 Center = new(0, 0, 10);
    // Halfway along the X move handle (2.5 units long at 10 units from the camera).
    private static readonly Vector3 OnXLine = new(1.5f, 0, 10);

    /// <summary>
    /// Selects a box through AddTarget, which records one undo entry, then steps a frame so that
    /// the handles exist before a test aims at them. The caller owns the returned fixture and must
    /// dispose it.
    /// </summary>
    private static GizmoFixture Selected(out Transform box, Vector3? position = null, Vector3? cameraPosition = null)
    {
        var f = new GizmoFixture(cameraPosition);
        box = f.Box("A", position ?? Center);
        f.Gizmo.AddTarget(box);
        f.Host.Step();
        return f;
    }

    /// <summary>
    /// Drag results pass through projection and ray arithmetic, so they are compared by distance;
    /// exact equality is kept for values that no drag has touched.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Dragging_the_x_arrow_moves_along_x_and_one_undo_brings_it_back()
    {
        using var f = Selected(out var box);
        f.PointAt(OnXLine);
        f.Host.Step();
        Assert.Equal(Axis.X, f.Gizmo.nearAxis);

        f.Press(OnXLine);
        Assert.True(f.Gizmo.isTransforming);
        // Each move names a point measured from the start of the drag. The box ends at 1.2 and not
        // at 0.7 + 1.2, and the Y parts, 0.4 and -0.3, are dropped because the X arrow is held.
        f.MoveTo(OnXLine + new Vector3(0.7f, 0.4f, 0));
        f.MoveTo(OnXLine + new Vector3(1.2f, -0.3f, 0));
        f.Release();

        AssertNear(new Vector3(1.2f, 0, 10), box.Position);
        AssertNear(box.Position, f.Gizmo.pivotPoint);
        Assert.False(f.Gizmo.isTransforming);
        // One entry comes from selecting the box and one from the whole drag, however many moves
        // it had. Undoing once therefore restores the position and leaves the box selected.
        Assert.Equal(2, f.Entries);

        f.Keys(KeyCode.LeftControl, KeyCode.Z);
        AssertNear(Center, box.Position);
        Assert.Equal(new[] { "A" }, f.Roots);
    }

    [Fact]
    public void A_press_on_a_handle_does_not_change_the_selection_and_a_release_without_movement_records_one_group()
    {
        using var f = Selected(out var box);
        int entries = f.Entries;
        f.PointAt(OnXLine);
        f.Host.Step();
        f.Press(OnXLine);
        f.Release();
        // The drag's entry is recorded even though the box stayed where it was.
        Assert.Equal(entries + 1, f.Entries);
        Assert.Equal(new[] { "A" }, f.Roots);
        Assert.Equal(Center, box.Position);
    }

    [Fact]
    public void Snapping_applies_whole_steps_and_keeps_the_rest_for_later()
    {
        float accumulator = 0;
        // Two whole steps of 0.25 fit in 0.6, so 0.5 is applied and 0.1 is kept. The next 0.1
        // makes 0.2, too little for a step; one more makes 0.3, which gives 0.25 and leaves 0.05.
        Assert.Equal(0.5f, GizmoMath.Snap(0.6f, 0.25f, ref accumulator), 5);
        Assert.Equal(0.1f, accumulator, 5);
        Assert.Equal(0f, GizmoMath.Snap(0.1f, 0.25f, ref accumulator));
        Assert.Equal(0.25f, GizmoMath.Snap(0.1f, 0.25f, ref accumulator), 5);
        // Dragging back snaps the same way.
        accumulator = 0;
        // The remainder keeps its sign: -0.6 gives -0.5 and leaves -0.1, then -0.2 makes -0.3 and
        // gives -0.25.
        Assert.Equal(-0.5f, GizmoMath.Snap(-0.6f, 0.25f, ref accumulator), 5);
        Assert.Equal(-0.25f, GizmoMath.Snap(-0.2f, 0.25f, ref accumulator), 5);

        using var f = Selected(out var box);
        f.PointAt(OnXLine);
        f.Host.Step();
        f.Press(OnXLine);
        // The key goes down only after the press, so the handle is taken by a plain press and the
        // key affects just the movement.
        f.Host.Input.ReportKey(KeyCode.LeftControl, true);
        f.MoveTo(OnXLine + new Vector3(0.6f, 0, 0));
        AssertNear(new Vector3(0.5f, 0, 10), box.Position);
        // The pointer advances 0.2 since the last move; with the 0.1 left over that is 0.3, one
        // more step, so the box goes from 0.5 to 0.75.
        f.MoveTo(OnXLine + new Vector3(0.8f, 0, 0));
        AssertNear(new Vector3(0.75f, 0, 10), box.Position);
        f.Release();
        f.Host.Input.ReportKey(KeyCode.LeftControl, false);
    }

    [Fact]
    public void A_frame_whose_ray_runs_parallel_to_the_drag_plane_applies_nothing_nor_does_the_next()
    {
        // From above, the horizontal move plane is seen at a slant; the ray through the middle of the
        // picture runs parallel to it.
        using var f = Selected(out var box, cameraPosition: new Vector3(0, 5, 0));
        var onPlane = new Vector3(0.525f, 0, 9.475f);
        f.PointAt(onPlane);
        f.Host.Step();
        // The plane handle across Y reports Y as both the axis and the plane axis. Dragging it
        // moves the box along X and Z together.
        Assert.Equal((Axis.Y, Axis.Y), (f.Gizmo.nearAxis, f.Gizmo.PlaneAxis));

        f.Press(onPlane);
        f.MoveTo(onPlane + new Vector3(1, 0, 0.5f));
        AssertNear(new Vector3(1, 0, 10.5f), box.Position);

        // The camera is at height 5 and the plane at height 0, so the level ray through this point
        // has no hit and the frame moves nothing.
        f.Host.Input.ReportPointer(new Vector2(640, 360));
        f.Host.Step();
        AssertNear(new Vector3(1, 0, 10.5f), box.Position);
        // This frame has a hit again but no earlier hit to measure from, so it only sets a new
        // starting point. The jump from the last good point is lost, including the half unit back
        // along Z.
        f.MoveTo(onPlane + new Vector3(2, 0, 0));
        AssertNear(new Vector3(1, 0, 10.5f), box.Position);
        // Measured from that new starting point, the pointer has moved 0.5 along X, which takes
        // the box from 1 to 1.5.
        f.MoveTo(onPlane + new Vector3(2.5f, 0, 0));
        AssertNear(new Vector3(1.5f, 0, 10.5f), box.Position);
        f.Release();
    }

    /// <summary>
    /// The first case differs from the second only in the pivot and from the third only in the
    /// type, so it takes both Scale and Pivot together to force FromPoint.
    /// </summary>
    [Theory]
    [InlineData(TransformType.Scale, TransformPivot.Pivot, ScaleType.FromPoint)]
    [InlineData(TransformType.Scale, TransformPivot.Center, ScaleType.FromPointOffset)]
    [InlineData(TransformType.All, TransformPivot.Pivot, ScaleType.FromPointOffset)]
    public void Scaling_each_object_about_its_own_position_forces_the_plain_scale_type(TransformType type, TransformPivot pivot, ScaleType expected)
    {
        using var f = new GizmoFixture();
        f.Gizmo.transformType = type;
        f.Gizmo.pivot = pivot;
        f.Gizmo.scaleType = ScaleType.FromPointOffset;
        f.Host.Step();
        Assert.Equal(expected, f.Gizmo.scaleType);
        // Two presses of S must end on the value they started from, whether the type is forced or
        // free.
        f.Keys(KeyCode.S);
        f.Keys(KeyCode.S);
        Assert.Equal(expected, f.Gizmo.scaleType);
    }

    [Theory]
    [InlineData(TransformSpace.Global, false)]
    [InlineData(TransformSpace.Local, true)]
    public void In_all_mode_scale_handles_show_only_in_local_space(TransformSpace space, bool scaleShown)
    {
        using var f = Selected(out _);
        f.Gizmo.transformType = TransformType.All;
        f.Gizmo.space = space;
        f.Host.Step();
        Assert.Equal(scaleShown, f.Gizmo.HandleSquares.all.Count > 0);
        Assert.Equal(scaleShown, f.Gizmo.ScaleLines.x.Count > 0);
        Assert.NotEmpty(f.Gizmo.MoveLines.x);
        Assert.NotEmpty(f.Gizmo.CirclesLines.z);
    }

    [Fact]
    public void Scaling_two_objects_about_their_centre_keeps_the_centre_in_place()
    {
        using var f = new GizmoFixture();
        var a = f.Box("A", new Vector3(-2, 0, 10));
        var b = f.Box("B", new Vector3(2, 0, 10));
        f.Gizmo.transformType = TransformType.Scale;
        f.Gizmo.pivot = TransformPivot.Center;
        f.Gizmo.AddTarget(a);
        f.Gizmo.AddTarget(b);
        f.Host.Step();
        AssertNear(Center, f.Gizmo.pivotPoint);

        var onXBox = Center + new Vector3(2.5f, 0, 0);
        f.PointAt(onXBox);
        f.Host.Step();
        Assert.Equal((Axis.X, TransformType.Scale), (f.Gizmo.nearAxis, f.Gizmo.translatingType));
        f.Press(onXBox);
        // One unit of drag adds 1 to the X scale, giving 2. Each box's distance from the centre
        // doubles as well, from 2 to 4, so the centre stays at X = 0.
        f.MoveTo(onXBox + new Vector3(1, 0, 0));
        Assert.Equal(1f, f.Gizmo.totalScaleAmount, 3);
        f.Release();

        AssertNear(new Vector3(2, 1, 1), a.LocalScale);
        AssertNear(new Vector3(2, 1, 1), b.LocalScale);
        AssertNear(new Vector3(-4, 0, 10), a.Position);
        AssertNear(new Vector3(4, 0, 10), b.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dragging_round_the_ring_that_faces_the_camera_turns_the_object_with_the_pointer(bool circular)
    {
        using var f = Selected(out var box);
        f.Gizmo.transformType = TransformType.Rotate;
        f.Gizmo.circularRotationMethod = circular;
        f.Host.Step(); // the rings are built at the end of this frame
        // Puts the point at 45 degrees on a ring of radius 2.5, away from the places where the
        // other rings cross it.
        float r = 2.5f * MathF.Sqrt(0.5f);
        var start = Center + new Vector3(r, r, 0);
        f.PointAt(start);
        f.Host.Step();
        Assert.Equal((Axis.Z, TransformType.Rotate), (f.Gizmo.nearAxis, f.Gizmo.translatingType));

        f.Press(start);
        // The pointer goes from 45 to 135 degrees in a single move. That quarter turn carries the
        // box's right direction from +X to +Y, with either rotation method.
        f.MoveTo(Center + new Vector3(-r, r, 0));
        f.Release();

        AssertNear(new Vector3(0, 1, 0), box.Right);
        AssertNear(Center, box.Position);
    }

    [Fact]
    public void Inside_the_rings_the_pointer_picks_free_rotation()
    {
        using var f = Selected(out _);
        f.Gizmo.transformType = TransformType.Rotate;
        f.Host.Step();
        // This point is about 1.4 from the centre, inside the ring of 2.5. The later one is about
        // 5.7 away, beyond the handles, and picks nothing.
        f.PointAt(Center + new Vector3(1, -1, 0));
        f.Host.Step();
        Assert.Equal(Axis.Any, f.Gizmo.nearAxis);
        f.PointAt(Center + new Vector3(4, -4, 0));
        f.Host.Step();
        Assert.Equal(Axis.None, f.Gizmo.nearAxis);
    }

    [Fact]
    public void The_handles_are_drawn_after_the_scene_in_their_axis_colours_and_the_hovered_one_lit()
    {
        using var f = Selected(out _);
        // Read once and checked again after later steps: the same collection shows the shapes of
        // the latest frame.
        var shapes = f.Host.Presenter.Overlay.Primitives;
        Assert.Contains(shapes, p => p.Color == f.Gizmo.xColor);
        Assert.Contains(shapes, p => p.Color == f.Gizmo.yColor);
        Assert.Contains(shapes, p => p.Color == f.Gizmo.zColor);
        Assert.DoesNotContain(shapes, p => p.Color == f.Gizmo.hoverColor);

        f.PointAt(OnXLine);
        f.Host.Step();
        Assert.Contains(shapes, p => p.Color == f.Gizmo.hoverColor);
        // The arrow's line and head are both lit, so no shape is left in the plain X colour.
        Assert.DoesNotContain(shapes, p => p.Color == f.Gizmo.xColor);

        f.Gizmo.ClearTargets();
        f.Host.Step();
        Assert.Empty(shapes);
    }

    [Fact]
    public void The_handles_keep_their_size_on_screen()
    {
        using var near = Selected(out _, new Vector3(0, 0, 10));
        using var far = Selected(out _, new Vector3(0, 0, 40));
        Assert.Equal(10f, near.Gizmo.GetDistanceMultiplier(), 4);
        Assert.Equal(40f, far.Gizmo.GetDistanceMultiplier(), 4);
        // Measures the X arrow in screen units. The box four times as far away needs an arrow four
        // times as long in the world to look the same.
        float Length(GizmoFixture f) => Vector2.Distance(f.Screen(f.Gizmo.MoveLines.x[0]), f.Screen(f.Gizmo.MoveLines.x[1]));
        Assert.Equal(Length(near), Length(far), 2);
    }
}
