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

    // Handle geometry, rebuilt each frame: what is drawn and what the pointer is checked against.
    public readonly AxisVectors moveLines = new();      // pairs of points
    public readonly AxisVectors scaleLines = new();     // pairs of points
    public readonly AxisVectors handleTriangles = new(); // arrow heads, triples of points
    public readonly AxisVectors handlePlanes = new();   // move planes, four corners each
    public readonly AxisVectors handleSquares = new();  // scale box faces, four corners each; "all" is the centre box
    public readonly AxisVectors circlesLines = new();   // ring segments, pairs of points; "all" is the free-rotation rim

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

    private static readonly Axis[] Axes = { Axis.X, Axis.Y, Axis.Z };

    private void ClearGeometry()
    {
        moveLines.Clear();
        scaleLines.Clear();
        handleTriangles.Clear();
        handlePlanes.Clear();
        handleSquares.Clear();
        circlesLines.Clear();
    }

    private void SetLines()
    {
        ClearGeometry();
        if (!myCamera.IsAlive()) return;

        float distance = GetDistanceMultiplier();
        var toCamera = DirectionToCamera(axisInfo.pivot);

        if (TransformTypeContains(TransformType.Move))
        {
            float length = GetHandleLength(TransformType.Move);
            float head = triangleSize * distance;
            float plane = planeSize * distance;
            foreach (var axis in Axes)
            {
                var direction = axisInfo.Direction(axis);
                var end = axisInfo.pivot + direction * length;
                moveLines[axis].Add(axisInfo.pivot);
                moveLines[axis].Add(end);
                AddArrowHead(handleTriangles[axis], end, direction, head);
                AddMovePlane(handlePlanes[axis], axis, plane, toCamera);
            }
        }

        if (TransformTypeContains(TransformType.Scale))
        {
            float box = boxSize * distance;
            foreach (var axis in Axes)
            {
                var direction = axisInfo.Direction(axis);
                var end = axisInfo.pivot + direction * GetHandleLength(TransformType.Scale, axis);
                scaleLines[axis].Add(axisInfo.pivot);
                scaleLines[axis].Add(end);
                AddBox(handleSquares[axis], end, box);
            }
            AddBox(handleSquares.all, axisInfo.pivot, box);
        }

        if (TransformTypeContains(TransformType.Rotate))
        {
            float radius = GetHandleLength(TransformType.Rotate);
            foreach (var axis in Axes) AddRing(circlesLines[axis], axisInfo.Direction(axis), radius, toCamera, frontHalfOnly: true);
            AddRing(circlesLines.all, toCamera, radius, toCamera, frontHalfOnly: false);
        }
    }

    /// <summary>Two unit directions across the axis, following the axis frame.</summary>
    private void CrossAxes(Axis axis, out Vector3 first, out Vector3 second)
    {
        switch (axis)
        {
            case Axis.X: first = axisInfo.yDirection; second = axisInfo.zDirection; break;
            case Axis.Y: first = axisInfo.xDirection; second = axisInfo.zDirection; break;
            default: first = axisInfo.xDirection; second = axisInfo.yDirection; break;
        }
    }

    /// <summary>A four-sided pyramid pointing along the axis, as triangles.</summary>
    private void AddArrowHead(List<Vector3> triangles, Vector3 baseCenter, Vector3 direction, float size)
    {
        var side1 = GizmoMath.SafeNormalize(Vector3.Cross(direction, MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var side2 = Vector3.Cross(direction, side1);
        var tip = baseCenter + direction * size * 2f;
        float half = size * 0.5f;
        Span<Vector3> corners = stackalloc Vector3[4];
        corners[0] = baseCenter + (side1 + side2) * half;
        corners[1] = baseCenter + (side1 - side2) * half;
        corners[2] = baseCenter + (-side1 - side2) * half;
        corners[3] = baseCenter + (-side1 + side2) * half;
        for (int i = 0; i < 4; i++)
        {
            triangles.Add(corners[i]);
            triangles.Add(corners[(i + 1) & 3]);
            triangles.Add(tip);
        }
    }

    /// <summary>The small square for moving in the plane across the axis, on the camera's side of the other two axes.</summary>
    private void AddMovePlane(List<Vector3> quads, Axis axis, float size, Vector3 toCamera)
    {
        CrossAxes(axis, out var first, out var second);
        if (Vector3.Dot(first, toCamera) < 0) first = -first;
        if (Vector3.Dot(second, toCamera) < 0) second = -second;
        var origin = axisInfo.pivot + (first + second) * size;
        quads.Add(origin);
        quads.Add(origin + first * size);
        quads.Add(origin + (first + second) * size);
        quads.Add(origin + second * size);
    }

    /// <summary>A cube in the axis frame, as six faces of four corners.</summary>
    private void AddBox(List<Vector3> quads, Vector3 center, float size)
    {
        var x = axisInfo.xDirection * (size * 0.5f);
        var y = axisInfo.yDirection * (size * 0.5f);
        var z = axisInfo.zDirection * (size * 0.5f);
        AddFace(quads, center + x, y, z);
        AddFace(quads, center - x, y, z);
        AddFace(quads, center + y, x, z);
        AddFace(quads, center - y, x, z);
        AddFace(quads, center + z, x, y);
        AddFace(quads, center - z, x, y);
    }

    private static void AddFace(List<Vector3> quads, Vector3 center, Vector3 u, Vector3 v)
    {
        quads.Add(center - u - v);
        quads.Add(center + u - v);
        quads.Add(center + u + v);
        quads.Add(center - u + v);
    }

    /// <summary>A ring around the axis as segments; only the half facing the camera when asked.</summary>
    private void AddRing(List<Vector3> segments, Vector3 axis, float radius, Vector3 toCamera, bool frontHalfOnly)
    {
        int detail = Math.Max(3, circleDetail);
        var u = GizmoMath.SafeNormalize(Vector3.Cross(axis, MathF.Abs(Vector3.Dot(axis, Vector3.UnitY)) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(axis, u);
        float step = 2f * MathF.PI / detail;
        // A ring seen face-on has every segment square to the view; rounding must not drop half of them.
        float edgeOn = -1e-3f * radius;
        var previous = axisInfo.pivot + u * radius;
        for (int i = 1; i <= detail; i++)
        {
            float angle = step * i;
            var point = axisInfo.pivot + (u * MathF.Cos(angle) + v * MathF.Sin(angle)) * radius;
            var middle = (previous + point) * 0.5f - axisInfo.pivot;
            if (!frontHalfOnly || Vector3.Dot(middle, toCamera) >= edgeOn)
            {
                segments.Add(previous);
                segments.Add(point);
            }
            previous = point;
        }
    }

    // ---- axis picking ----

    private void SetNearAxis()
    {
        if (isTransforming) return;
        SetTranslatingAxis(transformType, Axis.None);
        if (mainTargetRoot is null || !myCamera.IsAlive()) return;

        float distance = GetDistanceMultiplier();
        var ray = myCamera.ScreenPointToRay(Input.PointerPosition);

        if (TransformTypeContains(TransformType.Scale))
        {
            float tolerance = (minSelectedDistanceCheck + boxSize) * distance;
            if (QuadsDistance(ray, handleSquares.all) <= tolerance)
            {
                SetTranslatingAxis(TransformType.Scale, Axis.Any);
                return;
            }
            if (PickNearest(ray, handleSquares, Shape.Quads, tolerance, TransformType.Scale)) return;
        }

        if (TransformTypeContains(TransformType.Move))
        {
            if (PickNearest(ray, handlePlanes, Shape.Quads, (minSelectedDistanceCheck + planeSize) * distance, TransformType.Move, setsPlane: true)) return;
            if (PickNearest(ray, handleTriangles, Shape.Triangles, (minSelectedDistanceCheck + triangleSize) * distance, TransformType.Move)) return;
        }

        float lineTolerance = (minSelectedDistanceCheck + handleWidth) * distance;
        if (TransformTypeContains(TransformType.Move) && PickNearest(ray, moveLines, Shape.Segments, lineTolerance, TransformType.Move)) return;
        if (TransformTypeContains(TransformType.Scale) && PickNearest(ray, scaleLines, Shape.Segments, lineTolerance, TransformType.Scale)) return;

        if (TransformTypeContains(TransformType.Rotate))
        {
            if (PickNearest(ray, circlesLines, Shape.Segments, lineTolerance, TransformType.Rotate)) return;
            // Free rotation: anywhere inside the ring, on the plane facing the camera.
            var hit = GizmoMath.LinePlaneIntersect(ray, pivotPoint, DirectionToCamera(pivotPoint));
            if (hit != Vector3.Zero && Vector3.Distance(hit, pivotPoint) <= GetHandleLength(TransformType.Rotate))
                SetTranslatingAxis(TransformType.Rotate, Axis.Any);
        }
    }

    private enum Shape { Segments, Triangles, Quads }

    /// <summary>Picks the nearest of X, Y, Z within the tolerance; ties go to X, then Y.</summary>
    private bool PickNearest(Ray ray, AxisVectors vectors, Shape shape, float tolerance, TransformType kind, bool setsPlane = false)
    {
        float x = Distance(ray, vectors.x, shape);
        float y = Distance(ray, vectors.y, shape);
        float z = Distance(ray, vectors.z, shape);
        Axis best = Axis.X;
        float bestDistance = x;
        if (y < bestDistance) { best = Axis.Y; bestDistance = y; }
        if (z < bestDistance) { best = Axis.Z; bestDistance = z; }
        if (bestDistance > tolerance) return false;
        SetTranslatingAxis(kind, best, setsPlane ? best : Axis.None);
        return true;
    }

    private static float Distance(Ray ray, List<Vector3> points, Shape shape) => shape switch
    {
        Shape.Segments => SegmentsDistance(ray, points),
        Shape.Triangles => TrianglesDistance(ray, points),
        _ => QuadsDistance(ray, points),
    };

    private static float SegmentsDistance(Ray ray, List<Vector3> points)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i + 1 < points.Count; i += 2)
            best = MathF.Min(best, GizmoMath.RaySegmentDistance(ray, points[i], points[i + 1]));
        return best;
    }

    private static float TrianglesDistance(Ray ray, List<Vector3> points)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i + 2 < points.Count; i += 3)
        {
            best = MathF.Min(best, GizmoMath.RaySegmentDistance(ray, points[i], points[i + 1]));
            best = MathF.Min(best, GizmoMath.RaySegmentDistance(ray, points[i + 1], points[i + 2]));
            best = MathF.Min(best, GizmoMath.RaySegmentDistance(ray, points[i + 2], points[i]));
        }
        return best;
    }

    private static float QuadsDistance(Ray ray, List<Vector3> points)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i + 3 < points.Count; i += 4)
            best = MathF.Min(best, GizmoMath.RayQuadDistance(ray, points[i], points[i + 1], points[i + 2], points[i + 3]));
        return best;
    }

    // ---- dragging ----

    private void TransformSelected()
    {
        if (isTransforming || nearAxis == Axis.None || !Input.GetButtonDown(PointerButton.Primary)) return;
        dragRoutine = StartRoutine(TransformSelected(translatingType));
    }

    /// <summary>The state of one drag, kept between its frames and finished on release.</summary>
    private List<ICommand>? dragCommands;

    private IEnumerator TransformSelected(TransformType type)
    {
        isTransforming = true;
        totalScaleAmount = 0;
        totalRotationAmount = Quaternion.Identity;

        var originalPivot = pivotPoint;
        var axis = axisInfo.Direction(nearAxis);
        CrossAxesOf(nearAxis, out var otherAxis1, out var otherAxis2);
        var planeNormal = planeAxis != Axis.None ? axis : DirectionToCamera(originalPivot);
        var projectedAxis = GizmoMath.SafeNormalize(GizmoMath.ProjectOnPlane(axis, planeNormal));
        var previousMousePosition = Vector3.Zero;
        float snapAlong = 0, snapAcross1 = 0, snapAcross2 = 0;

        dragCommands = new List<ICommand>(targetRootsOrdered.Count);
        foreach (var root in targetRootsOrdered) dragCommands.Add(new TransformCommand(this, root));

        while (Input.GetButton(PointerButton.Primary) && !Input.GetButtonUp(PointerButton.Primary) && myCamera.IsAlive())
        {
            var mouseRay = myCamera.ScreenPointToRay(Input.PointerPosition);
            var mousePosition = GizmoMath.LinePlaneIntersect(mouseRay, originalPivot, planeNormal);
            bool snapping = Input.GetKey(translationSnapping);

            if (previousMousePosition != Vector3.Zero && mousePosition != Vector3.Zero)
            {
                var difference = mousePosition - previousMousePosition;
                switch (type)
                {
                    case TransformType.Move:
                    {
                        Vector3 movement;
                        if (planeAxis != Axis.None)
                        {
                            movement = difference;
                            if (snapping && movementSnap > 0)
                            {
                                float across1 = GizmoMath.Snap(Vector3.Dot(movement, otherAxis1), movementSnap, ref snapAcross1);
                                float across2 = GizmoMath.Snap(Vector3.Dot(movement, otherAxis2), movementSnap, ref snapAcross2);
                                movement = otherAxis1 * across1 + otherAxis2 * across2;
                            }
                        }
                        else
                        {
                            float amount = GizmoMath.MagnitudeInDirection(difference, projectedAxis) * moveSpeedMultiplier;
                            if (snapping && movementSnap > 0) amount = GizmoMath.Snap(amount, movementSnap, ref snapAlong);
                            movement = axis * amount;
                        }
                        if (movement != Vector3.Zero)
                        {
                            foreach (var root in targetRootsOrdered)
                                if (root.IsAlive()) root.Translate(movement, worldSpace: true);
                            pivotPoint += movement;
                        }
                        break;
                    }
                    case TransformType.Scale:
                    {
                        var measured = nearAxis == Axis.Any ? myCamera.Transform.Right : projectedAxis;
                        float amount = GizmoMath.MagnitudeInDirection(difference, measured) * scaleSpeedMultiplier;
                        if (snapping && scaleSnap > 0) amount = GizmoMath.Snap(amount, scaleSnap, ref snapAlong);
                        if (amount != 0) ScaleRoots(amount, axis, originalPivot);
                        totalScaleAmount += amount;
                        break;
                    }
                    case TransformType.Rotate:
                    {
                        float amount;
                        var rotationAxis = axis;
                        if (nearAxis == Axis.Any)
                        {
                            var pointer = PointerAxisMovement();
                            var angles = myCamera.Transform.TransformDirection(new Vector3(pointer.Y, -pointer.X, 0));
                            GizmoMath.ToAngleAxis(Euler.FromEuler(angles), out var degrees, out rotationAxis);
                            amount = degrees * allRotateSpeedMultiplier;
                        }
                        else
                        {
                            amount = RotationAmount(axis, planeNormal, originalPivot, previousMousePosition, mousePosition);
                        }
                        if (snapping && rotationSnap > 0) amount = GizmoMath.Snap(amount, rotationSnap, ref snapAlong);
                        if (amount != 0)
                        {
                            foreach (var root in targetRootsOrdered)
                            {
                                if (!root.IsAlive()) continue;
                                root.RotateAround(pivot == TransformPivot.Pivot ? root.Position : originalPivot, rotationAxis, amount);
                            }
                            totalRotationAmount = Quaternion.Normalize(
                                Quaternion.CreateFromAxisAngle(GizmoMath.SafeNormalize(rotationAxis), amount * MathF.PI / 180f) * totalRotationAmount);
                        }
                        break;
                    }
                }
            }
            previousMousePosition = mousePosition;
            yield return null;
        }

        EndDrag();
    }

    /// <summary>Records the drag as one undo entry and returns to picking.</summary>
    private void EndDrag()
    {
        if (dragCommands is not null)
        {
            foreach (var command in dragCommands) ((TransformCommand)command).StoreNewTransformValues();
            UndoRedo.Insert(new CommandGroup(dragCommands));
            dragCommands = null;
        }
        totalRotationAmount = Quaternion.Identity;
        totalScaleAmount = 0;
        isTransforming = false;
        dragRoutine = null;
        SetTranslatingAxis(transformType, Axis.None);
        SetPivotPoint();
    }

    private void CrossAxesOf(Axis axis, out Vector3 first, out Vector3 second)
    {
        if (axis is Axis.X or Axis.Y or Axis.Z) CrossAxes(axis, out first, out second);
        else { first = axisInfo.xDirection; second = axisInfo.yDirection; }
    }

    /// <summary>Degrees to turn for a ring drag from one point of the drag plane to the next.</summary>
    private float RotationAmount(Vector3 axis, Vector3 planeNormal, Vector3 center, Vector3 previous, Vector3 current)
    {
        var tangent = Vector3.Cross(axis, planeNormal);
        // A ring seen face-on has no tangent across the view; turning by the angle around the pivot
        // is the only movement that makes sense there.
        if (circularRotationMethod || tangent.Length() < 1e-3f)
            return GizmoMath.SignedAngle(previous - center, current - center, axis) * rotateSpeedMultiplier;
        float distance = GetDistanceMultiplier();
        return GizmoMath.MagnitudeInDirection(current - previous, Vector3.Normalize(tangent)) * rotateSpeedMultiplier * 100f / distance;
    }

    private void ScaleRoots(float amount, Vector3 axis, Vector3 originalPivot)
    {
        var main = mainTargetRoot;
        if (main is null) return;
        Vector3 localAxis;
        if (nearAxis == Axis.Any)
        {
            var scale = GizmoMath.SafeNormalize(main.LocalScale);
            localAxis = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        }
        else if (GetProperTransformSpace(TransformType.Scale) == TransformSpace.Local)
        {
            localAxis = main.InverseTransformDirection(axis);
        }
        else
        {
            localAxis = axis;
        }

        foreach (var root in targetRootsOrdered)
        {
            if (!root.IsAlive()) continue;
            var targetScale = root.LocalScale + localAxis * amount;
            if (pivot == TransformPivot.Pivot) root.LocalScale = targetScale;
            else if (scaleType == ScaleType.FromPoint) SetScaleFromPoint(root, targetScale, originalPivot);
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
