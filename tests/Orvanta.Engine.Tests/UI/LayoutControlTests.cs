/*
 * Checks the rectangles, scroll offsets and colours that layout controls produce against values
 * worked out by hand. The layout tests build small trees with Control and need a layout pass
 * before they read a position, either a forced rebuild or a frame of the host. The scroll test
 * also sends wheel and click input through the host, while the gradient test asks for colours
 * directly and needs no frame.
 */
using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.UI;

/// <summary>The controls that place, clip or paint other controls: layout groups, scroll views, aspect fitters, gradients.</summary>
public sealed class LayoutControlTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private T Control<T>(string name, float x, float y, float w, float h, Transform? parent = null) where T : Component, new() =>
        TestControls.Make<T>(_host.World, name, x, y, w, h, parent);

    private void Click(Vector2 at) => TestControls.Click(_host, at);

    [Fact]
    public void Vertical_layout_stacks_shown_children_with_padding_spacing_and_minimum_heights()
    {
        var panel = Control<VerticalLayoutGroup>("Panel", 10, 20, 200, 400);
        panel.PaddingTop = 5;
        panel.Spacing = 4;
        panel.FitHeight = true;
        var a = Control<Image>("A", 0, 0, 50, 30, panel.Transform);
        var hidden = Control<Image>("Hidden", 0, 0, 50, 30, panel.Transform);
        var b = Control<Image>("B", 0, 0, 50, 10, panel.Transform);
        // The minimum wins over B's own height of 10.
        b.AddComponent<LayoutElement>().MinHeight = 40;
        hidden.SceneObject.SetActive(false);

        LayoutRebuilder.ForceRebuildLayoutImmediate(panel.GetComponent<RectTransform>()!);
        // A starts at 20 + 5 = 25 and is widened from 50 to the panel's 200. B follows at 25 + 30
        // + 4 = 59, as the hidden child takes neither height nor spacing.
        Assert.Equal(new RectF(10, 25, 200, 30), a.ScreenRect);
        Assert.Equal(new RectF(10, 59, 200, 40), b.ScreenRect);
        Assert.Equal(5 + 30 + 4 + 40, panel.GetComponent<RectTransform>()!.Height, 3);

        hidden.SceneObject.SetActive(true);
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel.GetComponent<RectTransform>()!);
        // Once shown, the middle child takes 30 and one more spacing of 4, which moves B from 59
        // to 93.
        Assert.Equal(93, b.ScreenRect.Y, 3);
    }

    [Fact]
    public void Scroll_view_moves_its_content_with_the_wheel_and_clips_hits_to_its_window()
    {
        var view = Control<ScrollRect>("View", 0, 0, 100, 100);
        var content = _host.World.CreateObject("Content", view.Transform);
        var contentRect = content.AddComponent<RectTransform>().SetRect(0, 0, 100, 0);
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.FitHeight = true;
        view.Content = contentRect;
        var buttons = new List<Button>();
        int lastClicked = -1;
        for (int i = 0; i < 5; i++)
        {
            var b = Control<Button>("Item" + i, 0, 0, 100, 50, content.Transform);
            b.AddComponent<Image>();
            // A copy for each pass: the handlers would otherwise share the loop variable and
            // report 5.
            int index = i;
            b.Clicked += () => lastClicked = index;
            buttons.Add(b);
        }
        _host.Step();
        // Five items of 50 make the content 250 high, and the window shows 100 of it.
        Assert.Equal(150, view.MaxScroll, 3);

        // Item 2 lies below the window: a click there reaches nothing.
        Click(new Vector2(50, 125));
        Assert.Equal(-1, lastClicked);

        _host.Input.ReportPointer(new Vector2(50, 50));
        _host.Input.ReportScroll(new Vector2(0, -2));
        _host.Step();
        // The wheel moves 40 per unit. At offset 80 the window point y = 75 is y = 155 in the
        // content, inside item 3, which runs from 150 to 200.
        Assert.Equal(80, view.ScrollOffset, 3);
        Click(new Vector2(50, 75));
        Assert.Equal(3, lastClicked);
    }

    /// <summary>
    /// The ratio is width over height and the parent is 200 square. Fitting a ratio of 2 gives 200
    /// by 100, centred 50 down; covering gives 400 by 200, hanging over by 100 on each side.
    /// </summary>
    [Theory]
    [InlineData(AspectMode.FitInParent, 2f, 0f, 50f, 200f, 100f)]
    [InlineData(AspectMode.EnvelopeParent, 2f, -100f, 0f, 400f, 200f)]
    [InlineData(AspectMode.FitInParent, 0.5f, 50f, 0f, 100f, 200f)]
    public void Aspect_ratio_fitter_fits_or_covers_its_parent(AspectMode mode, float ratio, float x, float y, float w, float h)
    {
        var parent = Control<Image>("Parent", 0, 0, 200, 200);
        var child = Control<AspectRatioFitter>("Child", 0, 0, 10, 10, parent.Transform);
        child.AspectMode = mode;
        child.AspectRatio = ratio;
        _host.Step();
        Assert.Equal(new RectF(x, y, w, h), child.SceneObject.GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void Gradient_blends_bottom_to_top_and_left_to_right_with_offsets_clamped()
    {
        var gradient = _host.World.CreateObject("G").AddComponent<UIGradient>();
        gradient.Top = Color.FromHex("#FF0000");
        gradient.Bottom = Color.FromHex("#0000FF");
        Assert.Equal("#FF0000", gradient.At(0.3f, 1).ToHex());
        Assert.Equal("#0000FF", gradient.At(0.3f, 0).ToHex());
        // The offset pushes the bottom edge far past the top, and clamping holds it at the pure
        // top colour.
        gradient.VerticalOffset = 2;
        Assert.Equal("#FF0000", gradient.At(0, 0).ToHex());
        gradient.VerticalOffset = 0;
        gradient.Right = Color.Black;
        // With Right black, the right edge is black even at the top.
        Assert.Equal("#000000", gradient.At(1, 1).ToHex());
    }
}
