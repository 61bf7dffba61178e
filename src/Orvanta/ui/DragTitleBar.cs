using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Ui;

/// <summary>
/// Moves a panel by dragging its title bar: the panel follows the pointer 1:1 in its parent's pixels and
/// the grabbed point stays under the pointer. No clamping: the panel may leave its parent.
/// </summary>
public sealed class DragTitleBar : UIBehaviour, IPointerDownHandler, IDragHandler
{
    /// <summary>The panel to move; it must have a layout rectangle.</summary>
    public SceneObject? dragContent;

    private RectTransform? _panelRect;
    private RectTransform? _parentRect;
    private Vector2 _pointerAtPress;
    private Vector3 _panelAtPress;

    public DragTitleBar() => RaycastTarget = true;

    protected override void Awake() => FindRects();

    private void FindRects()
    {
        _panelRect = dragContent.IsAlive() ? dragContent.GetComponent<RectTransform>() : null;
        var parent = dragContent.IsAlive() ? dragContent.Transform.Parent : null;
        _parentRect = parent?.SceneObject.GetComponent<RectTransform>();
    }

    /// <summary>The panel's position in its parent: its top-left offset, and the Z of its transform.</summary>
    private Vector3 PanelPosition => new(_panelRect!.OffsetMin, dragContent!.Transform.LocalPosition.Z);

    public void OnPointerDown(PointerEventData e)
    {
        FindRects();
        if (!_panelRect.IsAlive() || !_parentRect.IsAlive()) return;
        _panelAtPress = PanelPosition;
        TryToParentLocal(e.Position, e.PressCamera, out _pointerAtPress);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_panelRect.IsAlive() || !_parentRect.IsAlive()) return;
        if (!TryToParentLocal(e.Position, e.PressCamera, out var pointer)) return;
        var target = new Vector2(pointer.X - _pointerAtPress.X + _panelAtPress.X, pointer.Y - _pointerAtPress.Y + _panelAtPress.Y);
        _panelRect.Move(target - _panelRect.OffsetMin);
        var t = dragContent!.Transform;
        t.LocalPosition = new Vector3(t.LocalPosition.X, t.LocalPosition.Y, _panelAtPress.Z);
    }

    /// <summary>A window point in the parent's own pixels; fails for a point that is not a usable position.</summary>
    private bool TryToParentLocal(Vector2 screen, Camera? camera, out Vector2 local)
    {
        local = default;
        if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y)) return false;
        if (camera.IsAlive())
        {
            var view = camera.PixelRect;
            if (screen.X < view.X || screen.Y < view.Y || screen.X > view.X + view.Z || screen.Y > view.Y + view.W) return false;
        }
        local = _parentRect!.ScreenToLocal(screen);
        return true;
    }
}
