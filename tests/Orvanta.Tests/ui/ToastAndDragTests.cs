/*
 * Covers two small pieces of interface: the timed toast and the title bar that drags its window.
 * Toast tests advance the host's clock and read the text of the overlay that MakeToast creates.
 * Drag tests feed pointer and button states through the host's input, stepping after each, and
 * compare the window's screen position. A toast that ends has a null CurrentText, while its
 * overlay object remains for the next one.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Ui;

namespace Orvanta.Tests.Ui;

public sealed class ToastAndDragTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_toast_shows_for_its_length_and_a_missing_text_shows_nothing()
    {
        // Neither null nor an empty text may create the overlay, which is why the search includes
        // inactive objects.
        SimpleToast.MakeToast(_host.World, null, SimpleToast.ToastLength.LENGTH_LONG);
        SimpleToast.MakeToast(_host.World, "", SimpleToast.ToastLength.LENGTH_LONG);
        Assert.Null(_host.World.FindObjectOfType<ToastOverlay>(includeInactive: true));

        SimpleToast.MakeToast(_host.World, "Loading audio file...", SimpleToast.ToastLength.LENGTH_SHORT);
        var toast = _host.World.FindObjectOfType<ToastOverlay>(includeInactive: true)!;
        Assert.Equal("Loading audio file...", toast.CurrentText);
        // Stops 0.1 seconds before the end; the next advance of 0.2 goes 0.1 past it, so both
        // sides of the limit are tested.
        _host.Advance(SimpleToast.ShortSeconds - 0.1);
        Assert.NotNull(toast.CurrentText);
        _host.Advance(0.2);
        Assert.Null(toast.CurrentText);

        SimpleToast.MakeToast(_host.World, "Long one", SimpleToast.ToastLength.LENGTH_LONG);
        // Past the short length, so the text is gone by now if the long setting is ignored. The
        // overlay found earlier is used again for this toast.
        _host.Advance(SimpleToast.ShortSeconds + 0.5);
        Assert.Equal("Long one", toast.CurrentText);
        _host.Advance(SimpleToast.LongSeconds);
        Assert.Null(toast.CurrentText);
    }

    /// <summary>
    /// Builds a 200 by 150 window at (40, 30) inside a parent at (100, 50), which puts its corner
    /// at (140, 80) on screen, with a title bar 24 high along its top. The step at the end lets the
    /// new components start before input arrives.
    /// </summary>
    private (RectTransform Panel, DragTitleBar Bar) Panel()
    {
        var world = _host.World;
        var parent = world.CreateObject("Parent");
        parent.AddComponent<RectTransform>().SetRect(100, 50, 600, 400);
        var panel = world.CreateObject("Window", parent.Transform);
        var rect = panel.AddComponent<RectTransform>().SetRect(40, 30, 200, 150);
        panel.AddComponent<Image>();
        // A depth other than zero, so a drag that rebuilds the position from X and Y alone would
        // be noticed.
        panel.Transform.LocalPosition = new Vector3(0, 0, 7);
        var bar = world.CreateObject("TitleBar", panel.Transform);
        bar.AddComponent<RectTransform>().SetRect(0, 0, 200, 24);
        bar.AddComponent<Image>();
        var drag = bar.AddComponent<DragTitleBar>();
        drag.dragContent = panel;
        _host.Step();
        return (rect, drag);
    }

    [Fact]
    public void Dragging_the_title_bar_moves_the_panel_one_to_one_and_keeps_the_grab_point_under_the_pointer()
    {
        var (panel, _) = Panel();
        // The point (157, 89), which is 17 right of and 9 below the window's corner and so within
        // the title bar. The offset (17, 9) must stay the same during the whole drag.
        var grab = new Vector2(100 + 40 + 17, 50 + 30 + 9);
        var offset = grab - panel.ScreenRect.Position;
        _host.Input.ReportPointer(grab);
        _host.Step();
        _host.Input.ReportButton(PointerButton.Primary, true);
        _host.Step();

        // Far outside the parent, too: no clamping.
        foreach (var to in new[] { new Vector2(300, 260), new Vector2(310.5f, 240.25f), new Vector2(900, 700), new Vector2(5, 3) })
        {
            _host.Input.ReportPointer(to);
            _host.Step();
            // For the first target, (300, 260), the corner must be at (283, 251). The comparison
            // is exact, so errors may not build up from one move to the next.
            Assert.Equal(to - offset, panel.ScreenRect.Position);
            Assert.Equal(new Vector2(200, 150), new Vector2(panel.Width, panel.Height));
            Assert.Equal(7, panel.Transform.LocalPosition.Z);
        }
        _host.Input.ReportButton(PointerButton.Primary, false);
        _host.Step();
        // After the release the pointer moves on alone. The window stays where the last target,
        // (5, 3), left it: at (-12, -6), partly off screen.
        _host.Input.ReportPointer(new Vector2(600, 600));
        _host.Step();
        Assert.Equal(new Vector2(5, 3) - offset, panel.ScreenRect.Position);
    }

    [Fact]
    public void Without_a_panel_or_a_parent_rectangle_a_drag_does_nothing()
    {
        var world = _host.World;
        var loose = world.CreateObject("Loose");                 // a panel whose parent has no rectangle
        var panel = world.CreateObject("Window", loose.Transform);
        var rect = panel.AddComponent<RectTransform>().SetRect(10, 10, 100, 100);
        panel.AddComponent<Image>();
        var bar = world.CreateObject("Bar", panel.Transform);
        bar.AddComponent<RectTransform>().SetRect(0, 0, 100, 20);
        bar.AddComponent<DragTitleBar>().dragContent = panel;
        _host.Step();
        // Inside the bar, which covers X 10 to 110 and Y 10 to 30, so the press does land on it.
        // The drag still has no effect, because there is no parent rectangle to place the window
        // in, and stepping must not throw either.
        _host.Input.ReportPointer(new Vector2(20, 15));
        _host.Step();
        _host.Input.ReportButton(PointerButton.Primary, true);
        _host.Step();
        _host.Input.ReportPointer(new Vector2(200, 200));
        _host.Step();
        Assert.Equal(new Vector2(10, 10), rect.ScreenRect.Position);
    }
}
