using System.Numerics;

namespace Orvanta.Engine;

/// <summary>One control to draw, with its rectangle and the clip rectangle of the scroll views around it.</summary>
public readonly record struct UIDrawItem(UIBehaviour Element, RectF Rect, RectF Clip, Canvas? Canvas)
{
    /// <summary>Whether the control lies on a camera's background canvas (drawn with the scene, never hit).</summary>
    public bool IsBackground => Canvas is { IsBackground: true };
}

/// <summary>
/// The user interface of a world: once a frame (called by the host before drawing) it lays out every
/// control tree, lists the shown controls in drawing order, and hands the pointer and the keyboard to them:
/// the topmost control under the pointer gets the press, its nearest handler on itself or a parent the
/// click, drag and wheel. Hidden controls are not listed, so they are neither drawn nor hit.
/// </summary>
public sealed class UISystem
{
    private readonly World _world;
    private readonly List<UIDrawItem> _items = new(512);
    private readonly List<UIDrawItem> _shown = new(512);
    private readonly List<SceneObject> _roots = new(32);
    private readonly List<SceneObject> _treeRoots = new(32);
    private int _rootsVersion = -1;
    private readonly PointerEventData _event = new();
    private SceneObject? _pressObject;
    private IPointerClickHandler? _clickTarget;
    private IDragHandler? _dragTarget;
    private IPointerUpHandler? _upTarget;
    private Selectable? _pressed;
    private Selectable? _hovered;
    private InputField? _focused;
    private IPointerPopup? _openPopup;
    private IPointerPopup? _pressOnPopup;
    private UIBehaviour? _pressHit;
    private bool _processing;

    internal UISystem(World world) => _world = world;

    /// <summary>Shown controls of overlay and background canvases, bottom first, from the last update.</summary>
    public IReadOnlyList<UIDrawItem> Items => _items;
    public InputField? Focused => _focused.OrNone();
    /// <summary>The pop-up over every control that takes the pointer over it (an open drop-down list), if any.</summary>
    public IPointerPopup? OpenPopup => _openPopup is not null && _openPopup.Owner.IsAlive() ? _openPopup : null;
    public Dropdown? OpenDropdown => OpenPopup as Dropdown;
    /// <summary>Whether the pointer was over a control that takes it at the last update.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>Lays out, lists and handles input: once a frame, by the host.</summary>
    public void Process()
    {
        // A press belongs to what was under the pointer on the screen as last shown, before this frame's
        // changes: a control that this frame's work showed there takes presses from the next frame on.
        var input = _world.Input;
        _pressHit = input.GetButtonDown(PointerButton.Primary) ? PressTarget(input.PointerPosition) : null;
        // The controls own the keyboard that the rest of the app is kept from while a text box has it.
        _processing = true;
        input.KeyboardTaken = false;
        try
        {
            UpdateLayout();
            HandlePointer();
            HandleKeyboard();
        }
        finally
        {
            _processing = false;
            input.KeyboardTaken = Focused is not null;
        }
        MarkShown();
    }

    /// <summary>
    /// Keeps the controls as listed now as the screen the user sees until the next frame is shown. Listings
    /// made during a frame (a re-layout by an operation) do not change what a press lands on.
    /// </summary>
    public void MarkShown()
    {
        _shown.Clear();
        _shown.AddRange(_items);
    }

    // ---- layout and listing ----

    public void UpdateLayout()
    {
        _items.Clear();
        if (_rootsVersion != _world.TreeVersion) FindRoots();
        _roots.Clear();
        for (int i = 0; i < _treeRoots.Count; i++)
            if (_treeRoots[i].ActiveInHierarchy && !_treeRoots[i].IsDestroyed) _roots.Add(_treeRoots[i]);
        // Background canvases first, then overlays by sorting order; equal orders keep their order.
        for (int i = 1; i < _roots.Count; i++)
        {
            var item = _roots[i];
            int key = SortKey(item);
            int j = i - 1;
            while (j >= 0 && SortKey(_roots[j]) > key) { _roots[j + 1] = _roots[j]; j--; }
            _roots[j + 1] = item;
        }
        for (int i = 0; i < _roots.Count; i++)
        {
            Layout(_roots[i]);
            var canvas = _roots[i].GetComponent<Canvas>();
            var screenRect = new RectF(0, 0, _world.ScreenSize.X, _world.ScreenSize.Y);
            List(_roots[i], canvas, screenRect);
        }
    }

    private static int SortKey(SceneObject root)
    {
        var canvas = root.GetComponent<Canvas>();
        if (canvas is null) return 0;
        return canvas.IsBackground ? int.MinValue : canvas.SortingOrder;
    }

    // The tree is walked for its control roots only when its shape changed since the last walk, not every
    // frame: the scene can hold thousands of objects (bars) that are not controls. Hidden ones are kept
    // and passed over each frame, so showing or hiding a subtree needs no new walk.
    private void FindRoots()
    {
        _treeRoots.Clear();
        var screens = _world.Screens.Loaded;
        for (int s = 0; s < screens.Count; s++)
        {
            var roots = screens[s].RootList;
            for (int i = 0; i < roots.Count; i++) CollectRoots(roots[i]);
        }
        _rootsVersion = _world.TreeVersion;
    }

    private void CollectRoots(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.GetComponent<RectTransform>() is not null)
        {
            _treeRoots.Add(obj);
            return;
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CollectRoots(children[i].SceneObject);
    }

    /// <summary>
    /// Lays out a control tree: children before parents, so a fitted content knows its children's heights.
    /// The rows of a scroll view's list are laid out only once they are in view (see <see cref="ScrollContent"/>).
    /// </summary>
    internal static void Layout(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var children = obj.Transform.ChildList;
        var stack = ScrollContent.StackOf(obj);
        for (int i = 0; i < children.Count; i++)
            if (stack is null || ScrollContent.HasLayoutController(children[i].SceneObject)) Layout(children[i].SceneObject);
        ApplyControllers(obj);
        if (stack is null) return;
        var view = obj.Transform.Parent!.SceneObject.GetComponent<RectTransform>()?.ScreenRect;
        int first = 0, end = children.Count;
        if (view is { } v && ScrollContent.TryGetRowsInView(stack, v, out int from, out int to)) (first, end) = (from, to);
        for (int i = first; i < end; i++)
            if (!ScrollContent.HasLayoutController(children[i].SceneObject)) Layout(children[i].SceneObject);
    }

    private static void ApplyControllers(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (int pass = 0; pass <= ILayoutController.LastPass; pass++)
            for (int i = 0; i < components.Count; i++)
                if (components[i] is ILayoutController controller and Behaviour { Enabled: true } && controller.LayoutPass == pass)
                    controller.ApplyLayout();
    }

    private void List(SceneObject obj, Canvas? canvas, RectF clip)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var rectTransform = obj.GetComponent<RectTransform>();
        RectF rect = rectTransform?.ScreenRect ?? clip;
        var components = obj.ComponentList;
        RectF childClip = clip;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UIBehaviour ui || !ui.IsActiveAndEnabled) continue;
            _items.Add(new UIDrawItem(ui, rect, clip, canvas));
            if (ui is ScrollRect) childClip = clip.Intersect(rect);
        }
        var children = obj.Transform.ChildList;
        int first = 0, end = children.Count;
        // Rows of a long list outside the scroll view are neither drawn nor hit: they are not listed.
        if (ScrollContent.StackOf(obj) is { } stack && ScrollContent.TryGetRowsInView(stack, childClip, out int from, out int to)) (first, end) = (from, to);
        for (int i = first; i < end; i++) List(children[i].SceneObject, canvas, childClip);
    }

    // ---- pointer ----

    /// <summary>The topmost shown control under a window point that the pointer can hit, if any.</summary>
    public UIBehaviour? HitTest(Vector2 point)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.IsBackground) continue;
            if (!item.Element.RaycastTarget || !item.Element.IsActiveAndEnabled) continue;
            if (item.Rect.Contains(point) && item.Clip.Contains(point)) return item.Element;
        }
        return null;
    }

    /// <summary>
    /// The control a press at a point belongs to on the screen as last shown: the topmost one there that
    /// takes the pointer, or none when it has been hidden or destroyed since (the press then lands nowhere).
    /// </summary>
    private UIBehaviour? PressTarget(Vector2 point)
    {
        int i = ShownIndexAt(point);
        if (i < 0) return null;
        var element = _shown[i].Element;
        return element.IsAlive() && element.IsActiveAndEnabled ? element : null;
    }

    /// <summary>Whether a control that takes the pointer was shown at a point on the screen as last shown.</summary>
    public bool IsOverShownControl(Vector2 point) => ShownIndexAt(point) >= 0;

    private int ShownIndexAt(Vector2 point)
    {
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            var item = _shown[i];
            if (item.Canvas is { } c && c.BackgroundOf.IsAlive()) continue;
            if (item.Element.RaycastTarget && item.Rect.Contains(point) && item.Clip.Contains(point)) return i;
        }
        return -1;
    }

    private static T? HandlerFrom<T>(UIBehaviour? hit) where T : class
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T handler && components[i] is not Behaviour { IsActiveAndEnabled: false }) return handler;
        }
        return null;
    }

    private void HandlePointer()
    {
        var input = _world.Input;
        var pointer = input.PointerPosition;
        _event.Position = pointer;
        _event.Delta = input.PointerDelta;
        _event.Button = PointerButton.Primary;
        _event.ScrollDelta = input.ScrollDelta;

        var popup = OpenPopup;
        bool overList = popup is not null && popup.PopupContains(pointer);
        var hit = overList ? popup!.Owner : HitTest(pointer);
        IsPointerOverUI = hit is not null;

        var hovered = overList ? null : HandlerFrom<IPointerClickHandler>(hit) as Selectable ?? HandlerFrom<IPointerDownHandler>(hit) as Selectable;
        if (!ReferenceEquals(hovered, _hovered))
        {
            if (_hovered.IsAlive()) _hovered.IsHovered = false;
            _hovered = hovered;
            if (hovered is not null) hovered.IsHovered = true;
        }

        if (input.ScrollDelta != Vector2.Zero)
        {
            if (overList) Guard(popup!, static (p, e) => p.PopupScroll(e.ScrollDelta));
            else if (HandlerFrom<IScrollHandler>(hit) is { } scroll) Guard(scroll, static (h, e) => h.OnScroll(e));
        }

        if (input.GetButtonDown(PointerButton.Primary)) PointerDown(overList ? hit : _pressHit, popup, overList, pointer);
        else if (input.GetButton(PointerButton.Primary) && _pressObject is not null && input.PointerDelta != Vector2.Zero)
        {
            if (_pressObject.IsAlive() && _pressObject.ActiveInHierarchy && _dragTarget is not null) Guard(_dragTarget, static (h, e) => h.OnDrag(e));
        }
        if (input.GetButtonUp(PointerButton.Primary)) PointerUp(pointer);
    }

    private void PointerDown(UIBehaviour? hit, IPointerPopup? popup, bool overList, Vector2 pointer)
    {
        _event.PressPosition = pointer;
        _pressOnPopup = null;
        if (popup is not null)
        {
            if (overList)
            {
                _pressOnPopup = popup;
                Guard(popup, static (p, e) => p.PopupPointerDown(e.Position));
                return;
            }
            // A press outside the pop-up closes it; on the pop-up's own control the click closes it instead.
            if (!ReferenceEquals(HandlerFrom<IPointerClickHandler>(hit), popup.Owner))
            {
                popup.ClosePopup();
                ClearPress();
                return;
            }
        }
        _pressObject = hit?.SceneObject;
        _event.PointerPress = _pressObject;
        _clickTarget = HandlerFrom<IPointerClickHandler>(hit);
        _dragTarget = HandlerFrom<IDragHandler>(hit);
        _upTarget = HandlerFrom<IPointerUpHandler>(hit);
        if (_focused.IsAlive() && !ReferenceEquals(_clickTarget, _focused)) Focus(null);
        _pressed = _clickTarget as Selectable ?? HandlerFrom<IPointerDownHandler>(hit) as Selectable;
        if (_pressed is { AcceptsInput: true }) _pressed.IsPressed = true;
        else _pressed = null;
        if (HandlerFrom<IPointerDownHandler>(hit) is { } down) Guard(down, static (h, e) => h.OnPointerDown(e));
    }

    private void PointerUp(Vector2 pointer)
    {
        if (_pressOnPopup is { } pressed)
        {
            _pressOnPopup = null;
            if (ReferenceEquals(OpenPopup, pressed) && pressed.PopupContains(pointer)) Guard(pressed, static (p, e) => p.PopupPointerUp(e.Position));
            return;
        }
        var press = _pressObject;
        var click = _clickTarget;
        var up = _upTarget;
        ClearPress();
        if (!press.IsAlive() || !press.ActiveInHierarchy) return;
        if (up is not null) Guard(up, static (h, e) => h.OnPointerUp(e));
        if (click is not null && ReferenceEquals(HandlerFrom<IPointerClickHandler>(HitTest(pointer)), click)) Guard(click, static (h, e) => h.OnPointerClick(e));
    }

    private void ClearPress()
    {
        if (_pressed.IsAlive()) _pressed.IsPressed = false;
        _pressed = null;
        _pressObject = null;
        _clickTarget = null;
        _dragTarget = null;
        _upTarget = null;
    }

    /// <summary>Hands an event to a control; what its listeners throw is logged (tests may let it through), so one faulty handler does not stop the frame.</summary>
    private void Guard<T>(T handler, Action<T, PointerEventData> call)
    {
        try
        {
            call(handler, _event);
        }
        catch (Exception e) when (!_world.RethrowComponentExceptions)
        {
            _world.Log.Exception(e, $"a handler of \"{(handler as Component)?.SceneObject.Name}\"");
        }
    }

    // ---- keyboard ----

    private void HandleKeyboard()
    {
        var field = Focused;
        if (field is null) return;
        if (!field.AcceptsInput) { Focus(null); return; }
        Guard(field, static (f, _) => f.HandleKeys(f.World.Input, f.World.Time.UnscaledTime, f.World.UI));
    }

    private readonly MemoryClipboard _fallbackClipboard = new();

    /// <summary>The clipboard text boxes copy to and paste from: the one the host wired, else one kept in memory (a bare test world).</summary>
    public IClipboard Clipboard => _world.Services.TryGet<IClipboard>() ?? _fallbackClipboard;

    /// <summary>Gives the keyboard to a text box (or to none), ending the previous one's edit.</summary>
    public void Focus(InputField? field)
    {
        var previous = _focused;
        if (ReferenceEquals(previous, field)) return;
        _focused = field;
        if (!_processing) _world.Input.KeyboardTaken = field is not null;
        if (previous.IsAlive()) previous.SetFocused(false);
        field?.SetFocused(true);
    }

    /// <summary>Makes <paramref name="popup"/> the one open pop-up (or none), closing the one open before.</summary>
    public void SetOpenPopup(IPointerPopup? popup)
    {
        var previous = OpenPopup;
        // The one open before is closed first: its closing clears the open pop-up, which must not clear the new one.
        if (previous is not null && !ReferenceEquals(previous, popup))
        {
            _openPopup = null;
            previous.ClosePopup();
        }
        _openPopup = popup;
    }

    internal void Forget(Selectable selectable)
    {
        if (ReferenceEquals(_pressed, selectable)) ClearPress();
        if (ReferenceEquals(_hovered, selectable)) _hovered = null;
    }
}
