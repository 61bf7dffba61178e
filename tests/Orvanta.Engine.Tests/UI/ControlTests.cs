/*
 * Drives toggles, sliders, buttons, text boxes, dropdowns and colour pickers the way a user would,
 * without a window. A test places controls at pixel positions in the host's world, reports
 * pointer, key or typing input, and steps the host so that a frame handles it. Input reported
 * without a step has not yet reached the controls, so the order of reports and steps decides what
 * counts as a press, drag or click. Results are read from the control's state and from handlers
 * that record its events.
 */
using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.UI;

public sealed class ControlTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rectangles are given as left, top, width and height in pixels, with y growing downwards.
    /// </summary>
    private T Control<T>(string name, float x, float y, float w, float h, Transform? parent = null) where T : Component, new() =>
        TestControls.Make<T>(_host.World, name, x, y, w, h, parent);

    private void Click(Vector2 at) => TestControls.Click(_host, at);

    [Fact]
    public void Toggle_set_from_code_fires_its_change_once_and_not_again_for_the_same_value()
    {
        var toggle = Control<Toggle>("T", 0, 0, 20, 20);
        var seen = new List<bool>();
        toggle.ValueChanged += seen.Add;
        toggle.IsOn = true;
        toggle.IsOn = true;
        // This turns the toggle off silently, so the next assignment is a real change and must
        // fire again.
        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = true;
        // Four assignments give two events. An event from the repeated value would add a third
        // true, and one from the silent change a false.
        Assert.Equal(new[] { true, true }, seen);
    }

    [Fact]
    public void Toggle_flips_on_a_click_inside_it()
    {
        var toggle = Control<Toggle>("T", 10, 10, 20, 20);
        Click(new Vector2(15, 15));
        Assert.True(toggle.IsOn);
        // A click wrongly taken here would flip the toggle back off, so the second check catches
        // it.
        Click(new Vector2(100, 100));
        Assert.True(toggle.IsOn);
    }

    [Theory]
    [InlineData(false, 12.3f, 10f)]
    [InlineData(false, -4f, 0f)]
    [InlineData(false, 5.25f, 5.25f)]
    [InlineData(true, 5.4f, 5f)]
    [InlineData(true, 5.6f, 6f)]
    [InlineData(true, 99f, 10f)]
    public void Slider_clamps_to_its_range_and_rounds_in_whole_number_mode(bool whole, float set, float expected)
    {
        // The minimum is left at its initial value, which the case of -4 becoming 0 relies on
        // being 0.
        var slider = Control<Slider>("S", 0, 0, 100, 20);
        slider.MaxValue = 10;
        slider.WholeNumbers = whole;
        slider.Value = set;
        // In whole-number mode both rules hold together: 5.6 rounds up to 6, while 99 ends at the
        // maximum of 10.
        Assert.Equal(expected, slider.Value, 4);
    }

    // The knob (radius 8 on a 20 px slider) travels from 108 to 292 on a slider spanning 100 to 300.
    [Fact]
    public void Slider_follows_the_pointer_and_its_knob_is_grabbed_anywhere_on_it_at_every_value()
    {
        var slider = Control<Slider>("S", 100, 0, 200, 20);
        slider.MaxValue = 100;
        float last = -1;
        slider.ValueChanged += v => last = v;
        // The pointer arrives in one frame and the button goes down in the next, so the press
        // starts where the pointer already is.
        void Press(float x) { _host.Input.ReportPointer(new Vector2(x, 10)); _host.Step(); _host.Input.ReportButton(PointerButton.Primary, true); _host.Step(); }
        void MoveTo(float x) { _host.Input.ReportPointer(new Vector2(x, 10)); _host.Step(); }
        void Release() { _host.Input.ReportButton(PointerButton.Primary, false); _host.Step(); }

        // A press on the track moves the knob's centre there; dragging past the end stops at the maximum.
        Press(154);
        // The knob's centre travels 184 pixels, from 108 to 292, so 154 lies at (154 - 108) / 184
        // = 0.25 of the range, or 25.
        Assert.Equal(25f, slider.Value, 3);
        // The button is still down from Press, so this move is a drag. 400 is far past the end of
        // the travel at 292.
        MoveTo(400);
        Assert.Equal(100f, slider.Value, 3);
        Assert.Equal(100f, last, 3);
        Release();

        // At the maximum the knob's right half lies inside the slider: a press there grabs the knob
        // without moving it, and a drag moves it by the pointer's travel.
        Assert.Equal(292f, slider.KnobCentreX(slider.ScreenRect), 3);
        // The knob now covers 284 to 300, so 299 grabs it 7 pixels right of its centre, and that
        // distance has to be kept during the drag.
        Press(299);
        Assert.Equal(100f, slider.Value, 3);
        MoveTo(299 - 46);
        // 46 pixels of 184 are a quarter of the range, so 100 falls to 75. Centring the knob on
        // the pointer at 253 would give about 78.8 instead.
        Assert.Equal(75f, slider.Value, 3);
        Release();

        // At the minimum a press on the knob's left edge keeps it at the minimum.
        slider.Value = 0;
        // At the minimum the knob covers 100 to 116, so 101 is on it though left of its centre at
        // 108.
        Press(101);
        Assert.Equal(0f, slider.Value, 3);
        Release();
    }

    [Fact]
    public void A_hidden_or_disabled_button_takes_no_click_and_a_shown_one_does()
    {
        var button = Control<Button>("B", 0, 0, 50, 50);
        button.AddComponent<Image>();
        int clicks = 0;
        button.Clicked += () => clicks++;

        button.SceneObject.SetActive(false);
        Click(new Vector2(25, 25));
        Assert.Equal(0, clicks);
        // Click called from code obeys the same rule as the pointer and reports the refusal by
        // returning false.
        Assert.False(button.Click());

        button.SceneObject.SetActive(true);
        // The button is visible again, so the next click tests Interactable by itself.
        button.Interactable = false;
        Click(new Vector2(25, 25));
        Assert.Equal(0, clicks);

        button.Interactable = true;
        Click(new Vector2(25, 25));
        // Exactly one click also shows that the refused ones were dropped and not held back until
        // the button was enabled.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_click_goes_to_the_topmost_control_and_a_label_passes_it_to_its_button()
    {
        // The two buttons overlap in the square from 0 to 50, and the one created later lies on
        // top.
        var below = Control<Button>("Below", 0, 0, 100, 100);
        below.AddComponent<Image>();
        var above = Control<Button>("Above", 0, 0, 50, 50);
        above.AddComponent<Image>();
        var label = Control<Text>("Label", 0, 0, 50, 50, above.Transform);
        // As a raycast target the label itself is hit at (10, 10), so the click has to pass up to
        // its parent button.
        label.RaycastTarget = true;
        int belowClicks = 0, aboveClicks = 0;
        below.Clicked += () => belowClicks++;
        above.Clicked += () => aboveClicks++;

        Click(new Vector2(10, 10));
        // This point is outside the upper button and its label, so the lower button gets its one
        // click here.
        Click(new Vector2(80, 80));
        Assert.Equal(1, aboveClicks);
        Assert.Equal(1, belowClicks);
    }

    // A quick click or key tap goes down and up between two polls of the window: the poll finds it up,
    // but knows it went down since, and the frame sees one click or key press.
    [Fact]
    public void A_press_and_release_inside_one_frame_is_a_click_and_a_key_press()
    {
        var button = Control<Button>("B", 0, 0, 50, 50);
        button.AddComponent<Image>();
        var toggle = Control<Toggle>("T", 100, 0, 20, 20);
        int clicks = 0;
        button.Clicked += () => clicks++;
        var keys = _host.World.CreateObject("Keys").AddComponent<KeyWatch>();

        foreach (var at in new[] { new Vector2(25, 25), new Vector2(110, 10) })
        {
            // The pointer is placed in a frame of its own, so the button report that follows
            // applies to a known position.
            _host.Input.ReportPointer(at);
            _host.Step();
            // The button is up at the time of the poll, so only wentDownSince carries the click.
            // Looking at the current state alone would lose it.
            PolledInput.ReportButton(_host.Input, PointerButton.Primary, down: false, wentDownSince: true);
            _host.Step();
        }
        PolledInput.ReportKey(_host.Input, KeyCode.Enter, down: false, wentDownSince: true);
        _host.Step();
        // A second poll with no new press must leave the key released, or KeyWatch would go on
        // counting it as held.
        PolledInput.ReportKey(_host.Input, KeyCode.Enter, down: false, wentDownSince: false);
        _host.Step();

        Assert.Equal((1, true), (clicks, toggle.IsOn));
        // One press seen and no later frame with the key held: the short tap neither repeats nor
        // sticks.
        Assert.Equal((1, 0), (keys.Downs, keys.HeldAfter));
    }

    /// <summary>
    /// Counts the frames in which Enter goes down, and the later frames in which it is still held.
    /// </summary>
    private sealed class KeyWatch : Behaviour
    {
        public int Downs, HeldAfter;
        private bool _seen;

        protected override void Update()
        {
            // The else keeps the frame of the press itself out of HeldAfter, since the key may
            // rightly count as held in that frame.
            if (Input.GetKeyDown(KeyCode.Enter)) { Downs++; _seen = true; }
            else if (_seen && Input.GetKey(KeyCode.Enter)) HeldAfter++;
        }
    }

    [Fact]
    public void A_press_that_leaves_the_button_before_release_is_no_click()
    {
        var button = Control<Button>("B", 0, 0, 50, 50);
        button.AddComponent<Image>();
        int clicks = 0;
        button.Clicked += () => clicks++;
        _host.Input.ReportPointer(new Vector2(10, 10));
        _host.Input.ReportButton(PointerButton.Primary, true);
        _host.Step();
        // The pointer leaves and the button goes up in the same frame, so the release must be
        // judged at the new position and not at the old one.
        _host.Input.ReportPointer(new Vector2(200, 200));
        _host.Input.ReportButton(PointerButton.Primary, false);
        _host.Step();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Text_box_takes_typing_after_a_click_and_ends_its_edit_on_enter()
    {
        var field = Control<InputField>("Field", 0, 0, 100, 30);
        field.ContentType = InputContentType.IntegerNumber;
        var changes = new List<string>();
        string? ended = null;
        field.ValueChanged += changes.Add;
        field.EndEdit += t => ended = t;

        // Typed before the box has focus, so it must be dropped. If it were kept for later, the
        // text below would also contain the 5.
        _host.Input.ReportTyped("5");
        _host.Step();
        Assert.Equal("", field.Text);

        Click(new Vector2(50, 15));
        Assert.True(field.IsFocused);
        // The integer content type drops the letter and keeps the rest, so "-1a2" becomes "-12".
        _host.Input.ReportTyped("-1a2");
        _host.Step();
        Assert.Equal("-12", field.Text);
        _host.Input.ReportKey(KeyCode.Backspace, true);
        _host.Step();
        // Backspace is released before Enter goes down, so the next frame does not see both keys
        // held.
        _host.Input.ReportKey(KeyCode.Backspace, false);
        _host.Input.ReportKey(KeyCode.Enter, true);
        _host.Step();
        Assert.False(field.IsFocused);
        Assert.Equal("-1", ended);
        // The four characters typed in one frame make one change, Backspace makes the second, and
        // Enter ends the edit without another.
        Assert.Equal(new[] { "-12", "-1" }, changes);
    }

    [Fact]
    public void Dropdown_opens_on_click_and_an_entry_click_selects_it()
    {
        var dropdown = Control<Dropdown>("D", 0, 0, 120, 30);
        dropdown.AddOptions(new[] { "Rectangular", "Triangle", "Hamming" });
        var caption = Control<Text>("Caption", 0, 0, 120, 30, dropdown.Transform);
        dropdown.CaptionText = caption;
        var chosen = new List<int>();
        dropdown.ValueChanged += chosen.Add;

        Click(new Vector2(60, 15));
        Assert.True(dropdown.IsExpanded);
        // The entry's rectangle is asked for while the list is open, and its centre is then
        // clicked like any other point on the screen.
        var entry = dropdown.ItemRect(2);
        Click(entry.Center);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Hamming", caption.Value);
        // One event for the entry click: opening the list must not report a choice.
        Assert.Equal(new[] { 2 }, chosen);

        // The last valid index is 2, so 99 must not become the value, which would point past the
        // options.
        dropdown.Value = 99;
        Assert.Equal(2, dropdown.Value);
    }

    [Fact]
    public void An_open_dropdown_list_covers_the_controls_below_it()
    {
        var dropdown = Control<Dropdown>("D", 0, 0, 120, 30);
        dropdown.AddOptions(new[] { "A", "B" });
        // The button starts at the dropdown's lower edge, just where the list opens, so a click on
        // an entry also lies over the button.
        var under = Control<Button>("Under", 0, 30, 120, 60);
        under.AddComponent<Image>();
        int clicks = 0;
        under.Clicked += () => clicks++;
        Click(new Vector2(60, 15));
        Click(dropdown.ItemRect(1).Center);
        Assert.Equal(0, clicks);
        // The same click that the button did not get has selected the entry, so it was taken by
        // the list and not lost.
        Assert.Equal(1, dropdown.Value);
    }

    [Theory]
    [InlineData("#1D1A48", true)]
    [InlineData("1D1A48x", false)]
    [InlineData("#1D1A4", false)]
    [InlineData("", false)]
    public void Colour_picker_sets_from_hex_text_only_when_it_parses(string text, bool accepted)
    {
        var picker = Control<ColorPicker>("Picker", 0, 0, 150, 100);
        var swatch = Control<Image>("Result", 0, 0, 20, 20, picker.Transform);
        picker.Result = swatch;
        // White is the known starting colour, so rejected text can be seen to leave the swatch as
        // it was.
        swatch.Color = Color.FromHex("#FFFFFF");
        int changes = 0;
        picker.ColorChanged += _ => changes++;

        Assert.Equal(accepted, picker.SetFromHexText(text));
        Assert.Equal(accepted ? "#1D1A48" : "#FFFFFF", swatch.Color.ToHex());
        // Rejected text must not raise the event either, or listeners would react to a colour that
        // was never set.
        Assert.Equal(accepted ? 1 : 0, changes);
    }

    [Fact]
    public void Colour_picker_paints_the_colour_picked_in_its_square()
    {
        var picker = Control<ColorPicker>("Picker", 0, 0, 124, 100);
        var swatch = Control<Image>("Result", 0, 0, 20, 20, picker.Transform);
        // The swatch covers the picker's top left corner, where the first click lands. With its
        // raycast target off, the click reaches the picker.
        swatch.RaycastTarget = false;
        picker.Result = swatch;
        // Starts from a saturated colour, so the white and black below can come only from the
        // clicks.
        picker.AssignColor(Color.FromHex("#FF0000"));
        // Left edge of the square: no saturation; top: full value, so white.
        Click(new Vector2(0, 0));
        Assert.Equal("#FFFFFF", swatch.Color.ToHex());
        // Bottom: black.
        Click(new Vector2(50, 99.9f));
        // 99.9 is just inside the picker's height of 100. The value left there is about 0.001, or
        // 0.26 of 255 steps, which shows as 00 in hex.
        Assert.Equal("#000000", swatch.Color.ToHex());
    }

    [Theory]
    [InlineData(0f, 0f, 0f, "#FF0000")]
    [InlineData(1f / 3f, 1f, 1f, "#00FF00")]
    [InlineData(2f / 3f, 1f, 0.5f, "#000080")]
    public void Hsv_conversion_round_trips(float h, float s, float v, string hex)
    {
        // Zero saturation or value is replaced by 1, because grey or black would lose the hue. The
        // first case therefore tests pure red.
        var colour = ColorPicker.FromHsv(h, s == 0 ? 1 : s, v == 0 ? 1 : v);
        Assert.Equal(hex, colour.ToHex());
        var (h2, s2, v2) = ColorPicker.ToHsv(colour);
        // The colours are compared as hex, since the hue, saturation and value recovered from a
        // colour may differ slightly by rounding.
        Assert.Equal(colour.ToHex(), ColorPicker.FromHsv(h2, s2, v2).ToHex());
    }

    [Fact]
    public void Copied_controls_get_their_own_events_pointing_at_the_copy()
    {
        var template = _host.World.CreateTemplate("Row");
        template.AddComponent<RectTransform>().SetRect(0, 0, 50, 50);
        template.AddComponent<Image>();
        var button = template.AddComponent<Button>();
        var counter = template.AddComponent<ClickCounter>();
        // The handler belongs to the template's own counter, so a copy that took over the event
        // unchanged would still count there.
        button.Clicked += counter.Count;

        var copy = _host.World.Instantiate(template);
        // Calls Click directly, so the result depends on the copied event and not on where the
        // pointer is.
        copy.GetComponent<Button>()!.Click();
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Clicks);
        // The template's counter staying at zero shows that the handler was moved to the copy's
        // counter, not added beside the old one.
        Assert.Equal(0, counter.Clicks);
    }

    public sealed class ClickCounter : Behaviour
    {
        public int Clicks;
        /// <summary>
        /// An instance method, so its delegate carries the component it belongs to, and that target
        /// is what has to change in a copy.
        /// </summary>
        public void Count() => Clicks++;
    }
}
