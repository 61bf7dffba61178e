using System.Numerics;

namespace Orvanta.Engine;

/// <summary>How tall a child of a layout group wants to be; <see cref="IgnoreLayout"/> leaves it where it is.</summary>
public sealed class LayoutElement : Behaviour
{
    public float MinHeight { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public bool IgnoreLayout { get; set; }
}

/// <summary>
/// Stacks the shown children from the top: padding, then each child at its height (layout element's
/// preferred or minimum height, else its own), <see cref="Spacing"/> apart, stretched to the width less the side padding.
/// With <see cref="FitHeight"/> its own rectangle grows to hold them (scroll view contents).
/// </summary>
public sealed class VerticalLayoutGroup : Behaviour, ILayoutController
{
    void ILayoutController.ApplyLayout() => Arrange();

    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float Spacing { get; set; }
    public bool ControlChildWidth { get; set; } = true;
    public bool FitHeight { get; set; }

    // Where the last arrangement put each child, from the group's top edge: a child it left out gets an
    // empty span at the running position, so both arrays stay sorted and a visible range is a binary search.
    private float[] _tops = Array.Empty<float>();
    private float[] _bottoms = Array.Empty<float>();
    private int _arrangedCount = -1;
    private bool _hasUnarrangedShownChild;

    /// <summary>Places the children now; the interface also does it every frame before drawing.</summary>
    public void Arrange()
    {
        float y = PaddingTop;
        bool any = false;
        var children = Transform.ChildList;
        if (_tops.Length < children.Count)
        {
            int size = Math.Max(children.Count, _tops.Length * 2);
            Array.Resize(ref _tops, size);
            Array.Resize(ref _bottoms, size);
        }
        _hasUnarrangedShownChild = false;
        for (int i = 0; i < children.Count; i++)
        {
            _tops[i] = _bottoms[i] = y;
            var child = children[i].SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var rect = child.GetComponent<RectTransform>();
            var element = child.GetComponent<LayoutElement>();
            if (rect is null || element is { Enabled: true, IgnoreLayout: true })
            {
                _hasUnarrangedShownChild = true;
                continue;
            }
            float height = rect.SizeDelta.Y + 0;
            if (rect.AnchorMin.Y != rect.AnchorMax.Y) height = rect.Height;
            if (element is { Enabled: true })
            {
                if (element.PreferredHeight >= 0) height = element.PreferredHeight;
                if (element.MinHeight >= 0) height = MathF.Max(height, element.MinHeight);
            }
            if (any) y += Spacing;
            if (ControlChildWidth)
                rect.Anchor(new Vector2(0, 0), new Vector2(1, 0), new Vector2(PaddingLeft, y), new Vector2(-PaddingRight, y + height));
            else
            {
                float width = rect.SizeDelta.X;
                rect.Anchor(Vector2.Zero, Vector2.Zero, new Vector2(PaddingLeft, y), new Vector2(PaddingLeft + width, y + height));
            }
            _tops[i] = y;
            y += height;
            _bottoms[i] = y;
            any = true;
        }
        _arrangedCount = children.Count;
        ContentHeight = y + PaddingBottom;
        if (FitHeight)
        {
            var own = SceneObject.GetComponent<RectTransform>();
            own?.SetHeight(ContentHeight);
        }
    }

    /// <summary>Height of the stacked children with padding, from the last arrangement.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>
    /// The children, by index from <paramref name="first"/> up to (not including) <paramref name="end"/>, that the
    /// last arrangement placed at least partly between <paramref name="top"/> and <paramref name="bottom"/>
    /// (pixels from the group's top edge). False when the arrangement cannot tell: the children changed since,
    /// or a shown child is not placed by the group (it could be anywhere).
    /// </summary>
    public bool TryGetChildrenBetween(float top, float bottom, out int first, out int end)
    {
        first = end = 0;
        int count = Transform.ChildList.Count;
        if (count != _arrangedCount || _hasUnarrangedShownChild) return false;
        first = FirstIndex(_bottoms, count, top, inclusive: false);
        end = FirstIndex(_tops, count, bottom, inclusive: true);
        if (end < first) end = first;
        return true;
    }

    /// <summary>The first index whose value is above <paramref name="limit"/> (or at or above it with <paramref name="inclusive"/>); values ascend.</summary>
    private static int FirstIndex(float[] values, int count, float limit, bool inclusive)
    {
        int low = 0, high = count;
        while (low < high)
        {
            int mid = (low + high) >>> 1;
            bool past = inclusive ? values[mid] >= limit : values[mid] > limit;
            if (past) high = mid; else low = mid + 1;
        }
        return low;
    }
}

public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

/// <summary>Keeps its rectangle at <see cref="AspectRatio"/> (width ÷ height) in the way <see cref="AspectMode"/> says.</summary>
public sealed class AspectRatioFitter : Behaviour, ILayoutController
{
    void ILayoutController.ApplyLayout() => Apply();

    public AspectMode AspectMode { get; set; } = AspectMode.FitInParent;
    public float AspectRatio { get; set; } = 1f;

    public void Apply()
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect is null || AspectRatio <= 0) return;
        var parent = rect.ParentRect;
        var current = rect.ScreenRect;
        switch (AspectMode)
        {
            case AspectMode.WidthControlsHeight:
                rect.SetHeight(current.Width / AspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                rect.SetWidth(current.Height * AspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
            {
                if (parent.Width <= 0 || parent.Height <= 0) return;
                float parentAspect = parent.Width / parent.Height;
                bool widthLimits = AspectMode == AspectMode.FitInParent ? parentAspect > AspectRatio : parentAspect < AspectRatio;
                float h = widthLimits ? parent.Height : parent.Width / AspectRatio;
                float w = widthLimits ? parent.Height * AspectRatio : parent.Width;
                // Centred in the parent, whatever the anchors were.
                rect.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-w / 2, -h / 2), new Vector2(w / 2, h / 2));
                break;
            }
        }
    }
}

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

    public void OnScroll(PointerEventData e) => ScrollTo(ScrollOffset - e.ScrollDelta.Y * ScrollSensitivity);
    public void OnPointerDown(PointerEventData e) { }
    public void OnDrag(PointerEventData e) => ScrollTo(ScrollOffset - e.Delta.Y);
}
