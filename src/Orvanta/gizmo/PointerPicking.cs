using Orvanta.Engine;

namespace Orvanta.Gizmo;

/// <summary>
/// What a pointer press on the composition selects: the object under it (added with the add modifier,
/// removed with the remove modifier, else the only one), or nothing when it lands on no object or
/// outside the composition.
/// </summary>
public sealed class PointerPicking : ICopyOnClone
{
    private readonly TransformGizmo _gizmo;

    public PointerPicking(TransformGizmo gizmo) => _gizmo = gizmo;

    object ICopyOnClone.CopyFor(CopyContext context) => new PointerPicking(context.Remap(_gizmo)!);

    /// <summary>
    /// Whether the pointer is over the composition: inside the camera's viewport with no control above it,
    /// on the screen as last shown. Only there does a press pick what the camera shows.
    /// </summary>
    public bool PointerOverComposition()
    {
        var camera = _gizmo.myCamera;
        if (!camera.IsAlive()) return false;
        var world = _gizmo.World;
        var p = world.Input.PointerPosition;
        var r = camera.PixelRect;
        if (p.X < r.X || p.Y < r.Y || p.X >= r.X + r.Z || p.Y >= r.Y + r.W) return false;
        return !world.UI.IsOverShownControl(p);
    }

    /// <summary>Acts on a press of the primary button that starts no drag.</summary>
    public void Pick(bool overComposition)
    {
        var g = _gizmo;
        var input = g.World.Input;
        if (g.isTransforming || g.nearAxis != Axis.None || !input.GetButtonDown(PointerButton.Primary)) return;
        var camera = g.myCamera;
        if (!camera.IsAlive()) return;

        bool adding = input.IsHeld(g.AddSelection);
        bool removing = input.IsHeld(g.RemoveSelection);
        // A press on the side panel, the music bar or a control over the frame picks nothing through it:
        // it counts as a press on nothing.
        if (overComposition && g.World.Physics.Raycast(camera.ScreenPointToRay(input.PointerPosition), out var hit, float.PositiveInfinity, g.selectionMask))
        {
            var target = hit.Transform;
            if (adding) g.AddTarget(target, true);
            else if (removing) g.RemoveTarget(target, true);
            else g.ClearAndAddTarget(target);
        }
        else if (!adding && !removing)
        {
            g.ClearTargets(true);
        }
    }
}
