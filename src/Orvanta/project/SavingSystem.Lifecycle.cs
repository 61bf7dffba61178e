using System.Collections;
using Orvanta.Engine;
using Orvanta.Ui;

namespace Orvanta.Project;

// The editor's life: its start (save location, the project to reopen), new projects, leaving and
// quitting with the questions they ask, the phone's back key, and the autosave on pause and quit.
public sealed partial class SavingSystem
{
    public const string SettingsFile = SaveLocationSetting.SettingsFile;
    public const string SaveLocationKey = SaveLocationSetting.SaveLocationKey;
    public const string ConfirmationTitle = "Confirmation";
    public const string NewProjectQuestion = "Are you sure you want to start a new project?";
    public const string CloseAppQuestion = "Are you sure you want to close the app?";
    public const string NewProjectCanceledLog = "New Project Canceled!";
    public const string YesLabel = "Yes", NoLabel = "No";
    public const string UnsavedBeforeHome = "There are unsaved changes. Save them before going back to the home screen?";
    public const string UnsavedBeforeNewProject = "There are unsaved changes. Save them before starting a new project?";
    public const string UnsavedBeforeClosing = "There are unsaved changes. Save them before closing Orvanta?";
    public const string UnsavedBeforeOpening = "There are unsaved changes. Save them before opening another project?";

    private UnsavedWorkQuestion? _question;
    private UnsavedWorkQuestion Question => _question ??= new UnsavedWorkQuestion(this);
    private Func<bool>? _closeGuard;

    private readonly UnsavedChangesTracker _changes;
    private bool _openingGivenProject;

    public SavingSystem() => _changes = new UnsavedChangesTracker(this);

    /// <summary>The folder part of a save location: "\Orvanta\" on Windows; "/" elsewhere, where a backslash is part of a file name.</summary>
    public static string LocationSuffix => SaveLocationSetting.LocationSuffix;

    /// <summary>Where named projects go until the user picks a folder: the documents folder followed by the app's folder.</summary>
    public static string DefaultSaveLocation(AppPaths paths) => SaveLocationSetting.DefaultSaveLocation(paths);

    public string SettingsFilePath => SaveLocationSetting.SettingsFilePath(World.Paths);

    public string AutosaveKeyFile => World.Paths.PersistentDataPath + "/Data/" + TempProjectName + "/" + TempProjectName + ".sav";

    protected override void Start()
    {
        _closeGuard = HoldWindowClose;
        AppLifetime.For(World).AddCloseGuard(_closeGuard);
        FillSaveLocation();
        MarkUnchanged();
        // On the next frame, when every part of the editor has started, as a load clears the composition through the gizmo.
        StartRoutine(EditorReopen.Run(this));
    }

    private void FillSaveLocation() => SaveLocationSetting.Fill(World.Paths, Log, SaveProjLocBox);

    /// <summary>Loads the project of <paramref name="keyFile"/> without asking for it in a file panel (after the unsaved-work question).</summary>
    public void OpenProject(string keyFile) => Question.Ask(UnsavedBeforeOpening, () =>
    {
        OpenDialog = keyFile;
        _openingGivenProject = true;
        try { StartRoutine(LoadRoutine()); }
        finally { _openingGivenProject = false; }
    });

    protected override void OnDestroy()
    {
        if (_closeGuard is not null) AppLifetime.For(World).RemoveCloseGuard(_closeGuard);
    }

    /// <summary>Closing the desktop window with unsaved work asks first and holds the window open meanwhile.</summary>
    private bool HoldWindowClose()
    {
        if (World.Platform.IsMobile || !HasUnsavedChanges) return false;
        Question.Ask(UnsavedBeforeClosing, QuitApp);
        return true;
    }

    protected override void Update()
    {
        _changes.Tick(World.Time.FrameCount);
        _question?.Update();
        // The phone's back key; a text box being edited or an open box takes Escape for itself.
        if (World.Platform.IsAndroid && World.Input.GetKeyDown(KeyCode.Escape) && World.UI.Focused is null
            && World.FindObjectsOfType<ModalBox>().Count == 0)
            Confirm(CloseAppQuestion, QuitApp, null);
    }

    /// <summary>Whether the composition differs from what was last saved or loaded (or what the editor started with).</summary>
    public bool HasUnsavedChanges => _changes.HasUnsavedChanges;

    /// <summary>The composition counts as saved as it stands once the registry has settled (two frames on).</summary>
    private void MarkUnchanged() => _changes.MarkUnchanged(World.Time.FrameCount);

    /// <summary>Starts a new project; phones always ask first, desktops when there are unsaved changes.</summary>
    public void NewProject()
    {
        if (HasUnsavedChanges) Question.Ask(UnsavedBeforeNewProject, OnNewProjectYes);
        else if (World.Platform.IsAndroid) Confirm(NewProjectQuestion, OnNewProjectYes, OnNewProjectNo);
        else Screens.Load(AppScreens.Loading);
    }

    /// <summary>Loads the editor afresh through the loading screen.</summary>
    public void OnNewProjectYes() => Screens.Load(AppScreens.Loading);

    public void OnNewProjectNo() => Log.Info(NewProjectCanceledLog);

    /// <summary>Runs <paramref name="leave"/> (a screen switch away from the editor), asking first when there are unsaved changes.</summary>
    public void LeaveEditor(Action leave) => Question.Ask(UnsavedBeforeHome, leave);

    public void QuitApplication() => AppLifetime.For(World).RequestQuit();

    public void QuitApp() => AppLifetime.For(World).RequestQuit();

    /// <summary>Asks for a folder; the location box becomes it followed by the app's folder. A cancelled panel changes nothing.</summary>
    public void SelectSaveProjectLocation()
        => SaveLocationSetting.Choose(World.Services.Get<IFilePanels>(), SaveAsTitle, SaveProjLocBox);

    /// <summary>Keeps the location box's folder for the next start.</summary>
    public void SaveSettings() => SaveLocationSetting.Store(World.Paths, SaveProjLocBox);

    public const double AutosaveWaitSeconds = 30;

    protected override void OnApplicationPause(bool paused)
    {
        if (!World.Platform.IsMobile) return;
        OnMobileSave();
        FinishWrites();
    }

    /// <summary>Phones save the autosave project always; desktops when there is something unsaved, so it can be reopened from the library.</summary>
    protected override void OnApplicationQuit()
    {
        if (World.Platform.IsMobile) OnMobileSave();
        else if (HasUnsavedChanges) SaveProject(World.Paths.PersistentDataPath + "/Data/" + TempProjectName, TempProjectName);
        else return;
        FinishWrites();
    }

    /// <summary>
    /// The app may be suspended or gone right after a pause or quit notification, so the autosave's
    /// files are written before the notification returns.
    /// </summary>
    private void FinishWrites()
    {
        if (!WhenWritten.Wait(TimeSpan.FromSeconds(AutosaveWaitSeconds)))
            Log.Error($"The autosave was not written within {AutosaveWaitSeconds} s.");
    }

    /// <summary>The save calls this once every key and file of a project is written.</summary>
    private void OnProjectWritten(string directory, string name)
    {
        var keyFile = directory + "/" + name + ".sav";
        if (Path.GetFullPath(keyFile) == Path.GetFullPath(AutosaveKeyFile)) return;
        _ownFolders.RememberWritten(directory);
        if (!World.Platform.IsMobile) RememberRecent(keyFile);
        ProjectTitle = name;
        MarkUnchanged();
        SimpleToast.MakeToast(World, ProjectMessages.Saved(name, directory), SimpleToast.ToastLength.LENGTH_LONG);
        _question?.OnSaved();
    }

    /// <summary>The name of the project last saved or opened; "" for a new composition.</summary>
    public string ProjectTitle { get; private set; } = "";

    /// <summary>The load calls this once a project is rebuilt.</summary>
    private void OnProjectOpened(string keyFile)
    {
        if (!World.Platform.IsMobile) RememberRecent(keyFile);
        if (Path.GetFullPath(keyFile) != Path.GetFullPath(AutosaveKeyFile)) ProjectTitle = Path.GetFileNameWithoutExtension(keyFile);
        MarkUnchanged();
    }

    private void RememberRecent(string keyFile) => _queue.RememberRecent(World, keyFile);

    private void Confirm(string question, Action? yes, Action? no) =>
        ConfirmationDialog.Show(World, ConfirmationTitle, question, YesLabel, NoLabel, yes, no);
}
