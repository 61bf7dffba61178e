/*
 * Checks what happens when a settings box holds a value that can't be used: the box is marked, its
 * FieldMessage gives the reason, and the value in force stays. The usual path is to select an
 * object, type into a box, apply through the button or UpdateSpectrumSettings, and read the mark
 * and the message. Scale bounds need no apply, only a frame. The tests use SettingsFixture or
 * ObjectSectionsFixture, except for two that start the whole editor because they compare positions
 * on screen.
 */
using Orvanta.Engine;
using Orvanta.Settings;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Settings;

public class FieldMessageTests
{
    /// <summary>
    /// Looks the box up by reflection so that test data can name it. GetField finds public fields
    /// only and gives null for an unknown name, so renaming a box in ObjectsSettings breaks these
    /// tests at run time, not at compile time.
    /// </summary>
    private static InputField Box(ObjectsSettings settings, string name) =>
        (InputField)typeof(ObjectsSettings).GetField(name)!.GetValue(settings)!;

    /// <summary>
    /// The boxes checked for stray marks. Each entry has to be the exact name of a public field of
    /// ObjectsSettings, and a box missing here goes unchecked.
    /// </summary>
    private static readonly string[] SpectrumBoxes =
        ["NumSamples", "FrequencyLimitLow", "FrequencyLimitHigh", "BarAmount", "BarYScale", "BarMinYScale", "BarXScale", "BarXRotation"];

    // The box the apply stops at is marked and says why under it; every other box stays unmarked.
    [Theory]
    [InlineData("en-US", "BarAmount", "", "The box is empty: enter a whole number.")]
    [InlineData("en-US", "BarXScale", "0,9", "Write decimals with a point, as in 0.9.")]
    [InlineData("de-DE", "BarXScale", "0.9", "Write decimals with a comma, as in 0,9.")]
    [InlineData("en-US", "BarYScale", "", "The box is empty: enter a number.")]
    [InlineData("en-US", "FrequencyLimitLow", "20.5", "Enter a whole number, without a decimal part.")]
    [InlineData("en-US", "NumSamples", "99999999999", "This number is too large.")]
    [InlineData("en-US", "BarXRotation", "-", "\"-\" is not a number.")]
    [InlineData("en-US", "BarAmount", "0", ObjectsSettings.TooFewBars)]
    [InlineData("en-US", "BarAmount", "-4", ObjectsSettings.TooFewBars)]
    [InlineData("en-US", "BarAmount", "4097", "Enter at most 4096 bars.")]
    [InlineData("en-US", "BarAmount", "100000", "Enter at most 4096 bars.")]
    public void The_box_that_stops_the_apply_is_marked_with_the_reason_under_it(string culture, string name, string text, string why)
    {
        // The culture comes before the fixture so that the screen is built and the text parsed
        // under it. Disposal runs in reverse, so the host is gone before the old culture returns.
        using var _ = new CultureScope(culture);
        using var f = new SettingsFixture();
        var spectrum = f.AddSpectrum();
        f.Select(spectrum);
        // Taken before the apply and compared at the end: a refused value must leave the existing
        // bars alone.
        var bars = SettingsFixture.Bars(spectrum);
        var box = Box(f.Settings, name);
        box.Text = text;

        Assert.True(f.ApplyButton.Click());
        f.Host.Step();

        var message = box.GetComponent<FieldMessage>()!;
        Assert.True(box.IsMarked);
        Assert.Equal(why, message.Shown);
        // The boxes sit in the advanced section, closed until now: it opens so the mark is seen.
        Assert.True(f.Settings.IsAdvancedSettingsOpen);
        Assert.True(message.Line!.SceneObject.ActiveInHierarchy);
        // The name is part of both tuples only so that a failure says which box was wrongly
        // marked.
        Assert.All(SpectrumBoxes.Where(b => b != name), other =>
            Assert.Equal((other, false, (string?)null), (other, Box(f.Settings, other).IsMarked, Box(f.Settings, other).GetComponent<FieldMessage>()!.Shown)));
        Assert.Equal(bars, SettingsFixture.Bars(spectrum));
        Assert.Equal(8, spectrum.barAmount);
    }

    // On the editor as built, a refused box deep in the list is scrolled into view with its reason.
    [Fact]
    public void The_list_scrolls_to_the_refused_box_and_its_reason()
    {
        // The window size is fixed because the test is about what fits: in a taller window the box
        // might be in view without any scrolling.
        using var host = AppHost.Start(AppScreens.Main, steps: 2, screenSize: new System.Numerics.Vector2(1280, 720));
        var registry = host.World.FindObjectsOfType<Orvanta.Scene.AddObjects>().Single();
        registry.AddBarvane();
        host.Step(2);
        host.World.FindObjectsOfType<Orvanta.Gizmo.TransformGizmo>().Single().ClearAndAddTarget(registry.LastAddedObject!.Transform);
        host.Step(2);
        var settings = host.World.FindObjectsOfType<ObjectsSettings>().Single();
        settings.BarAmount!.Text = "100000";
        settings.UpdateSpectrumSettings();
        // The reason's line has to be laid out and the list scrolled before the rectangles mean
        // anything.
        host.Step(3);

        var view = settings.BarAmount.SceneObject.GetComponentInParent<ScrollRect>()!.ScreenRect;
        var line = settings.BarAmount.GetComponent<FieldMessage>()!.Line!;
        Assert.Equal("Enter at most 4096 bars.", line.Value);
        // Y grows downwards, so the top of the box and the bottom of the reason are the outer
        // edges; with both inside the view, all between them is visible vertically too.
        Assert.True(settings.BarAmount.ScreenRect.Y >= view.Y && line.ScreenRect.YMax <= view.YMax, $"{settings.BarAmount.ScreenRect} and {line.ScreenRect} in {view}");
    }

    // A reason longer than its row wraps: its line grows to hold every line of it and the control under
    // it moves down, in the export view's range row and in the save window's name row.
    [Fact]
    public void A_long_reason_takes_as_many_lines_as_it_needs_and_pushes_the_next_row_down()
    {
        using var host = AppHost.Start(AppScreens.Main, steps: 2, screenSize: new System.Numerics.Vector2(1280, 720));
        var steps = new ScriptPlayer(host.World, ["click ExportBtn", "wait 2"]).Run();
        while (steps.MoveNext()) host.Step();
        var export = host.World.FindObjectsOfType<Orvanta.Export.ExportView>().Single();
        var saving = host.World.FindObjectsOfType<Orvanta.Project.SavingSystem>().Single();
        // Not a number, so Render stops at this box and puts the reason under it.
        export.StartBox!.Text = "abc";
        export.Render();
        saving.OpenSaveWindow();
        // The name reserved for the temporary project is refused by Save, which brings up the
        // second long reason.
        saving.ProjectName!.Text = Orvanta.Project.SavingSystem.TempProjectName;
        saving.Save();
        host.Step(3);

        // Pairs each refused box with the control that comes next below its message.
        foreach (var (box, below) in new[] { (export.StartBox, "RenderVideoBtn"), (saving.ProjectName, "SaveProjLocRow") })
        {
            var line = box.GetComponent<FieldMessage>()!.Line!;
            Assert.True(line.SceneObject.ActiveInHierarchy, line.Name);
            int lines = Orvanta.Ui.TextHeights.LineCount(line);
            var r = line.ScreenRect;
            // A precondition for the rest: if the reason fitted on one line, the height and
            // overlap checks would pass without testing any wrapping.
            Assert.True(lines >= 2, $"{line.Value} on {lines} line(s) at {r.Width} px");
            // The line must have room for all its rows of text; one that kept the height of a
            // single row would fail here.
            Assert.True(r.Height >= lines * line.FontSize * TextWrap.LineSpacing, $"{lines} lines in {r}");
            Assert.True(host.World.Find(below)!.GetComponent<RectTransform>()!.ScreenRect.Y >= r.YMax, $"{below} overlaps {line.Name} at {r}");
        }
    }

    [Fact]
    public void The_most_bars_a_load_accepts_apply()
    {
        using var f = new SettingsFixture();
        var spectrum = f.AddSpectrum();
        f.Select(spectrum);
        // The limit itself is allowed: 4096 applies, while 4097 is refused in the cases above.
        f.Settings.BarAmount!.Text = "4096";
        f.Settings.UpdateSpectrumSettings();
        f.Host.Step();
        Assert.False(f.Settings.BarAmount.IsMarked);
        Assert.Equal(4096, spectrum.barAmount);
        // Counts the bars as well as the setting, since the number could be stored without the
        // bars being rebuilt.
        Assert.Equal(4096, SettingsFixture.Bars(spectrum).Count);
    }

    [Fact]
    public void The_mark_goes_when_the_box_is_edited_and_a_good_apply_leaves_none()
    {
        using var f = new SettingsFixture();
        var spectrum = f.AddSpectrum();
        f.Select(spectrum);
        f.Settings.BarAmount!.Text = "0";
        f.Settings.UpdateSpectrumSettings();
        Assert.True(f.Settings.BarAmount.IsMarked);

        // Any edit takes the mark away at once, even one that leaves the box empty and so just as
        // unusable; the spectrum boxes are judged again only at the next apply.
        f.Settings.BarAmount.Text = "";
        Assert.False(f.Settings.BarAmount.IsMarked);
        Assert.Null(f.Settings.BarAmount.GetComponent<FieldMessage>()!.Shown);

        f.Settings.BarAmount.Text = "5";
        f.Settings.UpdateSpectrumSettings();
        f.Host.Step();
        Assert.Equal(5, SettingsFixture.Bars(spectrum).Count);
        Assert.All(SpectrumBoxes, name => Assert.False(Box(f.Settings, name).IsMarked, name));
    }

    [Fact]
    public void Selecting_another_object_takes_the_marks_away()
    {
        using var f = new SettingsFixture();
        var first = f.AddSpectrum();
        var second = f.AddSpectrum();
        f.Select(first);
        f.Settings.BarYScale!.Text = "x";
        f.Settings.UpdateSpectrumSettings();
        Assert.True(f.Settings.BarYScale.IsMarked);

        // The panel's boxes serve whichever spectrum is selected, so a reason left from the first
        // one would seem to be about the second.
        f.Select(second);
        Assert.False(f.Settings.BarYScale.IsMarked);
        Assert.Null(f.Settings.BarYScale.GetComponent<FieldMessage>()!.Shown);
    }

    // An emptied box shows what the spectrum has, not the value the panel was built with: the selected
    // spectrum's values at first, then whatever the apply wrote before it stopped.
    [Fact]
    public void An_empty_box_shows_the_value_in_force_as_its_placeholder()
    {
        using var f = new SettingsFixture();
        // Three values are changed before the spectrum is selected; the bar count is left alone
        // and shows the fixture's 8.
        var spectrum = f.AddSpectrum(s => { s.barYScale = 30; s.barXScale = 0.75f; s.frequencyLimitHigh = 16000; });
        f.Select(spectrum);
        Assert.Equal(("30", "0.75", "16000", "8"),
            (f.Settings.BarYScale!.Placeholder, f.Settings.BarXScale!.Placeholder, f.Settings.FrequencyLimitHigh!.Placeholder, f.Settings.BarAmount!.Placeholder));

        // An apply is not all or nothing: the boxes are taken in order and it stops at the first
        // bad one. The height goes from 30 to 40 before the empty width is reached, so 40 stays
        // written while the width keeps 0.75.
        f.Settings.BarYScale.Text = "40";
        f.Settings.BarXScale.Text = "";
        f.Settings.UpdateSpectrumSettings();

        Assert.Equal((40f, 0.75f), (spectrum.barYScale, spectrum.barXScale));
        Assert.Equal(("40", "0.75"), (f.Settings.BarYScale.Placeholder, f.Settings.BarXScale.Placeholder));
        Assert.True(f.Settings.BarXScale.IsMarked);
    }

    // The scale bounds are applied every frame: an emptied bound is marked, shows the bound in force as its
    // placeholder, and the mark goes once it holds a number again.
    [Fact]
    public void An_emptied_scale_bound_is_marked_and_shows_the_bound_in_force()
    {
        using var f = new ObjectSectionsFixture();
        var image = f.Add(f.Registry.AddImage);
        f.Select(image);
        f.Settings.AddScaleEffect();
        // Becomes the bound in force after one frame, with no apply; it is what the emptied box
        // must fall back to.
        f.Settings.MinScaleBox!.Text = "1.5";
        f.Host.Step();

        f.Settings.MinScaleBox.Text = "";
        // Two frames, because the box is read again in each: the mark and the placeholder must
        // hold for as long as the box is empty.
        f.Host.Step(2);
        var min = f.Settings.MinScaleBox;
        Assert.True(min.IsMarked);
        Assert.Equal("1.5", min.Placeholder);
        Assert.Equal("The box is empty: enter a number.", min.GetComponent<FieldMessage>()!.Shown);
        // The effect goes on with the last usable bound and does not take an empty box for zero.
        Assert.Equal(1.5f, ObjectKinds.ScaleEffectOf(image)!.outputScaleMin);

        min.Text = "1.25";
        f.Host.Step();
        Assert.False(min.IsMarked);
        Assert.Null(min.GetComponent<FieldMessage>()!.Shown);
        Assert.Equal(1.25f, ObjectKinds.ScaleEffectOf(image)!.outputScaleMin);
    }
}
