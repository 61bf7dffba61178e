using System.Collections;
using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Gizmo;

// The handles: which are shown, which lies under the pointer, and how a drag on one moves, turns or
// scales every selected root.
public sealed partial class TransformGizmo
{
    public Color xColor = new(1, 0, 0, 0.8f);
    public Color yColor = new(0, 1, 0, 0.8f);
    public Color zColor = new(0, 0, 1, 0.8f);
    public Color allColor = new(0.7f, 0.7f, 0.7f, 0.8f);
    public Color selectedColor = new(1, 1, 0, 0.8f);
    public Color hoverColor = new(1, 0.75f, 0, 0.8f);
    public float planesOpacity = 0.5f;

    public float movementSnap = 0.25f;
    public float rotationSnap = 15f;
    public float scaleSnap = 1f;

    public float handleLength = 0.25f;
    public float handleWidth = 0.003f;
    public float planeSize = 0.035f;
    public float triangleSize = 0.03f;
    public float boxSize = 0.03f;
    public int circleDetail = 40;
    public float allMoveHandleLengthMultiplier = 1f;
    public float allRotateHandleLengthMultiplier = 1.4f;
    public float allScaleHandleLengthMultiplier = 1.6f;
    public float minSelectedDistanceCheck = 0.01f;
    public float moveSpeedMultiplier = 1f;
    public float scaleSpeedMultiplier = 1f;
    public float rotateSpeedMultiplier = 1f;
    public float allRotateSpeedMultiplier = 20f;
    public bool circularRotationMethod;

    /// <summary>Pointer axis units per pixel of movement, the scale of <see cref="PointerAxisMovement"/>.</summary>
    public const float PointerAxisUnitsPerPixel = 0.1f;

    public float totalScaleAmount { get; private set; }
    public Quaternion totalRotationAmount { get; private set; } = Quaternion.Identity;

    private AxisInfo axisInfo;
    private Routine? dragRoutine;

    /// <summary>Handle geometry, rebuilt each frame: what is drawn and what the pointer is checked against.</summary>
    public readonly HandleGeometry handles = new();
    public AxisVectors moveLines => handles.moveLines;
    public AxisVectors scaleLines => handles.scaleLines;
    public AxisVectors handleTriangles => handles.handleTriangles;
    public AxisVectors handlePlanes => handles.handlePlanes;
    public AxisVectors handleSquares => handles.handleSquares;
    public AxisVectors circlesLines => handles.circlesLines;

    public AxisInfo AxisFrame => axisInfo;

    /// <summary>Whether handles of this kind are shown for the current <see cref="transformType"/>.</summary>
    public bool TransformTypeContains(TransformType kind) =>
        transformType == kind
        || (transformType == TransformType.All
            && (kind == TransformType.Move || kind == TransformType.Rotate || (kind == TransformType.Scale && space == TransformSpace.Local)));

    /// <summary>Scaling always works in the main target's own axes.</summary>
    public TransformSpace GetProperTransformSpace(TransformType type) => type == TransformType.Scale ? TransformSpace.Local : space;

    /// <summary>Keeps the gizmo a constant size on screen: world units that one "handle unit" spans at the pivot.</summary>
    public float GetDistanceMultiplier()
    {
        if (mainTargetRoot is null || !myCamera.IsAlive()) return 0f;
        if (myCamera.Orthographic) return MathF.Max(0.01f, myCamera.OrthographicSize * 2f);
        var camera = myCamera.Transform;
        return MathF.Max(0.01f, MathF.Abs(Vector3.Dot(pivotPoint - camera.Position, camera.Forward)));
    }

    /// <summary>The length of a kind's handles, with the free-mode factor and the running scale drag on that axis.</summary>
    public float GetHandleLength(TransformType kind, Axis axis = Axis.None, bool multiplyDistanceMultiplier = true)
    {
        float length = handleLength;
        if (transformType == TransformType.All)
        {
            length *= kind switch
            {
                TransformType.Move => allMoveHandleLengthMultiplier,
                TransformType.Rotate => allRotateHandleLengthMultiplier,
                TransformType.Scale => allScaleHandleLengthMultiplier,
                _ => 1f,
            };
        }
        if (multiplyDistanceMultiplier) length *= GetDistanceMultiplier();
        if (kind == TransformType.Scale && isTransforming && translatingType == TransformType.Scale && (nearAxis == axis || nearAxis == Axis.Any))
            length += totalScaleAmount;
        return length;
    }

    /// <summary>The pointer's horizontal and vertical movement this frame, in pointer axis units with up positive.</summary>
    public Vector2 PointerAxisMovement()
    {
        var delta = Input.PointerDelta;
        return new Vector2(delta.X, -delta.Y) * PointerAxisUnitsPerPixel;
    }

    private Vector3 CameraPosition => myCamera!.Transform.Position;

    /// <summary>Unit direction from the pivot towards the viewer (against the view direction for an orthographic camera).</summary>
    private Vector3 DirectionToCamera(Vector3 point)
    {
        var camera = myCamera!.Transform;
        if (myCamera.Orthographic) return -camera.Forward;
        var direction = GizmoMath.SafeNormalize(camera.Position - point);
        return direction == Vector3.Zero ? -camera.Forward : direction;
    }

    private void SetTranslatingAxis(TransformType type, Axis axis, Axis plane = Axis.None)
    {
        translatingType = type;
        nearAxis = axis;
        planeAxis = plane;
    }

    // ---- the axis frame and the handle geometry ----

    private void SetAxisInfo()
    {
        var main = mainTargetRoot!;
        axisInfo.pivot = pivotPoint;
        if (GetProperTransformSpace(translatingType) == TransformSpace.Global)
        {
            axisInfo.xDirection = Vector3.UnitX;
            axisInfo.yDirection = Vector3.UnitY;
            axisInfo.zDirection = Vector3.UnitZ;
        }
        else
        {
            axisInfo.xDirection = main.Right;
            axisInfo.yDirection = main.Up;
            axisInfo.zDirection = main.Forward;
        }
    }

    private static ReadOnlySpan<Axis> Axes => HandleGeometry.Axes;

    private void ClearGeometry() => handles.Clear();

    private void SetLines()
    {
        handles.Clear();
        if (!myCamera.IsAlive()) return;

        float distance = GetDistanceMultiplier();
        var toCamera = DirectionToCamera(axisInfo.pivot);
        if (TransformTypeContains(TransformType.Move))
            handles.AddMoveHandles(axisInfo, GetHandleLength(TransformType.Move), triangleSize * distance, planeSize * distance, toCamera);
        if (TransformTypeContains(TransformType.Scale))
        {
            var lengths = new Vector3(GetHandleLength(TransformType.Scale, Axis.X), GetHandleLength(TransformType.Scale, Axis.Y), GetHandleLength(TransformType.Scale, Axis.Z));
            handles.AddScaleHandles(axisInfo, lengths, boxSize * distance);
        }
        if (TransformTypeContains(TransformType.Rotate))
            handles.AddRotateHandles(axisInfo, GetHandleLength(TransformType.Rotate), toCamera, circleDetail);
    }

    // ---- axis picking ----

    private void SetNearAxis()
    {
        if (isTransforming) return;
        SetTranslatingAxis(transformType, Axis.None);
        if (mainTargetRoot is null || !myCamera.IsAlive()) return;

        float distance = GetDistanceMultiplier();
        var settings = new HandlePickSettings(
            Move: TransformTypeContains(TransformType.Move),
            Rotate: TransformTypeContains(TransformType.Rotate),
            Scale: TransformTypeContains(TransformType.Scale),
            BoxReach: (minSelectedDistanceCheck + boxSize) * distance,
            PlaneReach: (minSelectedDistanceCheck + planeSize) * distance,
            HeadReach: (minSelectedDistanceCheck + triangleSize) * distance,
            LineReach: (minSelectedDistanceCheck + handleWidth) * distance,
            Pivot: pivotPoint,
            ToCamera: DirectionToCamera(pivotPoint),
            RotateRadius: GetHandleLength(TransformType.Rotate));
        if (HandlePicker.Pick(myCamera.ScreenPointToRay(Input.PointerPosition), handles, settings) is { } pick)
            SetTranslatingAxis(pick.Type, pick.Axis, pick.Plane);
    }
}
