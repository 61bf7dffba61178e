using System.Numerics;
using Orvanta.Engine;
using Orvanta.Gizmo;

namespace Orvanta.Tests.Gizmo;

/// <summary>The handles' shapes and the picking on them, as plain geometry: no world, camera or input.</summary>
public class HandleGeometryTests
{
    private static AxisInfo Frame(Vector3 pivot) => new()
    {
        pivot = pivot,
        xDirection = Vector3.UnitX,
        yDirection = Vector3.UnitY,
        zDirection = Vector3.UnitZ,
    };

    [Fact]
    public void Move_handles_are_arrows_along_the_axes_with_plane_squares_on_the_camera_side()
    {
        var pivot = new Vector3(1, 2, 3);
        var handles = new HandleGeometry();
        var toCamera = Vector3.Normalize(new Vector3(1, 1, -1));
        handles.AddMoveHandles(Frame(pivot), length: 2, headSize: 0.1f, planeSize: 0.3f, toCamera);

        Assert.Equal(new[] { pivot, pivot + new Vector3(0, 2, 0) }, handles.moveLines.y);
        // The arrow head starts at the line's end and its tip is two head sizes further on.
        Assert.Equal(2.2f, handles.handleTriangles.x.Max(p => p.X - pivot.X), 4);
        Assert.Equal(2f, handles.handleTriangles.x.Min(p => p.X - pivot.X), 4);
        Assert.Equal(12, handles.handleTriangles.z.Count);

        // Across Z the square lies in the XY plane on the camera's +X +Y side; across X, on the camera's -Z side.
        Assert.All(handles.handlePlanes.z, p => Assert.True(p.Z == pivot.Z && p.X > pivot.X && p.Y > pivot.Y));
        Assert.All(handles.handlePlanes.x, p => Assert.True(p.X == pivot.X && p.Y > pivot.Y && p.Z < pivot.Z));
        Assert.Empty(handles.scaleLines.x);
    }

    [Fact]
    public void Scale_handles_take_each_axis_length_and_rings_show_the_half_facing_the_camera()
    {
        var pivot = new Vector3(0, 0, 10);
        var handles = new HandleGeometry();
        var toCamera = -Vector3.UnitZ;
        handles.AddScaleHandles(Frame(pivot), new Vector3(1, 2, 3), boxSize: 0.2f);
        Assert.Equal(pivot + new Vector3(0, 0, 3), handles.scaleLines.z[1]);
        Assert.Equal(pivot + new Vector3(0, 2, 0), handles.scaleLines.y[1]);
        Assert.Equal(24, handles.handleSquares.all.Count);
        Assert.All(handles.handleSquares.all, p => Assert.True(Vector3.Distance(p, pivot) <= 0.2f * 0.87f));

        handles.AddRotateHandles(Frame(pivot), radius: 1.5f, toCamera, detail: 40);
        // The X ring is seen edge-on-ish: only the segments whose middles face the camera are kept.
        var ring = handles.circlesLines.x;
        Assert.InRange(ring.Count / 2, 19, 21);
        for (int i = 0; i < ring.Count; i += 2)
            Assert.True(Vector3.Dot((ring[i] + ring[i + 1]) / 2 - pivot, toCamera) >= -1e-3f);
        // The Z ring faces the camera: none of it is dropped. The rim is whole, in the plane facing the camera.
        Assert.Equal(80, handles.circlesLines.z.Count);
        Assert.Equal(80, handles.circlesLines.all.Count);
        Assert.All(handles.circlesLines.all, p => Assert.Equal(1.5f, Vector3.Distance(p, pivot), 3));

        handles.Clear();
        Assert.Empty(handles.circlesLines.all);
        Assert.Empty(handles.handleSquares.all);
    }

    private static readonly Vector3 Pivot = new(0, 0, 10);

    // The gizmo's own proportions at 10 units from the camera: all handles shown, longer rings and scale lines.
    private static HandleGeometry AllHandles(bool scale)
    {
        var handles = new HandleGeometry();
        var frame = Frame(Pivot);
        var toCamera = -Vector3.UnitZ;
        handles.AddMoveHandles(frame, 2.5f, 0.3f, 0.35f, toCamera);
        if (scale) handles.AddScaleHandles(frame, new Vector3(4f), 0.3f);
        handles.AddRotateHandles(frame, 3.5f, toCamera, 40);
        return handles;
    }

    private static HandlePickSettings Settings(bool scale) => new(
        Move: true, Rotate: true, Scale: scale,
        BoxReach: 0.4f, PlaneReach: 0.45f, HeadReach: 0.4f, LineReach: 0.13f,
        Pivot: Pivot, ToCamera: -Vector3.UnitZ, RotateRadius: 3.5f);

    public static TheoryData<bool, Vector3, TransformType?, Axis, Axis> Picks => new()
    {
        // The centre box wins over the lines and planes around it.
        { true, Pivot, TransformType.Scale, Axis.Any, Axis.None },
        { false, Pivot + new Vector3(1.5f, 0, 0), TransformType.Move, Axis.X, Axis.None },
        { true, Pivot + new Vector3(1.5f, 0, 0), TransformType.Move, Axis.X, Axis.None },     // a move line over a scale line
        { true, Pivot + new Vector3(0, 2.8f, 0), TransformType.Move, Axis.Y, Axis.None },     // the arrow head
        { true, Pivot + new Vector3(4, 0, 0), TransformType.Scale, Axis.X, Axis.None },       // the scale box past the arrow
        { true, Pivot + new Vector3(0.5f, 0.5f, 0), TransformType.Move, Axis.Z, Axis.Z },     // the square across Z
        { true, Pivot + new Vector3(0, -3.5f, 0), TransformType.Rotate, Axis.Z, Axis.None },  // on the Z ring
        { true, Pivot + new Vector3(-1.2f, -1.4f, 0), TransformType.Rotate, Axis.Any, Axis.None }, // inside the rim
        { true, Pivot + new Vector3(5, 5, 0), null, Axis.None, Axis.None },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void A_ray_picks_the_handle_it_passes_in_a_fixed_order(bool scale, Vector3 aimedAt, TransformType? type, Axis axis, Axis plane)
    {
        var ray = new Ray(Vector3.Zero, aimedAt);
        var pick = HandlePicker.Pick(ray, AllHandles(scale), Settings(scale));
        if (type is null)
        {
            Assert.Null(pick);
            return;
        }
        Assert.Equal(new HandlePick(type.Value, axis, plane), pick);
    }
}
