using System.Collections;
using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Gizmo;

/// <summary>
/// A drag on a handle: each frame the pointer's movement on the drag plane becomes one move, turn or
/// scale step of every selected root; the release records the whole drag as one undo entry.
/// </summary>
public sealed class HandleDrag : ICopyOnClone
{
    private readonly TransformGizmo _gizmo;
    private readonly DragRecording _recording = new();

    /// <summary>What a drag keeps from its press: the handle's axis, the plane the pointer moves on, the running snap remainders.</summary>
    private struct DragFrame
    {
        public Vector3 OriginalPivot;
        public Vector3 Axis;
        public Vector3 Across1, Across2;
        public Vector3 PlaneNormal;
        public Vector3 ProjectedAxis;
        public float SnapAlong, SnapAcross1, SnapAcross2;
    }

    public HandleDrag(TransformGizmo gizmo) => _gizmo = gizmo;

    /// <summary>A copied gizmo starts without a drag.</summary>
    object ICopyOnClone.CopyFor(CopyContext context) => new HandleDrag(context.Remap(_gizmo)!);

    public bool IsActive { get; private set; }
    public float TotalScaleAmount { get; private set; }
    public Quaternion TotalRotationAmount { get; private set; } = Quaternion.Identity;

    /// <summary>The drag's frames, until the primary button is released; the caller ends it with <see cref="Finish"/>.</summary>
    public IEnumerator Run(TransformType type)
    {
        var g = _gizmo;
        IsActive = true;
        TotalScaleAmount = 0;
        TotalRotationAmount = Quaternion.Identity;

        var axisInfo = g.AxisFrame;
        var drag = new DragFrame { OriginalPivot = g.pivotPoint, Axis = axisInfo.Direction(g.nearAxis) };
        CrossAxesOf(axisInfo, g.nearAxis, out drag.Across1, out drag.Across2);
        drag.PlaneNormal = g.PlaneAxis != Axis.None ? drag.Axis : g.DirectionToCamera(drag.OriginalPivot);
        drag.ProjectedAxis = GizmoMath.SafeNormalize(GizmoMath.ProjectOnPlane(drag.Axis, drag.PlaneNormal));
        var previousMousePosition = Vector3.Zero;

        _recording.Begin(g, g.TargetRootsOrdered);

        while (g.World.Input.GetButton(PointerButton.Primary) && !g.World.Input.GetButtonUp(PointerButton.Primary) && g.myCamera.IsAlive())
        {
            var mouseRay = g.myCamera.ScreenPointToRay(g.World.Input.PointerPosition);
            var mousePosition = GizmoMath.LinePlaneIntersect(mouseRay, drag.OriginalPivot, drag.PlaneNormal);
            bool snapping = g.World.Input.IsHeld(g.translationSnapping);

            if (previousMousePosition != Vector3.Zero && mousePosition != Vector3.Zero)
            {
                switch (type)
                {
                    case TransformType.Move: MoveStep(ref drag, mousePosition - previousMousePosition, snapping); break;
                    case TransformType.Scale: ScaleStep(ref drag, mousePosition - previousMousePosition, snapping); break;
                    case TransformType.Rotate: RotateStep(ref drag, previousMousePosition, mousePosition, snapping); break;
                }
            }
            previousMousePosition = mousePosition;
            yield return null;
        }

        g.EndDrag();
    }

    /// <summary>Records the drag as one undo entry and clears its running totals.</summary>
    public void Finish(IUndoRedoStack undoRedo)
    {
        _recording.Finish(undoRedo);
        TotalRotationAmount = Quaternion.Identity;
        TotalScaleAmount = 0;
        IsActive = false;
    }

    /// <summary>Moves the roots and the pivot: along the handle's axis, or in its plane for a plane handle.</summary>
    private void MoveStep(ref DragFrame drag, Vector3 difference, bool snapping)
    {
        var g = _gizmo;
        Vector3 movement;
        if (g.PlaneAxis != Axis.None)
        {
            movement = difference;
            if (snapping && g.movementSnap > 0)
            {
                float across1 = GizmoMath.Snap(Vector3.Dot(movement, drag.Across1), g.movementSnap, ref drag.SnapAcross1);
                float across2 = GizmoMath.Snap(Vector3.Dot(movement, drag.Across2), g.movementSnap, ref drag.SnapAcross2);
                movement = drag.Across1 * across1 + drag.Across2 * across2;
            }
        }
        else
        {
            float amount = GizmoMath.MagnitudeInDirection(difference, drag.ProjectedAxis) * g.moveSpeedMultiplier;
            if (snapping && g.movementSnap > 0) amount = GizmoMath.Snap(amount, g.movementSnap, ref drag.SnapAlong);
            movement = drag.Axis * amount;
        }
        if (movement == Vector3.Zero) return;
        foreach (var root in g.TargetRootsOrdered)
            if (root.IsAlive()) root.Translate(movement, worldSpace: true);
        g.pivotPoint += movement;
    }

    /// <summary>Scales the roots by the pointer's movement along the handle (to the camera's right for the centre box).</summary>
    private void ScaleStep(ref DragFrame drag, Vector3 difference, bool snapping)
    {
        var g = _gizmo;
        var measured = g.nearAxis == Axis.Any ? g.myCamera!.Transform.Right : drag.ProjectedAxis;
        float amount = GizmoMath.MagnitudeInDirection(difference, measured) * g.scaleSpeedMultiplier;
        if (snapping && g.scaleSnap > 0) amount = GizmoMath.Snap(amount, g.scaleSnap, ref drag.SnapAlong);
        if (amount != 0) ScaleRoots(amount, drag.Axis, drag.OriginalPivot);
        TotalScaleAmount += amount;
    }

    /// <summary>Turns the roots about the ring's axis, or freely with the pointer for the rim.</summary>
    private void RotateStep(ref DragFrame drag, Vector3 previous, Vector3 current, bool snapping)
    {
        var g = _gizmo;
        float amount;
        var rotationAxis = drag.Axis;
        if (g.nearAxis == Axis.Any)
        {
            var pointer = g.PointerAxisMovement();
            var angles = g.myCamera!.Transform.TransformDirection(new Vector3(pointer.Y, -pointer.X, 0));
            GizmoMath.ToAngleAxis(Euler.FromEuler(angles), out var degrees, out rotationAxis);
            amount = degrees * g.allRotateSpeedMultiplier;
        }
        else
        {
            amount = RotationAmount(drag.Axis, drag.PlaneNormal, drag.OriginalPivot, previous, current);
        }
        if (snapping && g.rotationSnap > 0) amount = GizmoMath.Snap(amount, g.rotationSnap, ref drag.SnapAlong);
        if (amount == 0) return;
        foreach (var root in g.TargetRootsOrdered)
        {
            if (!root.IsAlive()) continue;
            root.RotateAround(g.pivot == TransformPivot.Pivot ? root.Position : drag.OriginalPivot, rotationAxis, amount);
        }
        TotalRotationAmount = Quaternion.Normalize(
            Quaternion.CreateFromAxisAngle(GizmoMath.SafeNormalize(rotationAxis), amount * MathF.PI / 180f) * TotalRotationAmount);
    }

    private static void CrossAxesOf(AxisInfo axisInfo, Axis axis, out Vector3 first, out Vector3 second)
    {
        if (axis is Axis.X or Axis.Y or Axis.Z) HandleGeometry.CrossAxes(axisInfo, axis, out first, out second);
        else { first = axisInfo.xDirection; second = axisInfo.yDirection; }
    }

    /// <summary>Degrees to turn for a ring drag from one point of the drag plane to the next.</summary>
    private float RotationAmount(Vector3 axis, Vector3 planeNormal, Vector3 center, Vector3 previous, Vector3 current)
    {
        var g = _gizmo;
        var tangent = Vector3.Cross(axis, planeNormal);
        // A ring seen face-on has no tangent across the view; turning by the angle around the pivot
        // is the only movement that makes sense there.
        if (g.circularRotationMethod || tangent.Length() < 1e-3f)
            return GizmoMath.SignedAngle(previous - center, current - center, axis) * g.rotateSpeedMultiplier;
        float distance = g.GetDistanceMultiplier();
        return GizmoMath.MagnitudeInDirection(current - previous, Vector3.Normalize(tangent)) * g.rotateSpeedMultiplier * 100f / distance;
    }

    private void ScaleRoots(float amount, Vector3 axis, Vector3 originalPivot)
    {
        var g = _gizmo;
        var main = g.MainTargetRoot;
        if (main is null) return;
        Vector3 localAxis;
        if (g.nearAxis == Axis.Any)
        {
            var scale = GizmoMath.SafeNormalize(main.LocalScale);
            localAxis = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        }
        else if (g.GetProperTransformSpace(TransformType.Scale) == TransformSpace.Local)
        {
            localAxis = main.InverseTransformDirection(axis);
        }
        else
        {
            localAxis = axis;
        }

        foreach (var root in g.TargetRootsOrdered)
        {
            if (!root.IsAlive()) continue;
            var targetScale = root.LocalScale + localAxis * amount;
            if (g.pivot == TransformPivot.Pivot) root.LocalScale = targetScale;
            else if (g.scaleType == ScaleType.FromPoint) SetScaleFromPoint(root, targetScale, originalPivot);
            else SetScaleFromPointOffset(root, targetScale, originalPivot);
        }
    }

    /// <summary>Sets the scale and moves the object so the point stays put, in its parent's units.</summary>
    private static void SetScaleFromPoint(Transform root, Vector3 targetScale, Vector3 worldPoint)
    {
        var ratio = Ratio(targetScale, root.LocalScale);
        var point = root.Parent is null ? worldPoint : root.Parent.InverseTransformPoint(worldPoint);
        root.LocalPosition = point + (root.LocalPosition - point) * ratio;
        root.LocalScale = targetScale;
    }

    /// <summary>Sets the scale and moves the object so the point stays put, measured in the object's own turned frame.</summary>
    private static void SetScaleFromPointOffset(Transform root, Vector3 targetScale, Vector3 worldPoint)
    {
        var ratio = Ratio(targetScale, root.LocalScale);
        var rotation = root.Rotation;
        var offset = Vector3.Transform(root.Position - worldPoint, Quaternion.Inverse(rotation));
        root.LocalScale = targetScale;
        root.Position = worldPoint + Vector3.Transform(offset * ratio, rotation);
    }

    private static Vector3 Ratio(Vector3 to, Vector3 from) => new(
        from.X == 0 ? 1 : to.X / from.X,
        from.Y == 0 ? 1 : to.Y / from.Y,
        from.Z == 0 ? 1 : to.Z / from.Z);
}
