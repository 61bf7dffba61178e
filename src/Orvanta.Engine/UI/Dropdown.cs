namespace Orvanta.Engine;

/// <summary>One entry of a drop-down list.</summary>
public sealed class OptionData
{
    public OptionData(string text, Sprite? image = null)
    {
        Text = text;
        Image = image;
    }

    public string Text { get; set; }
    public Sprite? Image { get; set; }
}

/// <summary>
/// A drop-down list: shows the selected option's label (in <see cref="CaptionText"/> when set); a click
/// opens the list over everything, a click on an entry selects it and closes the list.
/// Setting <see cref="Value"/> to another index raises <see cref="ValueChanged"/>.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, IPointerPopup
{
    private int _value;
    private int _pressIndex = -1;

    public event Action<int>? ValueChanged;

    public List<OptionData> Options = new();
    public Text? CaptionText;
    public int FontSize { get; set; } = 16;
    public float ItemHeight { get; set; } = 26f;
    /// <summary>Most entries shown at once when open; the list scrolls for more.</summary>
    public int MaxVisibleItems { get; set; } = 8;

    public bool IsExpanded { get; private set; }
    /// <summary>First entry shown while open (scrolling).</summary>
    public int FirstVisibleItem { get; internal set; }

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    private void Set(int value, bool notify)
    {
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (value == _value) { RefreshShownValue(); return; }
        _value = value;
        RefreshShownValue();
        if (notify) ValueChanged?.Invoke(value);
    }

    /// <summary>The selected option's label, or "" without options.</summary>
    public string SelectedText => _value < Options.Count ? Options[_value].Text : "";

    public void RefreshShownValue()
    {
        if (CaptionText.IsAlive()) CaptionText.Value = SelectedText;
    }

    public void AddOptions(IEnumerable<string> labels)
    {
        foreach (var label in labels) Options.Add(new OptionData(label));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void Show()
    {
        if (!AcceptsInput || IsExpanded) return;
        IsExpanded = true;
        FirstVisibleItem = Math.Clamp(_value - MaxVisibleItems / 2, 0, Math.Max(0, Options.Count - MaxVisibleItems));
        UI.SetOpenPopup(this);
    }

    public void Hide()
    {
        if (!IsExpanded) return;
        IsExpanded = false;
        UI.SetOpenPopup(null);
    }

    /// <summary>Rectangle of the open list's entry <paramref name="index"/> (of the visible ones), in window pixels.</summary>
    public RectF ItemRect(int visibleIndex)
    {
        var rect = ScreenRect;
        int visible = Math.Min(MaxVisibleItems, Options.Count);
        float listTop = rect.YMax;
        // Open upwards when the list would leave the window.
        if (listTop + visible * ItemHeight > World.ScreenSize.Y) listTop = rect.Y - visible * ItemHeight;
        return new RectF(rect.X, listTop + visibleIndex * ItemHeight, rect.Width, ItemHeight);
    }

    public RectF ListRect
    {
        get
        {
            int visible = Math.Min(MaxVisibleItems, Options.Count);
            var first = ItemRect(0);
            return new RectF(first.X, first.Y, first.Width, visible * ItemHeight);
        }
    }

    // ---- the open list takes the pointer over it ----

    UIBehaviour IPointerPopup.Owner => this;

    public bool PopupContains(System.Numerics.Vector2 point) => IsExpanded && ListRect.Contains(point);

    private int EntryAt(System.Numerics.Vector2 point) => (int)((point.Y - ListRect.Y) / ItemHeight) + FirstVisibleItem;

    void IPointerPopup.PopupPointerDown(System.Numerics.Vector2 point) => _pressIndex = EntryAt(point);

    /// <summary>A release on the entry that was pressed selects it and closes the list.</summary>
    void IPointerPopup.PopupPointerUp(System.Numerics.Vector2 point)
    {
        int index = EntryAt(point);
        if (index != _pressIndex || index >= Options.Count) return;
        Hide();
        Value = index;
    }

    /// <summary>The wheel scrolls the entries by one a notch.</summary>
    void IPointerPopup.PopupScroll(System.Numerics.Vector2 delta) =>
        FirstVisibleItem = Math.Clamp(FirstVisibleItem - Math.Sign(delta.Y), 0, Math.Max(0, Options.Count - MaxVisibleItems));

    void IPointerPopup.ClosePopup() => Hide();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsExpanded) Hide();
        else Show();
    }

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }
}
