using Orvanta.Engine;

namespace Orvanta.Music;

/// <summary>
/// While the file name's place says why music cannot be played, the text takes both rows of the bar's
/// label area (the info row under it steps aside) in the smaller type, wrapping onto a second line
/// instead of ending in "…"; a file name puts the rows back.
/// </summary>
public sealed class MusicProblemLine : Behaviour
{
    public SelectMusic? Music;
    public Text? Info;
    public int ProblemFontSize = 12;
    private const float Margin = 5;

    private bool _shown;
    private int _nameFontSize;
    private System.Numerics.Vector2 _nameAnchorMin, _nameAnchorMax, _nameOffsetMin, _nameOffsetMax;

    protected override void LateUpdate()
    {
        if (!Music.IsAlive() || !Music.MusicFileNameLbl.IsAlive()) return;
        bool problem = Music.ShowsProblem;
        if (problem == _shown) return;
        _shown = problem;
        var name = Music.MusicFileNameLbl;
        var rect = name.Rect;
        if (problem)
        {
            _nameFontSize = name.FontSize;
            _nameAnchorMin = rect.AnchorMin;
            _nameAnchorMax = rect.AnchorMax;
            _nameOffsetMin = rect.OffsetMin;
            _nameOffsetMax = rect.OffsetMax;
            // Both rows and the margins around them (four lines of the smaller type), as wide as the
            // narrower of the two, so nothing beside the info row (the phone's time) is covered.
            var across = Info.IsAlive() ? Info.Rect : rect;
            float bottom = (Info.IsAlive() ? Info.Rect.OffsetMax.Y : rect.OffsetMax.Y) + Margin;
            rect.Anchor(across.AnchorMin, across.AnchorMax,
                new System.Numerics.Vector2(across.OffsetMin.X, Math.Max(0, rect.OffsetMin.Y - Margin)),
                new System.Numerics.Vector2(across.OffsetMax.X, bottom));
            name.FontSize = ProblemFontSize;
            name.Wrap = true;
            name.Alignment = TextAnchor.MiddleLeft;
        }
        else
        {
            rect.Anchor(_nameAnchorMin, _nameAnchorMax, _nameOffsetMin, _nameOffsetMax);
            name.FontSize = _nameFontSize;
            name.Wrap = false;
        }
        if (Info.IsAlive()) Info.SceneObject.SetActive(!problem);
    }
}
