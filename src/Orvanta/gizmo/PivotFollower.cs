using System.Collections;
using Orvanta.Engine;

namespace Orvanta.Gizmo;

/// <summary>
/// Keeps the pivot on the selection when a selected root is moved by something other than a drag
/// (a settings panel, an undo): at the end of every frame it recomputes the pivot if a root has moved.
/// </summary>
public sealed class PivotFollower : ICopyOnClone
{
    private readonly TransformGizmo _gizmo;

    public PivotFollower(TransformGizmo gizmo) => _gizmo = gizmo;

    object ICopyOnClone.CopyFor(CopyContext context) => new PivotFollower(context.Remap(_gizmo)!);

    /// <summary>The check at the end of every frame, for as long as the routine runs.</summary>
    public IEnumerator EveryFrameEnd()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            Check();
        }
    }

    /// <summary>Recomputes the pivot when a selected root has moved since the last check.</summary>
    private void Check()
    {
        var g = _gizmo;
        if (!g.forceUpdatePivotPointOnChange || g.isTransforming || g.MainTargetRoot is null) return;
        if (g.Selection.AnyRootMovedSinceStored()) g.SetPivotPoint();
        g.Selection.StorePositions();
    }
}
