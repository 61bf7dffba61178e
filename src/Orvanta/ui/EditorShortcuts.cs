using Orvanta.Engine;
using Orvanta.Export;
using Orvanta.Project;

namespace Orvanta.Ui;

/// <summary>
/// The editor's desktop shortcuts: Ctrl+S save, Ctrl+Shift+S save as, Ctrl+O open, Ctrl+N new project,
/// Ctrl+E the export view (F11 is <see cref="FullScreenKey"/>'s, on every screen). Either Ctrl key works. Each does what its button does, so the
/// buttons' questions (unsaved changes, replacing a file) come with it. A text box being edited keeps
/// every key (the input reports no key presses then), and none works while an export runs.
/// It also keeps the window's title on the open project, with a "*" while it has unsaved changes.
/// </summary>
public sealed class EditorShortcuts : Behaviour
{
    public const string AppName = "Orvanta";
    public const string NewProjectTitle = "New project";
    /// <summary>How often the title looks for unsaved changes: comparing the composition is too costly for every frame.</summary>
    public const double TitleCheckSeconds = 0.5;
    /// <summary>How long after the user's last input (or the end of file work) the title keeps looking: edits come from
    /// the user, and what they start (a picture or music loading, a save) ends within this time, so an idle editor
    /// playing its music compares nothing and allocates nothing.</summary>
    public const double TitleWatchSeconds = 5;

    public SavingSystem? Saving;
    public ExportView? Export;
    public Button? ExportViewButton;

    private double _titleCheckedAt = double.NegativeInfinity;
    private double _lastActivityAt;
    private double _lastFrameAt;
    private bool _wasBusy;
    private string? _shownProject;
    private bool _shownUnsaved;

    /// <summary>The tooltip texts of the buttons the shortcuts stand for.</summary>
    public static class Tips
    {
        public const string Save = "Save (Ctrl+S)", SaveAs = "Save as (Ctrl+Shift+S)", Open = "Open (Ctrl+O)",
            New = "New project (Ctrl+N)", Export = "Export (Ctrl+E)";
    }

    protected override void Update()
    {
        if (World.Platform.IsMobile) return;
        var input = World.Input;
        UpdateTitle();
        if (!input.Control || input.Alt || (Export.IsAlive() && Export.Busy) || !Saving.IsAlive()) return;
        if (!input.GetKeyDown(KeyCode.S) && !input.GetKeyDown(KeyCode.O) && !input.GetKeyDown(KeyCode.N) && !input.GetKeyDown(KeyCode.E)) return;
        // An open notice or question is answered first, as its shade keeps the pointer from the buttons.
        if (World.FindObjectsOfType<ModalBox>().Count > 0) return;
        if (input.GetKeyDown(KeyCode.S))
        {
            if (input.Shift) Saving.SaveAs();
            else Saving.OpenSaveWindowInView();
        }
        else if (input.GetKeyDown(KeyCode.O)) Saving.OpenLoadDialog();
        else if (input.GetKeyDown(KeyCode.N)) Saving.NewProject();
        else if (input.GetKeyDown(KeyCode.E) && ExportViewButton.IsAlive()) ExportViewButton.Click();
    }

    /// <summary>"Alpha • Orvanta", "*Alpha • Orvanta" with unsaved changes, "New project • Orvanta" before a save or an open.</summary>
    public static string TitleFor(string project, bool unsaved) =>
        $"{(unsaved ? "*" : "")}{(project.Length > 0 ? project : NewProjectTitle)} • {AppName}";

    private void UpdateTitle()
    {
        if (!Saving.IsAlive()) return;
        double now = World.Time.UnscaledTime;
        bool busy = Saving.IsBusy;
        // A long gap between frames is a native panel that held the loop: what it chose lands now.
        bool heldLoop = now - _lastFrameAt > TitleCheckSeconds;
        if (World.Input.HadActivity || busy || busy != _wasBusy || heldLoop || !ReferenceEquals(Saving.ProjectTitle, _shownProject)) _lastActivityAt = now;
        _wasBusy = busy;
        _lastFrameAt = now;
        if (now - _titleCheckedAt < TitleCheckSeconds || (now - _lastActivityAt > TitleWatchSeconds && _shownProject != null)) return;
        _titleCheckedAt = now;
        bool unsaved = Saving.HasUnsavedChanges;
        if (_shownProject == Saving.ProjectTitle && _shownUnsaved == unsaved) return;
        _shownProject = Saving.ProjectTitle;
        _shownUnsaved = unsaved;
        if (World.Services.TryGet<IAppWindow>() is { } window) window.Title = TitleFor(_shownProject, unsaved);
    }

    protected override void OnDestroy()
    {
        // Off the editor (home screen, library) the window names the app alone.
        if (World.Services.TryGet<IAppWindow>() is { } window) window.Title = AppName;
    }
}
