using System.Numerics;

namespace Orvanta.Engine;

/// <summary>
/// The rectangle of a control in window pixels (x right, y down), placed in its parent control's rectangle
/// (or the window, or the camera's picture for a background canvas): the anchors are fractions of the
/// parent, the offsets pixels added to the anchored corners. A fixed rectangle has both anchors at the same point.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; }
    public Vector2 AnchorMax { get; set; }
    /// <summary>Pixels added to the top-left corner.</summary>
    public Vector2 OffsetMin { get; set; }
    /// <summary>Pixels added to the bottom-right corner.</summary>
    public Vector2 OffsetMax { get; set; } = new(100, 30);

    /// <summary>A fixed rectangle: (x, y) of its top-left corner in the parent, width and height.</summary>
    public RectTransform SetRect(float x, float y, float width, float height)
    {
        AnchorMin = AnchorMax = Vector2.Zero;
        OffsetMin = new Vector2(x, y);
        OffsetMax = new Vector2(x + width, y + height);
        return this;
    }

    /// <summary>Fills the parent less the given margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>Anchors to fractions of the parent and adds pixel margins to that area.</summary>
    public RectTransform Anchor(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        OffsetMin = offsetMin;
        OffsetMax = offsetMax;
        return this;
    }

    /// <summary>Width and height beyond the anchored area (the whole size when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => OffsetMax - OffsetMin;
        set => OffsetMax = OffsetMin + value;
    }

    /// <summary>The rectangle this control is placed in: its nearest parent control's, else the canvas's root area.</summary>
    public RectF ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var rect = t.SceneObject.GetComponent<RectTransform>();
                if (rect is not null) return rect.ScreenRect;
            }
            var canvas = SceneObject.GetComponent<Canvas>();
            return canvas?.RootRect ?? new RectF(0, 0, World.ScreenSize.X, World.ScreenSize.Y);
        }
    }

    /// <summary>The rectangle in window pixels.</summary>
    public RectF ScreenRect
    {
        get
        {
            var parent = ParentRect;
            float x0 = parent.X + parent.Width * AnchorMin.X + OffsetMin.X;
            float y0 = parent.Y + parent.Height * AnchorMin.Y + OffsetMin.Y;
            float x1 = parent.X + parent.Width * AnchorMax.X + OffsetMax.X;
            float y1 = parent.Y + parent.Height * AnchorMax.Y + OffsetMax.Y;
            return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
    }

    /// <summary>Current height in pixels.</summary>
    public float Height => ScreenRect.Height;
    public float Width => ScreenRect.Width;

    /// <summary>Sets the height, keeping the top edge.</summary>
    public void SetHeight(float height)
    {
        var parentHeight = ParentRect.Height;
        OffsetMax = new Vector2(OffsetMax.X, OffsetMin.Y + parentHeight * (AnchorMin.Y - AnchorMax.Y) + height);
    }

    /// <summary>Sets the width, keeping the left edge.</summary>
    public void SetWidth(float width)
    {
        var parentWidth = ParentRect.Width;
        OffsetMax = new Vector2(OffsetMin.X + parentWidth * (AnchorMin.X - AnchorMax.X) + width, OffsetMax.Y);
    }

    /// <summary>Moves the rectangle by pixels.</summary>
    public void Move(Vector2 delta)
    {
        OffsetMin += delta;
        OffsetMax += delta;
    }

    /// <summary>A window point in this rectangle's own pixels from its top-left corner.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint) => screenPoint - ScreenRect.Position;
}
