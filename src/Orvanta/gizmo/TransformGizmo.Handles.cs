using System.Collections;
using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Gizmo;

// The handles' settings and measures: which are shown, how long they are, and where a drag on one
// starts and ends. The layout, the drag itself and the drawing are collaborators.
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

    public float totalScaleAmount => _drag.TotalScaleAmount;
    public Quaternion totalRotationAmount => _drag.TotalRotationAmount;

    private Routine? _dragRoutine;

    /// <summary>Handle geometry, rebuilt each frame: what is drawn and what the pointer is checked against.</summary>
    public readonly HandleGeometry handles = new();
    public AxisVectors MoveLines => handles.moveLines;
    public AxisVectors ScaleLines => handles.scaleLines;
    public AxisVectors HandleTriangles => handles.handleTriangles;
    public AxisVectors HandlePlanes => handles.handlePlanes;
    public AxisVectors HandleSquares => handles.handleSquares;
    public AxisVectors CirclesLines => handles.circlesLines;

    public AxisInfo AxisFrame => _layout.Frame;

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
        if (MainTargetRoot is null || !myCamera.IsAlive()) return 0f;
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

    /// <summary>Unit direction from the pivot towards the viewer (against the view direction for an orthographic camera).</summary>
    internal Vector3 DirectionToCamera(Vector3 point)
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
        PlaneAxis = plane;
    }

    private void ClearGeometry() => handles.Clear();

    private void SetNearAxis()
    {
        if (isTransforming) return;
        SetTranslatingAxis(transformType, Axis.None);
        if (MainTargetRoot is null || !myCamera.IsAlive()) return;
        if (_layout.PickUnderPointer(myCamera) is { } pick) SetTranslatingAxis(pick.Type, pick.Axis, pick.Plane);
    }

    // ---- drags ----

    private void TransformSelected()
    {
        if (isTransforming || nearAxis == Axis.None || !Input.GetButtonDown(PointerButton.Primary)) return;
        _dragRoutine = StartRoutine(_drag.Run(translatingType));
    }

    /// <summary>Records the drag as one undo entry and returns to picking.</summary>
    internal void EndDrag()
    {
        _drag.Finish(UndoRedo);
        _dragRoutine = null;
        SetTranslatingAxis(transformType, Axis.None);
        SetPivotPoint();
    }
}
