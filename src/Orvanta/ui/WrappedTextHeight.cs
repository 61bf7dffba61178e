using Orvanta.Engine;

namespace Orvanta.Ui;

/// <summary>
/// Gives a wrapping label in a list the height of its lines at its width, so the list (a scrolling
/// view's content) grows with the text and scrolls where the text is longer than the view.
/// </summary>
public sealed class WrappedTextHeight : Behaviour, ILayoutController
{
    /// <summary>The least height the label keeps, also while its text is short or empty.</summary>
    public float AtLeast;

    private string? _measured;
    private float _width = -1;

    public void ApplyLayout()
    {
        if (GetComponent<Text>() is not { } text || GetComponent<LayoutElement>() is not { } element) return;
        // Children are laid out before their list, so the width to measure at is the one the list gives
        // its rows (its own less its padding), not the one this row had before.
        float width = text.Rect.Width;
        if (Transform.Parent?.SceneObject is { } list && list.GetComponent<VerticalLayoutGroup>() is { } group && list.GetComponent<RectTransform>() is { } listRect)
            width = listRect.ScreenRect.Width - group.PaddingLeft - group.PaddingRight;
        if (ReferenceEquals(_measured, text.Value) && width == _width) return;
        _measured = text.Value;
        _width = width;
        element.MinHeight = MathF.Max(AtLeast, TextHeights.Preferred(text, width));
    }
}
