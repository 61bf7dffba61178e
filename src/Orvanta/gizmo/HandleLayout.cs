using Orvanta.Engine;

namespace Orvanta.Gizmo;

/// <summary>
/// Where the handles stand: the axis frame at the pivot (world axes, or the main target's own), the
/// handle geometry built from it each frame, and which handle lies under the pointer.
/// </summary>
public sealed class HandleLayout : ICopyOnClone
{
    private readonly TransformGizmo _gizmo;
    private AxisInfo _frame;

    public HandleLayout(TransformGizmo gizmo) => _gizmo = gizmo;

    /// <summary>A copied gizmo gets a layout of its own.</summary>
    object ICopyOnClone.CopyFor(CopyContext context) => new HandleLayout(context.Remap(_gizmo)!);

    public AxisInfo Frame => _frame;

    public void UpdateFrame(Transform main)
    {
        var g = _gizmo;
        _frame.pivot = g.pivotPoint;
        if (g.GetProperTransformSpace(g.translatingType) == TransformSpace.Global)
        {
            _frame.xDirection = System.Numerics.Vector3.UnitX;
            _frame.yDirection = System.Numerics.Vector3.UnitY;
            _frame.zDirection = System.Numerics.Vector3.UnitZ;
        }
        else
        {
            _frame.xDirection = main.Right;
            _frame.yDirection = main.Up;
            _frame.zDirection = main.Forward;
        }
    }

    /// <summary>Rebuilds the shown kinds of handles around the frame, sized to stay constant on screen.</summary>
    public void BuildGeometry(Camera camera)
    {
        var g = _gizmo;
        var handles = g.handles;
        handles.Clear();
        if (!camera.IsAlive()) return;

        float distance = g.GetDistanceMultiplier();
        var toCamera = g.DirectionToCamera(_frame.pivot);
        if (g.TransformTypeContains(TransformType.Move))
            handles.AddMoveHandles(_frame, g.GetHandleLength(TransformType.Move), g.triangleSize * distance, g.planeSize * distance, toCamera);
        if (g.TransformTypeContains(TransformType.Scale))
        {
            var lengths = new System.Numerics.Vector3(g.GetHandleLength(TransformType.Scale, Axis.X), g.GetHandleLength(TransformType.Scale, Axis.Y), g.GetHandleLength(TransformType.Scale, Axis.Z));
            handles.AddScaleHandles(_frame, lengths, g.boxSize * distance);
        }
        if (g.TransformTypeContains(TransformType.Rotate))
            handles.AddRotateHandles(_frame, g.GetHandleLength(TransformType.Rotate), toCamera, g.circleDetail);
    }

    /// <summary>The handle under the pointer, checked against the geometry last built; none when no handle is near.</summary>
    public HandlePick? PickUnderPointer(Camera camera)
    {
        var g = _gizmo;
        float distance = g.GetDistanceMultiplier();
        var settings = new HandlePickSettings(
            Move: g.TransformTypeContains(TransformType.Move),
            Rotate: g.TransformTypeContains(TransformType.Rotate),
            Scale: g.TransformTypeContains(TransformType.Scale),
            BoxReach: (g.minSelectedDistanceCheck + g.boxSize) * distance,
            PlaneReach: (g.minSelectedDistanceCheck + g.planeSize) * distance,
            HeadReach: (g.minSelectedDistanceCheck + g.triangleSize) * distance,
            LineReach: (g.minSelectedDistanceCheck + g.handleWidth) * distance,
            Pivot: g.pivotPoint,
            ToCamera: g.DirectionToCamera(g.pivotPoint),
            RotateRadius: g.GetHandleLength(TransformType.Rotate));
        return HandlePicker.Pick(camera.ScreenPointToRay(g.World.Input.PointerPosition), g.handles, settings);
    }
}
