/*
 * Drives the editor's keyboard shortcuts, full-screen toggle and window title through a headless
 * host. A test sends a chord of keys, runs frames, and then reads the outcome from the scripted
 * file panels, the scene's objects or the app window. The host starts on the main screen past the
 * settling frames; text added after that counts as an unsaved change, which the new-project and
 * title tests rely on. The title is refreshed at intervals, so its tests advance time instead of
 * stepping single frames.
 */
using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Project;
using Orvanta.Scene;
using Orvanta.Ui;

namespace Orvanta.Tests.Ui;

/// <summary>The editor's desktop shortcuts and its window title, on the headless editor.</summary>
public sealed class EditorShortcutsTests : IDisposable
{
    // Past the start's settling, after which the composition counts as saved as it stands.
    private readonly HeadlessHost _host = AppHost.Start(AppScreens.Main, steps: UnsavedChangesTracker.SettleFrames + 5);
    private World World => _host.World;
    /// <summary>
    /// The cast gives access to the queued answers and recorded requests, which the service
    /// interface is not used for here.
    /// </summary>
    private ScriptedFilePanels Panels => (ScriptedFilePanels)World.Services.Get<IFilePanels>();
    /// <summary>
    /// Looked up on each use instead of being kept, so it follows whatever the current screen
    /// holds.
    /// </summary>
    private SavingSystem Saving => World.FindObjectOfType<SavingSystem>()!;


    public void Dispose() => _host.Dispose();

    private void Chord(params KeyCode[] keys) => _host.Chord(keys);

    [Theory]
    [InlineData(KeyCode.LeftControl)]
    [InlineData(KeyCode.RightControl)]
    public void Either_ctrl_key_opens_save_as_open_and_the_export_view(KeyCode ctrl)
    {
        // Two answers are queued, one for the save panel and one for the open panel that the next
        // two chords bring up.
        Panels.Cancel().Cancel();
        Chord(ctrl, KeyCode.LeftShift, KeyCode.S);
        Chord(ctrl, KeyCode.O);
        // The order matters: Ctrl+Shift+S has to ask for a file to save and Ctrl+O for one to
        // open.
        Assert.Equal([FilePanelKind.SaveFile, FilePanelKind.OpenFile], Panels.Requests.Select(r => r.Kind));
        Assert.Equal(SavingSystem.SaveAsTitle, Panels.Requests[0].Title);

        Assert.Null(World.Find("ExportTitle"));
        Chord(ctrl, KeyCode.E);
        Assert.NotNull(World.Find("ExportTitle"));

        // Ctrl+E shows the export view alone; the save window stays hidden until Ctrl+S.
        Assert.False(Saving.SaveWindowObject!.ActiveInHierarchy);
        Chord(ctrl, KeyCode.S);
        Assert.True(Saving.SaveWindowObject.ActiveInHierarchy);
    }

    // The save window lives in the export view: from any other view, Ctrl+S shows that view with the window open.
    [Fact]
    public void Ctrl_s_from_another_view_shows_the_export_view_with_the_save_window()
    {
        Assert.Null(World.Find("ExportTitle"));
        Chord(KeyCode.LeftControl, KeyCode.S);
        Assert.NotNull(World.Find("ExportTitle"));
        Assert.True(Saving.SaveWindowObject!.ActiveInHierarchy);
    }

    [Fact]
    public void Ctrl_n_starts_a_new_project_and_asks_first_when_something_is_unsaved()
    {
        // The added text is the unsaved change that makes the editor ask before it starts over.
        World.FindObjectOfType<AddObjects>()!.AddText();
        _host.Step(5);
        Chord(KeyCode.RightControl, KeyCode.N);
        // The question is still unanswered here, so the main screen has to remain active.
        Assert.Equal(AppScreens.Main, World.Screens.ActiveScreenName);
        Assert.Contains(World.FindObjectsOfType<Text>(), t => t.Value == SavingSystem.UnsavedBeforeNewProject);
    }

    [Fact]
    public void Keys_go_to_a_focused_text_box_and_start_nothing()
    {
        // The save window's name box, in the export view.
        Chord(KeyCode.LeftControl, KeyCode.E);
        Chord(KeyCode.LeftControl, KeyCode.S);
        var box = Saving.ProjectName!;
        // Focus is set directly and a frame is run, so the chords below arrive with the box
        // already focused.
        World.UI.Focus(box);
        _host.Step();
        Chord(KeyCode.LeftControl, KeyCode.O);
        Chord(KeyCode.LeftControl, KeyCode.LeftShift, KeyCode.S);
        Chord(KeyCode.RightControl, KeyCode.N);
        Chord(KeyCode.F11);
        // Ctrl+O and Ctrl+Shift+S would each have recorded a request. The next checks cover Ctrl+N
        // and F11 in the same way, and the last one that the box kept its focus.
        Assert.Empty(Panels.Requests);
        Assert.Equal(AppScreens.Main, World.Screens.ActiveScreenName);
        Assert.False(World.Services.Get<IAppWindow>().IsFullScreen);
        Assert.Same(box, World.UI.Focused);
    }

    [Fact]
    public void Shortcuts_wait_while_a_notice_is_open()
    {
        SryMessageBox.Show(World, "Something to read first", "Info");
        _host.Step();
        Chord(KeyCode.LeftControl, KeyCode.O);
        Assert.Empty(Panels.Requests);
    }

    [Fact]
    public void F11_toggles_full_screen_in_the_editor_and_on_the_home_screen()
    {
        var window = World.Services.Get<IAppWindow>();
        Chord(KeyCode.F11);
        Assert.True(window.IsFullScreen);
        // The window outlives the screen change: it is still full screen from the editor, so the
        // second F11 on the home screen has to turn it off.
        World.Screens.Load(AppScreens.Home);
        _host.Step(2);
        Chord(KeyCode.F11);
        Assert.False(window.IsFullScreen);
    }

    [Theory]
    [InlineData(KeyCode.LeftControl)]
    [InlineData(KeyCode.RightControl)]
    public void The_gizmos_s_and_e_keys_do_nothing_while_either_ctrl_is_held(KeyCode ctrl)
    {
        var gizmo = World.FindObjectOfType<TransformGizmo>()!;
        // Both values are captured because the S and E keys act on different settings of the
        // gizmo.
        var (scaleType, transformType) = (gizmo.scaleType, gizmo.transformType);
        Panels.Cancel();
        Chord(ctrl, KeyCode.S);
        Chord(ctrl, KeyCode.E);
        Assert.Equal((scaleType, transformType), (gizmo.scaleType, gizmo.transformType));
        // Without Ctrl they still work.
        Chord(KeyCode.E);
        Assert.Equal(TransformType.Rotate, gizmo.transformType);
    }

    [Fact]
    public void The_title_names_the_project_and_marks_unsaved_changes()
    {
        var window = World.Services.Get<IAppWindow>();
        // Twice the check interval guarantees that at least one title check falls within the time
        // advanced.
        _host.Advance(EditorShortcuts.TitleCheckSeconds * 2);
        Assert.Equal("New project • Orvanta", window.Title);
        World.FindObjectOfType<AddObjects>()!.AddText();
        _host.Advance(EditorShortcuts.TitleCheckSeconds * 2);
        Assert.Equal("*New project • Orvanta", window.Title);
        Assert.Equal("Alpha • Orvanta", EditorShortcuts.TitleFor("Alpha", unsaved: false));

        World.Screens.Load(AppScreens.Home);
        _host.Step(2);
        // The home screen has no project to name, so the title is the program's name alone.
        Assert.Equal("Orvanta", window.Title);
    }

    [Fact]
    public void An_idle_editor_stops_comparing_the_composition_and_the_users_next_edit_marks_the_title()
    {
        var window = World.Services.Get<IAppWindow>();
        // Goes beyond the period in which the editor keeps watching after input, so that the
        // measurement below starts in the idle state.
        _host.Advance(EditorShortcuts.TitleWatchSeconds + 1);
        Assert.Equal("New project • Orvanta", window.Title);

        // Idle frames long past the last input compare nothing, so they allocate nothing (one clean round is
        // enough: the runtime charges a stray allocation to the thread now and then).
        long fewest = long.MaxValue;
        for (int round = 0; round < 5 && fewest > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Covers three check intervals, so a comparison that still ran on schedule would fall
            // inside the measured stretch.
            _host.Advance(EditorShortcuts.TitleCheckSeconds * 3);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);

        // An edit the user makes is seen at the next check.
        World.FindObjectOfType<AddObjects>()!.AddText();
        // AddText is called from code and is no input by itself. The reported button press stands
        // for the user's click and makes the editor compare again; the frame between press and
        // release lets the press be seen.
        _host.Input.ReportButton(PointerButton.Primary, true);
        _host.Step();
        _host.Input.ReportButton(PointerButton.Primary, false);
        _host.Advance(EditorShortcuts.TitleCheckSeconds * 2);
        Assert.Equal("*New project • Orvanta", window.Title);
    }
}
