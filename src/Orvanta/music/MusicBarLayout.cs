using Orvanta.Engine;

namespace Orvanta.Music;

/// <summary>
/// Shares the desktop music bar's width between the labels, the slider and the time, so the slider keeps
/// a usable length in any window: as the bar narrows the labels shorten first (down to a few words), then
/// the time steps aside, and only then does the slider shrink below its least length.
/// </summary>
public sealed class MusicBarLayout : Behaviour, ILayoutController
{
    /// <summary>Where the labels start: after the transport and list buttons.</summary>
    public const float LabelsLeft = 276;
    public const float LabelsMax = 216, LabelsMin = 72;
    public const float SliderMin = 160;
    /// <summary>Room the percentage takes at the bar's end, with the gap before it.</summary>
    public const float PercentRoom = 80;
    /// <summary>Room the time takes before the percentage, with the gaps around it.</summary>
    public const float TimeRoom = 156;
    private const float Gap = 12;

    public Text? NameLabel;
    public Text? InfoLabel;
    public Text? TimeLabel;
    public Slider? Slider;

    /// <summary>How a bar of <paramref name="width"/> is shared: the labels' width, whether the time shows, and the slider's ends.</summary>
    public static (float Labels, bool Time, float SliderLeft, float SliderRight) Share(float width)
    {
        float withoutTime = width - PercentRoom - LabelsLeft;
        bool time = withoutTime - TimeRoom - Gap - SliderMin >= LabelsMin;
        float span = time ? withoutTime - TimeRoom : withoutTime;
        float labels = Math.Clamp(span - Gap - SliderMin, LabelsMin, LabelsMax);
        float left = LabelsLeft + labels + Gap;
        return (labels, time, left, LabelsLeft + span);
    }

    public void ApplyLayout()
    {
        if (GetComponent<RectTransform>() is not { } bar) return;
        float width = bar.Width;
        var (labels, time, left, right) = Share(width);
        SetRight(NameLabel, LabelsLeft + labels);
        SetRight(InfoLabel, LabelsLeft + labels);
        if (TimeLabel.IsAlive() && TimeLabel.SceneObject.ActiveSelf != time) TimeLabel.SceneObject.SetActive(time);
        if (Slider.IsAlive() && Slider.SceneObject.GetComponent<RectTransform>() is { } s)
        {
            // The slider stretches with the bar: its right end is kept from the bar's right edge.
            if (s.OffsetMin.X != left) s.OffsetMin = new System.Numerics.Vector2(left, s.OffsetMin.Y);
            if (s.OffsetMax.X != right - width) s.OffsetMax = new System.Numerics.Vector2(right - width, s.OffsetMax.Y);
        }
    }

    // The labels are anchored at the bar's left edge, so their right end is an offset from it.
    private static void SetRight(Text? label, float x)
    {
        if (!label.IsAlive()) return;
        var r = label.Rect;
        if (r.OffsetMax.X != x) r.OffsetMax = new System.Numerics.Vector2(x, r.OffsetMax.Y);
    }
}
