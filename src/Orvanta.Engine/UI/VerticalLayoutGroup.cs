using System.Numerics;

namespace Orvanta.Engine;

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
