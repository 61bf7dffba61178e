using System.Numerics;
using ImGuiNET;

namespace Orvanta.Engine;

/// <summary>
/// The whole text of a shortened label, shown in a small box by the pointer once it has rested on the
/// label for a moment. The painter offers every label it shortens; the one under the pointer wins.
/// </summary>
internal sealed class LabelTooltip
{
    private const double RestSeconds = 0.5;
    private string? _offered;
    private float _offeredSize;
    private string? _resting;
    private double _restSince;
    private Vector2 _pointer;

    public void BeginFrame(Vector2 pointer)
    {
        _pointer = pointer;
        _offered = null;
    }

    public void Offer(string text, RectF box, float size)
    {
        if (!box.Contains(_pointer)) return;
        _offered = text;
        _offeredSize = size;
    }

    public void Paint(ImDrawListPtr dl, ImGuiBridge bridge, Vector2 pointer, double time)
    {
        if (!ReferenceEquals(_offered, _resting) && _offered != _resting)
        {
            _resting = _offered;
            _restSince = time;
        }
        if (_resting is null || time - _restSince < RestSeconds) return;
        float size = MathF.Max(13, MathF.Min(_offeredSize, 16));
        var measured = bridge.MeasureText(_resting, size);
        var display = ImGui.GetIO().DisplaySize;
        var min = new Vector2(pointer.X + 12, pointer.Y + 18);
        var max = min + measured + new Vector2(16, 10);
        if (max.X > display.X) { min.X -= max.X - display.X; max.X = display.X; }
        if (min.X < 0) min.X = 0;
        if (max.Y > display.Y) { float up = max.Y - min.Y + 24; min.Y -= up; max.Y -= up; }
        dl.PushClipRectFullScreen();
        dl.AddRectFilled(min, max, UIPainter.Pack(new Color(0.12f, 0.10f, 0.29f, 0.97f)), 6);
        dl.AddRect(min, max, UIPainter.Pack(new Color(1, 1, 1, 0.16f)), 6);
        dl.AddText(bridge.FontFor(size), size, new Vector2(MathF.Round(min.X + 8), MathF.Round(min.Y + 5)), UIPainter.Pack(Color.White), _resting);
        dl.PopClipRect();
    }
}
