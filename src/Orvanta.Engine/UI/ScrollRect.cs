using System.Numerics;

namespace Orvanta.Engine;

/// <summary>
/// A window onto taller content: <see cref="Content"/> (a child) moves up and down inside this rectangle,
/// which clips it. The wheel scrolls it. <see cref="VerticalNormalizedPosition"/> is 1 at the top, 0 at the bottom.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IScrollHandler, IDragHandler, IPointerDownHandler, ILayoutController
{
    public RectTransform? Content;
    public float ScrollSensitivity { get; set; } = 40f;
    /// <summary>Pixels scrolled from the top.</summary>
    public float ScrollOffset { get; private set; }

    public ScrollRect() => RaycastTarget = true;

    public float MaxScroll => Content.IsAlive() ? MathF.Max(0, Content.Height - ScreenRect.Height) : 0;

    public float VerticalNormalizedPosition
    {
        get => MaxScroll <= 0 ? 1 : 1 - ScrollOffset / MaxScroll;
        set => ScrollTo((1 - Math.Clamp(value, 0, 1)) * MaxScroll);
    }

    public void ScrollTo(float offset)
    {
        ScrollOffset = Math.Clamp(offset, 0, MaxScroll);
        if (!Content.IsAlive()) return;
        float height = Content.SizeDelta.Y;
        if (Content.AnchorMin.Y != Content.AnchorMax.Y) height = Content.Height;
        Content.Anchor(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, -ScrollOffset), new Vector2(0, -ScrollOffset + height));
    }

    /// <summary>Keeps the offset inside the content after it changed size: after the object's other layout.</summary>
    int ILayoutController.LayoutPass => ILayoutController.LastPass;
    void ILayoutController.ApplyLayout() => ScrollTo(ScrollOffset);

    /// <summary>Scrolls as little as puts a window rectangle (of something in the list) inside the view, with a small margin.</summary>
    public void Reveal(RectF target, float margin = 8)
    {
        var view = ScreenRect;
        if (target.YMax + margin > view.YMax) ScrollTo(ScrollOffset + target.YMax + margin - view.YMax);
        else if (target.Y - margin < view.Y) ScrollTo(ScrollOffset - (view.Y - target.Y + margin));
    }

    public void OnScroll(PointerEventData e) => ScrollTo(ScrollOffset - e.ScrollDelta.Y * ScrollSensitivity);
    public void OnPointerDown(PointerEventData e) { }
    public void OnDrag(PointerEventData e) => ScrollTo(ScrollOffset - e.Delta.Y);
}
