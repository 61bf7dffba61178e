/*
 * Tests the modal boxes: MessageBox with its button sets, MenuBox with its option list, and the
 * two callers ShowMessageBox and SryMessageBox. A box is created by a static Show in a given
 * world, reports its result through a callback or action during the click, and is gone after the
 * following step. Its sizes and alignment are worked out by layout over the first frames, so tests
 * that read them step the host first. Templates and label translation come from the AppResources
 * of the world in question, so changes to them stay within that world.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Ui;

namespace Orvanta.Tests.Ui;

/// <summary>Message and menu boxes.</summary>
public sealed class ModalBoxTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so boxes and resource changes
    /// do not carry over from one to the next.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private World World => _host.World;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Includes inactive children in the search, so a label is found even while it is hidden.
    /// </summary>
    private static string Label(Button b) => b.SceneObject.GetComponentInChildren<Text>(true)!.Value;

    /// <summary>
    /// Labels and results are matched by position: in YesNoCancel the second label, "No", belongs
    /// to the second result, DialogResult.No.
    /// </summary>
    public static TheoryData<MessageBoxButtons, string[], DialogResult[]> Sets => new()
    {
        { MessageBoxButtons.OK, new[] { "OK" }, new[] { DialogResult.OK } },
        { MessageBoxButtons.OKCancel, new[] { "OK", "Cancel" }, new[] { DialogResult.OK, DialogResult.Cancel } },
        { MessageBoxButtons.YesNo, new[] { "Yes", "No" }, new[] { DialogResult.Yes, DialogResult.No } },
        { MessageBoxButtons.YesNoCancel, new[] { "Yes", "No", "Cancel" }, new[] { DialogResult.Yes, DialogResult.No, DialogResult.Cancel } },
        { MessageBoxButtons.RetryCancel, new[] { "Retry", "Cancel" }, new[] { DialogResult.Retry, DialogResult.Cancel } },
        { MessageBoxButtons.AbortRetryIgnore, new[] { "Abort", "Retry", "Ignore" }, new[] { DialogResult.Abort, DialogResult.Retry, DialogResult.Ignore } },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Each_button_set_has_its_labels_in_order_and_each_button_reports_its_result(MessageBoxButtons set, string[] labels, DialogResult[] results)
    {
        for (int pressed = 0; pressed < labels.Length; pressed++)
        {
            // A click closes the box, so each button needs a box and a result list of its own.
            var reported = new List<DialogResult>();
            var box = MessageBox.Show(World, "Message", "Title", reported.Add, set);
            Assert.Equal(labels, box.Buttons.Select(Label));
            Assert.Same(box.Button, box.Buttons[0]);

            Assert.True(box.Buttons[pressed].Click());
            // Checked before the step: the callback runs inside Click, while the box itself is
            // gone a frame later. Comparing the whole list also rules out a second report.
            Assert.Equal(new[] { results[pressed] }, reported);
            _host.Step();
            Assert.False(box.IsAlive());
        }
    }

    [Theory]
    [InlineData(KeyCode.Enter)]
    [InlineData(KeyCode.Escape)]
    public void A_one_button_notice_closes_with_enter_or_escape_and_a_two_button_box_does_not_take_enter_for_ok(KeyCode key)
    {
        var reported = new List<DialogResult>();
        var notice = MessageBox.Show(World, "Saved.", "Info", reported.Add);
        // Gives the new box a frame to start before the key goes down. Press and release then get
        // a frame each, so the box can see the change of state.
        _host.Step();
        _host.Input.ReportKey(key, true);
        _host.Step();
        _host.Input.ReportKey(key, false);
        _host.Step();
        Assert.Equal(new[] { DialogResult.OK }, reported);
        Assert.False(notice.IsAlive());

        // With two buttons neither key may decide for the user, so the box must outlive the same
        // key press that closed the notice.
        var question = MessageBox.Show(World, "Replace?", "Alert", reported.Add, MessageBoxButtons.OKCancel);
        _host.Step();
        _host.Input.ReportKey(key, true);
        _host.Step();
        _host.Input.ReportKey(key, false);
        _host.Step();
        Assert.True(question.IsAlive());
    }

    [Fact]
    public void A_real_click_on_a_button_closes_the_box_with_its_result()
    {
        var reported = new List<DialogResult>();
        var box = MessageBox.Show(World, "Save changes?", "Alert", reported.Add, MessageBoxButtons.YesNoCancel);
        // The button's rectangle is read next, so layout has to settle first; otherwise the click
        // could be aimed at an old position.
        _host.Step(3);
        var no = box.Buttons[1].ScreenRect;
        var centre = new Vector2(no.X + no.Width / 2, no.Y + no.Height / 2);
        // The pointer arrives a frame before the button goes down, and the release comes a frame
        // after, as in a real click.
        _host.Input.ReportPointer(centre);
        _host.Step();
        _host.Input.ReportButton(PointerButton.Primary, true);
        _host.Step();
        _host.Input.ReportButton(PointerButton.Primary, false);
        _host.Step(2);
        Assert.Equal(new[] { DialogResult.No }, reported);
        Assert.False(box.IsAlive());
    }

    [Fact]
    public void Close_without_a_button_reports_yes_once_and_each_box_reports_only_its_own_result()
    {
        var first = new List<DialogResult>();
        var second = new List<DialogResult>();
        // This overload has no title argument; the callback follows the message directly.
        var a = MessageBox.Show(World, "A", first.Add, MessageBoxButtons.OKCancel);
        var b = MessageBox.Show(World, "B", "Two", second.Add, MessageBoxButtons.RetryCancel);
        // Closing without a button reports Yes although this box offers OK and Cancel, so callers
        // that close from code must expect a result outside the set shown. The second call must
        // add nothing to the list.
        a.Close();
        a.Close();
        b.Buttons[0].Click();
        Assert.Equal(new[] { DialogResult.Yes }, first);
        Assert.Equal(new[] { DialogResult.Retry }, second);
    }

    [Fact]
    public void An_empty_title_or_message_removes_its_line_and_a_short_message_sits_at_the_upper_centre()
    {
        // An empty string removes the line, leaving Title null, so code that uses Title or Message
        // must allow for null.
        var box = MessageBox.Show(World, "Short", "", null, MessageBoxButtons.OK);
        Assert.Null(box.Title);
        _host.Step(3);
        Assert.Null(box.SceneObject.GetComponentsInChildren<Text>().FirstOrDefault(t => t.Name == "Title"));
        Assert.True(box.IsSetUp);
        // Alignment follows from the measured text: this short message sits at the top, the long
        // one in the layout test in the middle.
        Assert.Equal(TextAnchor.UpperCenter, box.Message!.Alignment);

        var noMessage = MessageBox.Show(World, "", "Only a title", null, MessageBoxButtons.OK);
        Assert.Null(noMessage.Message);
        Assert.Equal("Only a title", noMessage.Title!.Value);
    }

    [Fact]
    public void The_layout_pass_sizes_lines_buttons_and_panel_to_their_texts()
    {
        // Six sentences of about fifty characters, enough to wrap over several lines at the
        // panel's width.
        var longText = string.Join(' ', Enumerable.Repeat("A long message that needs several lines in the box.", 6));
        var box = MessageBox.Show(World, longText, "Info", null, MessageBoxButtons.YesNo);
        // The height before any step, used below to prove that layout made the panel grow.
        var before = box.Panel!.Height;
        _host.Step(3);

        var message = box.Message!.SceneObject.GetComponent<LayoutElement>()!;
        // Three times the font size is a lower bound for three lines of text, without depending on
        // the exact line spacing.
        Assert.True(message.MinHeight >= 3 * box.Message.FontSize, $"message height {message.MinHeight}");
        Assert.Equal(TextAnchor.MiddleCenter, box.Message.Alignment);
        foreach (var button in box.Buttons)
            Assert.Equal(TextHeights.Preferred(button.SceneObject.GetComponentInChildren<Text>()!) + 10, button.SceneObject.GetComponent<LayoutElement>()!.MinHeight);
        // The panel must be as high as its layout group's content, so that nothing is cut off and
        // no gap remains. The width stays at its constant.
        var group = box.Panel.SceneObject.GetComponent<VerticalLayoutGroup>()!;
        Assert.Equal(group.ContentHeight, box.Panel.Height, 3);
        Assert.True(box.Panel.Height > before);
        Assert.Equal(AppResources.PanelWidth, box.Panel.Width, 3);
    }

    [Fact]
    public void Localize_changes_button_labels_always_and_title_and_message_only_when_asked()
    {
        var resources = AppResources.For(World);
        // Wraps text in brackets, so a label that went through translation can be told from one
        // that did not.
        resources.Localize = static t => "[" + t + "]";
        var box = MessageBox.Show(World, "Message", "Title", null, MessageBoxButtons.OKCancel);
        Assert.Equal(new[] { "[OK]", "[Cancel]" }, box.Buttons.Select(Label));
        Assert.Equal("Title", box.Title!.Value);
        Assert.Equal("Message", box.Message!.Value);

        // Title and message are translated just when this is set, which keeps file names or user
        // text passed to Show as they are by default.
        resources.LocalizeTitleAndMessage = true;
        var both = MessageBox.Show(World, "Message", "Title", null, MessageBoxButtons.OK);
        Assert.Equal("[Title]", both.Title!.Value);
        Assert.Equal("[Message]", both.Message!.Value);

        // Menu options keep their text although Localize is still set, so callers must pass them
        // already translated.
        var menu = MenuBox.Show(World, new[] { "Open" }, new Action[] { () => { } }, "Menu");
        Assert.Equal(new[] { "Open" }, menu.Options.Select(Label));

        // Another world (another test running beside this one) keeps its own settings.
        using var other = new HeadlessHost();
        var plain = MessageBox.Show(other.World, "Message", "Title", null, MessageBoxButtons.OK);
        Assert.Equal(new[] { "OK" }, plain.Buttons.Select(Label));
        Assert.Equal("Title", plain.Title!.Value);
    }

    [Fact]
    public void A_world_can_show_its_boxes_from_a_template_of_its_own()
    {
        var resources = AppResources.For(World);
        // Copies the standard template and registers the copy under a new name. Boxes find their
        // template by that name, so it must be added before Show is called.
        var custom = World.CopyAsTemplate(resources.Load(MessageBox.PrefabResourceName));
        custom.Name = "Big Box";
        resources.Add("Big Box", custom);
        resources.MessageBoxResourceName = "Big Box";
        var box = MessageBox.Show(World, "Message");
        _host.Step();
        // Compares the beginning of the name, which leaves room for a suffix on the created
        // object.
        Assert.StartsWith("Big Box", box.SceneObject.Name);

        // The name is looked up when a box is shown, so a wrong one is noticed there and not at
        // this assignment. The exception quotes the missing name.
        resources.MessageBoxResourceName = "Missing";
        var e = Assert.Throws<KeyNotFoundException>(() => MessageBox.Show(World, "Message"));
        Assert.Contains("\"Missing\"", e.Message);
    }

    [Fact]
    public void A_menu_runs_the_matching_action_then_closes_and_removes_its_template_button()
    {
        var ran = new List<string>();
        var menu = MenuBox.Show(World, new[] { "One", "Two", "Three" }, new Action[] { () => ran.Add("1"), () => ran.Add("2"), () => ran.Add("3") });
        Assert.Null(menu.Message);
        Assert.Null(menu.Title); // the default title "" removes the title line
        _host.Step();
        // Lists the children of the button parent and not just Options, so a template button left
        // behind would show up as a fourth entry.
        Assert.Equal(new[] { "One", "Two", "Three" }, menu.ButtonParent!.Children.Select(c => Label(c.SceneObject.GetComponent<Button>()!)));

        // The second option must run the second action and no other. As with message boxes, the
        // action runs within the click and the menu is gone after the next step.
        menu.Options[1].Click();
        Assert.Equal(new[] { "2" }, ran);
        _host.Step();
        Assert.False(menu.IsAlive());
    }

    [Fact]
    public void A_menu_with_unequal_options_and_actions_fails_and_creates_no_box()
    {
        // Three options against two actions. The counts must be checked before the box is created,
        // or a half-built menu would stay in the world.
        var e = Assert.Throws<ArgumentException>(() =>
            MenuBox.Show(World, new[] { "a", "b", "c" }, new Action[] { () => { }, () => { } }, "Title"));
        Assert.Equal("MenuBox.Show must be called with an equal number of options and actions.", e.Message);
        _host.Step();
        // Includes inactive objects, so a leftover box that was merely hidden would be found too.
        Assert.Empty(World.FindObjectsOfType<MenuBox>(includeInactive: true));
    }

    [Fact]
    public void A_notice_off_windows_is_an_in_app_box_with_one_ok_and_show_message_box_passes_its_texts()
    {
        var shower = World.CreateObject("Notice").AddComponent<ShowMessageBox>();
        shower.Text = "Please select a music first by clicking (+) button!";
        shower.Title = "Info";
        shower.Show();
        var box = World.FindObjectsOfType<MessageBox>().Single();
        Assert.Equal("Info", box.Title!.Value);
        Assert.Equal(shower.Text, box.Message!.Value);
        Assert.Equal(new[] { "OK" }, box.Buttons.Select(Label));
        box.Buttons[0].Click();
        _host.Step();
        Assert.Empty(World.FindObjectsOfType<MessageBox>());
    }

    [Fact]
    public void The_phone_profile_shows_the_same_in_app_notice()
    {
        // A second host with the Android profile, separate from the class's own, so the search
        // below finds boxes of that world.
        using var phone = new HeadlessHost(PlatformProfile.Android);
        SryMessageBox.Show(phone.World, "Project has been deleted!", "Deleted");
        var box = phone.World.FindObjectsOfType<MessageBox>().Single();
        Assert.Equal("Deleted", box.Title!.Value);
        Assert.Equal(new[] { "OK" }, box.Buttons.Select(Label));
    }
}
