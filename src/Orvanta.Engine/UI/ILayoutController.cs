namespace Orvanta.Engine;

/// <summary>
/// A component that sizes or arranges its control when the control tree is laid out (once a frame, before
/// drawing and hit testing). Trees are laid out children first, so a parent sees its children's sizes;
/// on one object the controllers run by <see cref="LayoutPass"/>, then in component order.
/// </summary>
public interface ILayoutController
{
    /// <summary>The last pass there is: controllers that follow the others' sizes (a scroll view keeping its offset in range).</summary>
    const int LastPass = 1;

    /// <summary>0 for controllers that size and arrange, <see cref="LastPass"/> for those that follow the result.</summary>
    int LayoutPass => 0;

    void ApplyLayout();
}
