/*
 * Resizes the RectTransform on its scene object to a fixed width-to-height ratio. A layout pass
 * enters through ILayoutController, which forwards to Apply; that derives one side from the other,
 * or both from the parent. Setters only store, so changes show at the next Apply.
 */
using System.Numerics;

namespace Orvanta.Engine;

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
        // A zero ratio would divide by zero below, so the rectangle stays as it is.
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
                // True keeps the parent's height and derives the width; false does the reverse.
                // For a 200×100 parent and ratio 1, FitInParent gives 100×100 and EnvelopeParent
                // 200×200.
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
