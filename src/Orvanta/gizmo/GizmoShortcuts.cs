using Orvanta.Engine;

namespace Orvanta.Gizmo;

/// <summary>
/// The gizmo's keyboard: undo and redo with the action key, and the keys that choose the handle kind,
/// the axis space, the pivot, the centre type and the scale type. The keys themselves are the gizmo's
/// settings.
/// </summary>
public sealed class GizmoShortcuts : ICopyOnClone
{
    private readonly TransformGizmo _gizmo;

    public GizmoShortcuts(TransformGizmo gizmo) => _gizmo = gizmo;

    object ICopyOnClone.CopyFor(CopyContext context) => new GizmoShortcuts(context.Remap(_gizmo)!);

    public void UndoRedoKeys(InputState input)
    {
        var g = _gizmo;
        if (!input.IsHeld(g.ActionKey)) return;
        if (input.GetKeyDown(g.UndoAction))
        {
            g.UndoRedo.MaxUndoStored = g.maxUndoStored;
            g.UndoRedo.Undo();
        }
        else if (input.GetKeyDown(g.RedoAction))
        {
            g.UndoRedo.MaxUndoStored = g.maxUndoStored;
            g.UndoRedo.Redo();
        }
    }

    public void ModeKeys(InputState input)
    {
        var g = _gizmo;
        if (input.IsHeld(g.ActionKey)) return;

        if (input.GetKeyDown(g.SetMoveType)) g.transformType = TransformType.Move;
        else if (input.GetKeyDown(g.SetRotateType)) g.transformType = TransformType.Rotate;
        else if (input.GetKeyDown(g.SetScaleType)) g.transformType = TransformType.Scale;
        else if (input.GetKeyDown(g.SetAllTransformType)) g.transformType = TransformType.All;

        if (!g.isTransforming) g.translatingType = g.transformType;

        if (input.GetKeyDown(g.SetPivotModeToggle))
        {
            g.pivot = g.pivot == TransformPivot.Pivot ? TransformPivot.Center : TransformPivot.Pivot;
            g.SetPivotPoint();
        }
        if (input.GetKeyDown(g.SetCenterTypeToggle))
        {
            g.centerType = g.centerType == CenterType.All ? CenterType.Solo : CenterType.All;
            g.SetPivotPoint();
        }
        if (input.GetKeyDown(g.SetSpaceToggle))
            g.space = g.space == TransformSpace.Global ? TransformSpace.Local : TransformSpace.Global;
        if (input.GetKeyDown(g.SetScaleTypeToggle))
            g.scaleType = g.scaleType == ScaleType.FromPoint ? ScaleType.FromPointOffset : ScaleType.FromPoint;

        // Scaling each object about its own position never moves it, whatever the scale type says.
        if (g.transformType == TransformType.Scale && g.pivot == TransformPivot.Pivot) g.scaleType = ScaleType.FromPoint;
    }
}
