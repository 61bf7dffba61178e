/*
 * Checks editing in a text box, a colour picker tied to a swatch, and the shortening of labels.
 * The editing tests share one box, 120 by 30: Focus sets its text and gives it the keyboard, Run
 * plays a script of key chords and typed text, and Pointer moves and presses the mouse, each
 * stepping the host so that the box sees the input. Caret and selection are read from the box's
 * Edit state, whose word and position rules are also tested alone. The label tests call TextFit
 * directly with a fixed width per character, so results can be counted by hand.
 */
using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.UI;

/// <summary>Editing in a text box through the keyboard and pointer, on the headless host.</summary>
public sealed class TextEditingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly InputField _field;

    public TextEditingTests()
    {
        var obj = _host.World.CreateObject("Field");
        obj.AddComponent<RectTransform>().SetRect(0, 0, 120, 30);
        _field = obj.AddComponent<InputField>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Takes a chord such as "shift+ctrl+LeftArrow": the last part must be the exact name of a
    /// KeyCode, and the parts before it may only be "ctrl" or "shift". Modifiers go down before the
    /// key and come up after it, so the key is seen with them held. The second frame lets the
    /// release arrive before the next chord.
    /// </summary>
    private void Press(string chord)
    {
        var parts = chord.Split('+');
        var key = Enum.Parse<KeyCode>(parts[^1]);
        var mods = parts[..^1].Select(m => m switch { "ctrl" => KeyCode.LeftControl, "shift" => KeyCode.LeftShift, _ => throw new ArgumentException(m) }).ToArray();
        foreach (var m in mods) _host.Input.ReportKey(m, true);
        _host.Input.ReportKey(key, true);
        _host.Step();
        _host.Input.ReportKey(key, false);
        foreach (var m in mods) _host.Input.ReportKey(m, false);
        _host.Step();
    }

    /// <summary>
    /// Steps are split at spaces, so typed text cannot contain one. "ctrl+A type:12" presses the
    /// chord, then sends "12" as typed characters within a single frame.
    /// </summary>
    private void Run(string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.StartsWith("type:"))
            {
                _host.Input.ReportTyped(step[5..]);
                _host.Step();
            }
            else Press(step);
        }
    }

    /// <summary>
    /// The text is set before the box takes the keyboard, so it is the text that Escape goes back
    /// to. The caret starts behind the last character: typing 12 into "56" gives "5612".
    /// </summary>
    private void Focus(string text)
    {
        _field.Text = text;
        _field.ActivateInputField();
        _host.Step();
    }

    /// <summary>
    /// The expected caret is the one after the last step. Ctrl+LeftArrow from the end of "one two"
    /// stops at 4, before "two", and ctrl+RightArrow from the start stops at 3, behind "one"; the
    /// typed "_" adds one to each. In the last case "bc" is selected with the caret at 1, and a
    /// plain RightArrow drops the selection and goes to its right end, 3, so X lands behind "abc".
    /// </summary>
    [Theory]
    // start text, steps, resulting text, caret
    [InlineData("56", "ctrl+A type:12", "12", 2)]
    [InlineData("56", "type:12", "5612", 4)]
    [InlineData("hello", "Home type:X", "Xhello", 1)]
    [InlineData("hello", "LeftArrow LeftArrow Backspace", "helo", 2)]
    [InlineData("hello", "Home Delete Delete", "llo", 0)]
    [InlineData("hello", "Home shift+RightArrow shift+RightArrow type:J", "Jllo", 1)]
    [InlineData("hello", "shift+Home Backspace", "", 0)]
    [InlineData("hello", "End Delete", "hello", 5)]
    [InlineData("one two", "ctrl+LeftArrow type:_", "one _two", 5)]
    [InlineData("one two", "Home ctrl+RightArrow type:_", "one_ two", 4)]
    [InlineData("abc", "shift+LeftArrow shift+LeftArrow RightArrow type:X", "abcX", 4)]
    public void Keys_edit_at_the_caret(string start, string steps, string expected, int caret)
    {
        Focus(start);
        Run(steps);
        Assert.Equal(expected, _field.Text);
        Assert.Equal(caret, _field.Edit.Caret);
        Assert.True(_field.IsFocused);
    }

    [Fact]
    public void Cut_copy_and_paste_go_through_the_clipboard()
    {
        var clipboard = new MemoryClipboard();
        _host.World.Services.Set<IClipboard>(clipboard);
        Focus("alpha beta");
        Run("shift+ctrl+LeftArrow ctrl+X");
        Assert.Equal("alpha ", _field.Text);
        Assert.Equal("beta", clipboard.GetText());
        // Pasting leaves the caret behind "beta", so the hyphen lands between the two words.
        Run("Home ctrl+V type:- ctrl+A ctrl+C");
        Assert.Equal("beta-alpha ", _field.Text);
        Assert.Equal("beta-alpha ", clipboard.GetText());

        clipboard.SetText("line one\nline two");
        // Everything is still selected from the copy, and End drops that selection, so the paste
        // adds to the text instead of replacing it. Only the part before the line break is taken.
        Run("End ctrl+V");
        Assert.Equal("beta-alpha line one", _field.Text);
    }

    /// <summary>
    /// EndEdit is raised in both cases: after Escape it carries the restored text, after Enter the
    /// new one.
    /// </summary>
    [Fact]
    public void Escape_restores_the_text_the_edit_began_with_and_enter_keeps_the_new_one()
    {
        string? ended = null;
        _field.EndEdit += t => ended = t;
        Focus("42");
        Run("ctrl+A type:7 Escape");
        Assert.False(_field.IsFocused);
        Assert.Equal("42", _field.Text);
        Assert.Equal("42", ended);

        Focus("42");
        Run("ctrl+A type:7 Enter");
        Assert.Equal("7", _field.Text);
        Assert.Equal("7", ended);
    }

    /// <summary>
    /// What may be typed depends on the text already there. A second "-" is refused, and from ",3"
    /// only the 3 is kept because "1.5" already has a decimal point. With everything selected the
    /// old point no longer counts, so the comma in "0,25" is accepted.
    /// </summary>
    [Fact]
    public void Number_boxes_keep_their_rules_when_typing_in_the_middle()
    {
        _field.ContentType = InputContentType.DecimalNumber;
        Focus("1.5");
        Run("Home type:-");
        Assert.Equal("-1.5", _field.Text);
        Run("type:- End type:,3");
        Assert.Equal("-1.53", _field.Text);
        Run("ctrl+A type:0,25");
        Assert.Equal("0,25", _field.Text);
    }

    /// <summary>
    /// The press itself deletes one of the 16 letters at once. After 0.3 s nothing more has gone,
    /// so the delay is longer than that; after 0.6 s at least two more must have gone. The range
    /// leaves the exact repeat rate open but requires that the box is not emptied.
    /// </summary>
    [Fact]
    public void A_held_key_repeats_after_a_delay()
    {
        Focus("abcdefghijklmnop");
        _host.Input.ReportKey(KeyCode.Backspace, true);
        _host.Step();
        Assert.Equal("abcdefghijklmno", _field.Text);
        _host.Advance(0.3);
        Assert.Equal("abcdefghijklmno", _field.Text);
        _host.Advance(0.3);
        _host.Input.ReportKey(KeyCode.Backspace, false);
        _host.Step();
        Assert.InRange(_field.Text.Length, 1, 13);
    }

    [Fact]
    public void The_pointer_places_the_caret_selects_by_drag_and_double_click()
    {
        _field.Text = "one two";
        // Points are worked out from the box's own text measure, so the test holds for any font:
        // this is the width of "one", and the boundary behind it is position 3.
        float wOne = _field.PrefixWidth("one two", 3);
        float left = InputField.TextInset;

        Pointer(new Vector2(left + wOne, 15), down: true);
        Pointer(new Vector2(left + wOne, 15), down: false);
        Assert.True(_field.IsFocused);
        Assert.Equal(3, _field.Edit.Caret);
        Assert.False(_field.Edit.HasSelection);

        // A drag is a press, a move with the button still down, and a release. The press is
        // nearest to position 0 and the release falls on 3, which selects "one".
        Pointer(new Vector2(left + 1, 15), down: true);
        _host.Input.ReportPointer(new Vector2(left + wOne, 15));
        _host.Step();
        Pointer(new Vector2(left + wOne, 15), down: false);
        Assert.Equal("one", _field.Edit.Selected(_field.Text));

        // Lets enough time pass that the next press is not paired with the drag's press as a
        // double click.
        _host.Advance(1);
        // Position 5 lies inside "two", which runs from 4 to 7.
        float inTwo = left + _field.PrefixWidth("one two", 5);
        for (int i = 0; i < 2; i++)
        {
            Pointer(new Vector2(inTwo, 15), down: true);
            Pointer(new Vector2(inTwo, 15), down: false);
        }
        Assert.Equal("two", _field.Edit.Selected(_field.Text));
    }

    /// <summary>
    /// The click falls behind the third character, yet the whole text must be selected because this
    /// press gave the box the keyboard. The selection is read after the release, so letting the
    /// button go must not drop it either.
    /// </summary>
    [Fact]
    public void A_box_that_holds_a_suggestion_selects_it_when_it_takes_the_keyboard_so_typing_replaces_it()
    {
        _field.Text = "Orvanta Project";
        _field.SelectAllOnFocus = true;
        float left = InputField.TextInset;
        Pointer(new Vector2(left + _field.PrefixWidth("Orvanta Project", 3), 15), down: true);
        Pointer(new Vector2(left + _field.PrefixWidth("Orvanta Project", 3), 15), down: false);
        Assert.Equal("Orvanta Project", _field.Edit.Selected(_field.Text));
        Run("type:Alpha");
        Assert.Equal("Alpha", _field.Text);

        // Once it has the keyboard, a click places the caret as in any box.
        _host.Advance(1);
        Pointer(new Vector2(left + _field.PrefixWidth("Alpha", 2), 15), down: true);
        Pointer(new Vector2(left + _field.PrefixWidth("Alpha", 2), 15), down: false);
        Assert.False(_field.Edit.HasSelection);
        Assert.Equal(2, _field.Edit.Caret);
    }

    [Fact]
    public void A_long_text_scrolls_so_the_caret_stays_in_the_box()
    {
        Focus(new string('w', 60));
        // The inset is taken off both sides. The caret's distance along the text less ScrollX is
        // its place in the view, which must lie between 0 and this width, with a little slack for
        // rounding.
        float visible = 120 - 2 * InputField.TextInset;
        Assert.True(_field.ScrollX > 0);
        Assert.InRange(_field.PrefixWidth(_field.Text, _field.Edit.Caret) - _field.ScrollX, 0, visible + 0.01f);
        Run("Home");
        Assert.Equal(0, _field.ScrollX);
    }

    /// <summary>
    /// Move and button arrive in the same frame, so the press happens at the new point. For a drag,
    /// a test reports a bare move between the two calls.
    /// </summary>
    private void Pointer(Vector2 at, bool down)
    {
        _host.Input.ReportPointer(at);
        _host.Input.ReportButton(PointerButton.Primary, down);
        _host.Step();
    }

    /// <summary>
    /// A run holds characters of one kind, and its end is exclusive. Position 2 in "a  b" takes
    /// both spaces, 1 to 3, and the dot in "x.y" stands alone. Position 3 in "end" has no character
    /// after it, so the run before it is taken.
    /// </summary>
    [Theory]
    [InlineData("hello world", 0, 0, 5)]
    [InlineData("hello world", 7, 6, 11)]
    [InlineData("a  b", 2, 1, 3)]
    [InlineData("x.y", 1, 1, 2)]
    [InlineData("end", 3, 0, 3)]
    public void Double_click_selects_the_run_of_characters_around_it(string text, int at, int start, int end)
    {
        var edit = new TextEditState();
        edit.SelectWordAt(text, at);
        Assert.Equal((start, end), (edit.SelectionStart, edit.SelectionEnd));
    }

    /// <summary>
    /// The boundaries lie at 0, 10, 20 and 30. 4 is nearer to 0 and 6 nearer to 10; 99 lies past
    /// the text and stays at the last position, 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(4f, 0)]
    [InlineData(6f, 1)]
    [InlineData(24f, 2)]
    [InlineData(29f, 3)]
    [InlineData(99f, 3)]
    public void The_caret_goes_to_the_nearest_character_boundary(float x, int expected)
    {
        // Each character is 10 px wide.
        Assert.Equal(expected, TextEditState.PositionAt("abc", x, static (_, n) => n * 10f));
    }
}

/// <summary>
/// Result ties the picker to an image: a colour that other code writes into the image is taken over
/// within the next frame, and a press in the picker starts from that colour.
/// </summary>
public sealed class ColorPickerFollowsSwatchTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_colour_written_into_the_swatch_is_where_the_picker_opens_and_picking_starts_from_it()
    {
        var obj = _host.World.CreateObject("Picker");
        obj.AddComponent<RectTransform>().SetRect(0, 0, 124, 100);
        var picker = obj.AddComponent<ColorPicker>();
        var swatchObj = _host.World.CreateObject("Swatch");
        swatchObj.AddComponent<RectTransform>().SetRect(200, 0, 20, 20);
        var swatch = swatchObj.AddComponent<Image>();
        picker.Result = swatch;
        var raised = new List<Color>();
        picker.ColorChanged += raised.Add;
        picker.SetFromHexText("#FFFFFF");
        // Drops whatever the starting colour raised, so the list holds only what happens from here
        // on.
        raised.Clear();

        swatch.Color = Color.FromHex("#0000FF");
        _host.Step();
        // Pure blue has a hue of 240 of 360 degrees, or 2/3. Taking over the swatch's colour must
        // raise nothing, since nobody picked it in the picker.
        Assert.Equal((2f / 3, 1f, 1f), (picker.Hue, picker.Saturation, picker.Brightness));
        Assert.Empty(raised);

        // A press at the top right of the square keeps the blue hue.
        _host.Input.ReportPointer(new System.Numerics.Vector2(99, 1));
        _host.Step();
        _host.Input.ReportButton(PointerButton.Primary, true);
        _host.Step();
        _host.Input.ReportButton(PointerButton.Primary, false);
        _host.Step();
        // Press and release together must raise exactly one change. The limits leave some slack
        // because the point lies just short of the corner.
        var picked = Assert.Single(raised);
        Assert.True(picked.B > 0.95f && picked.R < 0.05f && picked.G < 0.05f, picked.ToString());

        // A grey keeps the hue strip where it was.
        swatch.Color = new Color(0.5f, 0.5f, 0.5f);
        _host.Step();
        // Grey has no hue of its own, so the value left from the blue must survive while the
        // saturation falls to 0.
        Assert.Equal(2f / 3, picker.Hue, 3);
        Assert.Equal(0f, picker.Saturation, 3);
    }
}

public sealed class TextFitTests
{
    // Every character 10 px wide, the ellipsis too.
    private static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// The text has 13 characters, so 130 just fits. At 129 the ellipsis takes 10 and the remaining
    /// 119 holds 11 characters, "Shaded bott"; at 75 there is room for 6.
    /// </summary>
    [Theory]
    [InlineData("Shaded bottom", 200f, "Shaded bottom")]
    [InlineData("Shaded bottom", 130f, "Shaded bottom")]
    [InlineData("Shaded bottom", 129f, "Shaded bott…")]
    [InlineData("Shaded bottom", 75f, "Shaded…")]
    [InlineData("Shaded bottom", 15f, "…")]
    [InlineData("", 5f, "")]
    public void A_label_that_does_not_fit_keeps_its_start_and_ends_in_an_ellipsis(string text, float width, string expected)
    {
        var fitted = TextFit.Ellipsize(text, width, Measure);
        Assert.Equal(expected, fitted);
        // A lone ellipsis is left out of this check, as nothing shorter could stand for the cut
        // text.
        if (fitted.Length > 1) Assert.True(Measure(fitted) <= width);
    }

    // Every character is 10 units wide.
    [Theory]
    [InlineData("Shaded bottom", 130f, 2, new[] { "Shaded bottom" })]
    [InlineData("Shaded bottom", 100f, 2, new[] { "Shaded", "bottom" })]
    [InlineData("Shaded bottom", 100f, 1, new[] { "Shaded bo…" })]
    [InlineData("Makes the video from start to end", 120f, 2, new[] { "Makes the", "video from…" })]
    [InlineData("No projects\nyet", 200f, 1, new[] { "No projects yet" })]
    [InlineData("No projects\nyet", 100f, 1, new[] { "No projec…" })]
    [InlineData("No projects\nyet", 200f, 2, new[] { "No projects", "yet" })]
    [InlineData("/home/ann/Videos/clip.mp4 kept", 110f, 2, new[] { "/home/ann/", "Videos/cli…" })]
    public void A_label_takes_a_second_line_where_its_box_has_room_before_it_is_shortened(string text, float width, int maxLines, string[] expected)
    {
        var lines = new List<string>();
        // Lines break at a space where they can and, in a path, behind a slash. Only the last line
        // allowed is shortened: at 120, "Makes the" is 9 characters and " video" would make it 15,
        // so the rest moves down and is cut to "video from…". A line break in the text starts a
        // new line while one is left, and becomes a space when only one line is allowed.
        TextFit.Lines(text, width, maxLines, Measure, lines);
        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(Measure(l) <= width, l));
    }
}
