namespace Orvanta.Engine;

/// <summary>
/// The long-list shortcut of the interface: the content of a scroll view stacked by a vertical layout
/// group lays out and lists only the children in view, so a list of thousands of rows costs about what
/// its visible rows cost. A child whose own size comes from a layout controller is always laid out,
/// since the stacking needs its height.
/// </summary>
internal static class ScrollContent
{
    /// <summary>The group stacking <paramref name="obj"/>'s children when <paramref name="obj"/> is the content of a scroll view on its parent; else null.</summary>
    public static VerticalLayoutGroup? StackOf(SceneObject obj)
    {
        VerticalLayoutGroup? group = null;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is VerticalLayoutGroup { Enabled: true } g) { group = g; break; }
        if (group is null || obj.Transform.Parent is not { } parent) return null;
        var parentComponents = parent.SceneObject.ComponentList;
        for (int i = 0; i < parentComponents.Count; i++)
            if (parentComponents[i] is ScrollRect { Enabled: true } scroll && scroll.Content is { } content && ReferenceEquals(content.SceneObject, obj))
                return group;
        return null;
    }

    /// <summary>Whether an object carries an enabled layout controller of its own (its size may come from layout).</summary>
    public static bool HasLayoutController(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController and Behaviour { Enabled: true }) return true;
        return false;
    }

    /// <summary>
    /// The children of a scroll view's content that lie in <paramref name="view"/> (window pixels), as an index
    /// range; false when the group's last arrangement cannot tell.
    /// </summary>
    public static bool TryGetRowsInView(VerticalLayoutGroup group, RectF view, out int first, out int end)
    {
        first = end = 0;
        var rect = group.SceneObject.GetComponent<RectTransform>();
        if (rect is null) return false;
        float top = rect.ScreenRect.Y;
        return group.TryGetChildrenBetween(view.Y - top, view.YMax - top, out first, out end);
    }
}
