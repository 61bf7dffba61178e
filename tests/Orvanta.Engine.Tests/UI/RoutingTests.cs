/*
 * Checks pointer routing to an open pop-up and the order in which layout components run, using
 * small controls and layout components defined here. Menu registers itself through UI.SetOpenPopup
 * when clicked and logs the pointer calls it gets, while Counter counts the clicks that reach an
 * ordinary control. Pointer tests build controls with Control, step once to lay them out, then
 * send input through Click; the layout test calls UpdateLayout itself.
 */
using System.Numerics;

namespace Orvanta.Engine.Tests.UI;

/// <summary>How the interface hands the pointer to pop-ups and lays out with any layout component.</summary>
public sealed class RoutingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A pop-up of its own kind (not a drop-down): a 100×100 square below its owner that records what reached it.</summary>
    private sealed class Menu : Selectable, IPointerClickHandler, IPointerPopup
    {
        public readonly List<string> Seen = new();
        public bool Open;
        public UIBehaviour Owner => this;
        /// <summary>
        /// Starts at the owner's lower edge: a menu at 0, 0 with size 100 × 30 covers y 30 to 130.
        /// It follows ScreenRect, so the owner must be laid out first.
        /// </summary>
        public RectF Square => new(ScreenRect.X, ScreenRect.YMax, 100, 100);
        public bool PopupContains(Vector2 point) => Open && Square.Contains(point);
        public void PopupPointerDown(Vector2 point) => Seen.Add($"down {point.X}");
        public void PopupPointerUp(Vector2 point) => Seen.Add($"up {point.X}");
        public void PopupScroll(Vector2 delta) => Seen.Add($"scroll {delta.Y}");
        /// <summary>
        /// Open and the UI's reference must be cleared together; otherwise the UI would still hold
        /// a closed pop-up, or an open one would no longer be registered.
        /// </summary>
        public void ClosePopup() { Open = false; Seen.Add("closed"); UI.SetOpenPopup(null); }
        public void OnPointerClick(PointerEventData e)
        {
            if (Open) { ClosePopup(); return; }
            Open = true;
            UI.SetOpenPopup(this);
        }
    }

    private sealed class Counter : Selectable, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEventData e) => Clicks++;
    }

    private T Control<T>(string name, float x, float y, float w, float h) where T : Component, new()
    {
        var obj = _host.World.CreateObject(name);
        obj.AddComponent<RectTransform>().SetRect(x, y, w, h);
        obj.AddComponent<Image>();
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Position and button are reported together and share one frame, so a Click takes two frames:
    /// one down, one up.
    /// </summary>
    private void Press(Vector2 at, bool down)
    {
        _host.Input.ReportPointer(at);
        _host.Input.ReportButton(PointerButton.Primary, down);
        _host.Step();
    }

    private void Click(Vector2 at)
    {
        Press(at, true);
        Press(at, false);
    }

    [Fact]
    public void An_open_pop_up_takes_the_pointer_over_it_and_a_press_elsewhere_closes_it_without_a_click()
    {
        var menu = Control<Menu>("Menu", 0, 0, 100, 30);
        var below = Control<Counter>("Below", 0, 40, 100, 50);   // under the pop-up's square (y 30..130)
        var aside = Control<Counter>("Aside", 300, 0, 100, 30);
        _host.Step();

        Click(new Vector2(50, 60));
        Assert.Equal(1, below.Clicks);                           // closed: the control below takes the click

        Click(new Vector2(50, 15));                              // opens
        Assert.Same(menu, _host.World.UI.OpenPopup);
        // The point (20, 60) lies both in the square and in Below, whose click count must stay at
        // 1.
        Click(new Vector2(20, 60));
        _host.Input.ReportScroll(new Vector2(0, -1));
        _host.Step();
        Assert.Equal(new[] { "down 20", "up 20", "scroll -1" }, menu.Seen);
        Assert.Equal(1, below.Clicks);
        Assert.True(_host.World.UI.IsPointerOverUI);

        Click(new Vector2(350, 15));                             // elsewhere: closes, and is no click there
        Assert.Equal("closed", menu.Seen[^1]);
        Assert.Null(_host.World.UI.OpenPopup);
        Assert.Equal(0, aside.Clicks);

        // The press on the owner must leave the pop-up open: had it closed first, the click that
        // follows would find Open false and open it again.
        Click(new Vector2(50, 15));
        Click(new Vector2(50, 15));                              // the owner's own click closes it
        Assert.False(menu.Open);
        Assert.Null(_host.World.UI.OpenPopup);
    }

    [Fact]
    public void Opening_a_second_pop_up_closes_the_first()
    {
        var first = Control<Menu>("First", 0, 0, 100, 30);
        var second = Control<Menu>("Second", 300, 0, 100, 30);
        _host.Step();
        Click(new Vector2(50, 15));
        Click(new Vector2(350, 15));
        // The press outside the first closes it; the second then opens on its next click.
        Assert.False(first.Open);
        Click(new Vector2(350, 15));
        Assert.True(second.Open);
        Assert.Same(second, _host.World.UI.OpenPopup);
        // Calling the handler directly skips the pointer press that would have closed second, so
        // SetOpenPopup has to close it. second's ClosePopup calls SetOpenPopup(null) on the way,
        // and first must still end up registered.
        first.OnPointerClick(new PointerEventData());
        Assert.False(second.Open);
        Assert.Same(first, _host.World.UI.OpenPopup);
    }

    /// <summary>A layout component of its own: records when it ran and what its child's width was then.</summary>
    private sealed class Recorder : Behaviour, ILayoutController
    {
        public List<string> Seen = new();
        public int Pass;
        public int LayoutPass => Pass;
        public void ApplyLayout()
        {
            var child = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<RectTransform>() : null;
            Seen.Add($"{SceneObject.Name}/{Pass}/{child?.ScreenRect.Width}");
        }
    }

    private sealed class Widen : Behaviour, ILayoutController
    {
        public void ApplyLayout() => SceneObject.GetComponent<RectTransform>()!.SetWidth(77);
    }

    [Fact]
    public void Layout_components_run_children_first_then_by_pass_and_a_disabled_one_not_at_all()
    {
        var seen = new List<string>();
        var parent = _host.World.CreateObject("Parent");
        parent.AddComponent<RectTransform>().SetRect(0, 0, 200, 200);
        // Added before the pass 0 recorder, so the expected order can only come from LayoutPass,
        // not from the order of adding.
        var late = parent.AddComponent<Recorder>();
        late.Pass = ILayoutController.LastPass;
        late.Seen = seen;
        parent.AddComponent<Recorder>().Seen = seen;
        var child = _host.World.CreateObject("Child", parent.Transform);
        child.AddComponent<RectTransform>().SetRect(0, 0, 10, 10);
        child.AddComponent<Widen>();
        var off = child.AddComponent<Recorder>();
        off.Seen = seen;
        off.Enabled = false;

        _host.World.UI.UpdateLayout();
        // The child starts 10 wide and Widen makes it 77; both parent entries showing 77 prove
        // that the child ran first. No Child entry appears because its recorder is disabled.
        Assert.Equal(new[] { "Parent/0/77", "Parent/1/77" }, seen);
    }
}
