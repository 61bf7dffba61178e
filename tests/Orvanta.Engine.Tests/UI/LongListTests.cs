/*
 * Builds a canvas with a 200-high scroll view over 500 buttons stacked by a vertical layout group,
 * and checks which rows reach the UI's item list as the view scrolls or rows change. The
 * constructor builds the scene and steps the host once, so each test starts with a finished
 * layout. Tests then change the scene or the scroll offset and step again before they read the
 * list, the rectangles or the recorded clicks.
 */
using System.Numerics;

namespace Orvanta.Engine.Tests.UI;

/// <summary>A scroll view over a long list: only rows in view are laid out and listed, and scrolling brings others in.</summary>
public sealed class LongListTests : IDisposable
{
    private const float RowHeight = 30, Spacing = 4, ViewHeight = 200;
    private readonly HeadlessHost _host = new();
    private readonly ScrollRect _view;
    private readonly SceneObject _content;
    private readonly List<Button> _rows = new();
    private readonly List<int> _clicked = new();

    public LongListTests()
    {
        var world = _host.World;
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<Canvas>();
        var viewObj = world.CreateObject("View", canvas.Transform);
        viewObj.AddComponent<RectTransform>().SetRect(0, 100, 300, ViewHeight);
        _view = viewObj.AddComponent<ScrollRect>();
        _content = world.CreateObject("Content", viewObj.Transform);
        // Height starts at 0 because the group's FitHeight sets it from the rows; the first test
        // checks the result, 500 × 30 + 499 × 4 = 16996.
        var contentRect = _content.AddComponent<RectTransform>().SetRect(0, 0, 300, 0);
        var group = _content.AddComponent<VerticalLayoutGroup>();
        group.Spacing = Spacing;
        group.FitHeight = true;
        _view.Content = contentRect;
        for (int i = 0; i < 500; i++) AddRow(i);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A row button with a square badge kept by an aspect-ratio fitter (a layout that runs only while the row is laid out).</summary>
    private void AddRow(int index)
    {
        var row = _host.World.CreateObject("Row" + index, _content.Transform);
        row.AddComponent<RectTransform>().SetRect(0, 0, 300, RowHeight);
        row.AddComponent<LayoutElement>().MinHeight = RowHeight;
        row.AddComponent<Image>();
        var button = row.AddComponent<Button>();
        // index is this call's own parameter, so each handler records its own row rather than the
        // last value of the loop.
        button.Clicked += () => _clicked.Add(index);
        var badge = _host.World.CreateObject("Badge", row.Transform);
        badge.AddComponent<RectTransform>().Stretch();
        badge.AddComponent<AspectRatioFitter>().AspectRatio = 1;
        badge.AddComponent<Image>().RaycastTarget = false;
        _rows.Add(button);
    }

    private bool Listed(Component control) => _host.World.UI.Items.Any(item => ReferenceEquals(item.Element.SceneObject, control.SceneObject));

    private static float TopOf(int index) => index * (RowHeight + Spacing);

    /// <summary>
    /// Move, press and release each get a frame of their own, so the pointer is already over the
    /// row when the button goes down.
    /// </summary>
    private void Click(Vector2 at)
    {
        _host.Input.ReportPointer(at);
        _host.Step();
        _host.Input.ReportButton(PointerButton.Primary, true);
        _host.Step();
        _host.Input.ReportButton(PointerButton.Primary, false);
        _host.Step();
    }

    [Fact]
    public void Rows_out_of_view_are_not_listed_and_rows_scrolled_into_view_are_drawn_and_clickable()
    {
        Assert.True(Listed(_rows[0]));
        Assert.True(Listed(_rows[5]));
        Assert.False(Listed(_rows[6]), "row 6 starts below the view");
        Assert.False(Listed(_rows[300]));
        Assert.Equal(500 * RowHeight + 499 * Spacing, _content.GetComponent<RectTransform>()!.Height, 2);

        // The offset becomes 10190: row 299 spans 10166 to 10196 and shows its last 6 units, while
        // row 300 starts at 10200, 10 below the view's top at 100, hence 110.
        _view.ScrollTo(TopOf(300) - 10);
        _host.Step();
        Assert.False(Listed(_rows[0]));
        Assert.True(Listed(_rows[299]), "row 299 still shows its lower edge");
        Assert.True(Listed(_rows[300]));
        var rect = _rows[300].ScreenRect;
        Assert.Equal(110, rect.Y, 2);
        // Laid out once in view: its badge is fitted to a square of the row's height.
        var badge = _rows[300].Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(RowHeight, badge.Width, 2);

        Click(rect.Center);
        Assert.Equal([300], _clicked);
    }

    [Fact]
    public void A_row_that_grows_moves_the_rows_below_it_in_and_out_of_view()
    {
        // Row 3 now starts at 68 + 150 + 4 = 222 in the content, which is 322 on screen, past the
        // view's bottom at 300.
        _rows[2].GetComponent<LayoutElement>()!.MinHeight = 150;
        _host.Step();
        Assert.Equal(TopOf(2) + 150 + Spacing + 100, _rows[3].ScreenRect.Y, 2);
        Assert.False(Listed(_rows[4]), "row 4 was pushed below the view");

        // An inactive row gives up its place and its spacing, so row 3 takes the top at 68 and row
        // 6 moves up from 204 to 170, inside the 200-high view.
        _rows[2].SceneObject.SetActive(false);
        _host.Step();
        Assert.Equal(TopOf(2) + 100, _rows[3].ScreenRect.Y, 2);
        Assert.True(Listed(_rows[6]));
        Click(_rows[6].ScreenRect.Center);
        Assert.Equal([6], _clicked);
    }

    [Fact]
    public void A_shown_child_the_group_does_not_place_lists_every_row()
    {
        // Row 300 lies far below the unscrolled view, so its being listed shows that rows are no
        // longer left out anywhere in the group, not just that row 400 is shown.
        _rows[400].GetComponent<LayoutElement>()!.IgnoreLayout = true;
        _host.Step();
        Assert.True(Listed(_rows[400]));
        Assert.True(Listed(_rows[300]), "with a child anywhere, no row is left out");
    }

    [Fact]
    public void A_scenario_click_on_a_row_out_of_view_says_so_and_finds_it_once_scrolled_to()
    {
        var player = new ScriptPlayer(_host.World, Array.Empty<string>());
        var refused = Assert.Throws<ScriptException>(() => player.ClickPoint("Row300"));
        Assert.Contains("scrolled out of view", refused.Message);

        _view.ScrollTo(TopOf(300));
        _host.Step();
        Assert.Equal(_rows[300].ScreenRect.Center, player.ClickPoint("Row300"));
    }
}
