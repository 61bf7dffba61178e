using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Screens;

/// <summary>
/// The phone editor's column: the composition area at the top exactly as tall as the video's frame at the
/// window's width (no empty band under it), the side panel filling the rest down to the music bar, and the
/// music list opening over the composition, where it covers no control. Kept up to date as the window turns
/// or is resized.
/// </summary>
public sealed class PhoneEditorLayout : Behaviour
{
    public RectTransform? Area;
    public RectTransform? SidePanel;
    public RectTransform? MusicList;
    public float LeftInset;
    public float MusicBarHeight;
    public float VideoAspect = 16f / 9f;

    /// <summary>Gap kept around the music list inside the composition area.</summary>
    public const float ListMargin = 8;

    private Vector2 _laidOutFor;

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        var size = World.ScreenSize;
        if (size.X <= 0 || size.Y <= 0 || VideoAspect <= 0 || size == _laidOutFor) return;
        _laidOutFor = size;
        float width = MathF.Max(1, size.X - LeftInset);
        float height = MathF.Min(width / VideoAspect, MathF.Max(1, size.Y - MusicBarHeight) * 0.6f);
        if (Area.IsAlive()) Area.Anchor(Vector2.Zero, new Vector2(1, 0), new Vector2(LeftInset, 0), new Vector2(0, height));
        if (SidePanel.IsAlive()) SidePanel.Anchor(Vector2.Zero, Vector2.One, new Vector2(LeftInset, height), new Vector2(0, -MusicBarHeight));
        if (MusicList.IsAlive())
            MusicList.Anchor(Vector2.Zero, new Vector2(1, 0), new Vector2(LeftInset + ListMargin, ListMargin), new Vector2(-ListMargin, height - ListMargin));
    }
}
