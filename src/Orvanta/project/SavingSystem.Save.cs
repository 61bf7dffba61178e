using System.Collections;
using Orvanta.Engine;
using Orvanta.Library;
using Orvanta.Music;
using Orvanta.Scene;
using Orvanta.Settings;
using Orvanta.Ui;
using Orvanta.Visualizer;
using K = Orvanta.Project.ProjectKeys;

using static Orvanta.Ui.EditorControls;

namespace Orvanta.Project;

public sealed partial class SavingSystem
{
    public const string SaveAsTitle = "Save Project Location";
    public const string DefaultProjectName = "Orvanta Project";
    public const string KeyFileExtension = "sav";
    public const string DataFolder = "Data";
    public const string BackgroundImageFile = "BackgroundImage.jpg";
    public const string TempProjectName = "TempProject";
    public const string LastProjectKey = "LastLoadedProject";
    public const string LastProjectFile = "LastLoadedProject.json";
    public const string SaveFailedTitle = "Error";
    public const float SaveSettleSeconds = 0.1f;

    /// <summary>
    /// Writes back into the opened project when there is one, otherwise asks for a name and a folder.
    /// The autosave counts as none: saving it asks for a name like a first save.
    /// </summary>
    public void OpenSaveWindow()
    {
        if (NamedProjectLoc != "")
        {
            Save();
            return;
        }
        if (!SaveWindowObject.IsAlive()) return;
        if (AutosaveIsOpen && ProjectName.IsAlive() && ProjectName.Text == TempProjectName) ProjectName.Text = "";
        SaveWindowObject.SetActive(true);
    }

    /// <summary>
    /// As <see cref="OpenSaveWindow"/> does, and when the window opens inside the hidden export view,
    /// shows that view as its navigation button does, so the user sees where to name the project.
    /// </summary>
    public void OpenSaveWindowInView()
    {
        OpenSaveWindow();
        if (SaveWindowObject is { ActiveSelf: true, ActiveInHierarchy: false })
            World.Find(UnsavedWorkQuestion.ExportButtonName)?.GetComponent<Button>()?.Click();
    }

    /// <summary>True when the opened project is the autosave, which the user's saves never write into.</summary>
    public bool AutosaveIsOpen =>
        OpenedProjectLoc != "" && FileIdentity.Resolved(OpenedProjectLoc) == FileIdentity.Resolved(Path.GetDirectoryName(AutosaveKeyFile)!);

    /// <summary>The opened project's folder, or "" when none is open or the open one is the autosave.</summary>
    private string NamedProjectLoc => AutosaveIsOpen ? "" : OpenedProjectLoc;

    /// <summary>The autosave's name is the app's own: a project the user names so would be overwritten by the next autosave.</summary>
    private static string? UserNameProblem(string name) =>
        string.Equals(name.Trim(), TempProjectName, StringComparison.OrdinalIgnoreCase)
            ? $"\"{TempProjectName}\" is the name of the autosave; give the project a name of your own."
            : null;

    /// <summary>Saves into the opened project's folder, or into the location box's folder under the project's name.</summary>
    public void Save()
    {
        var name = ProjectName.IsAlive() ? ProjectName.Text : "";
        if (UserNameProblem(name) is { } reserved)
        {
            ShowNameProblem(reserved);
            return;
        }
        if (NamedProjectLoc != "")
        {
            // Under another name than the opened project's, the project gets a folder of its own inside
            // the opened one, so the two never share their media.
            SaveAsking(ProjectNames.Problem(name) is null ? ProjectNames.OwnFolder(NamedProjectLoc, name) : NamedProjectLoc, name);
            return;
        }
        var location = SaveProjLocBox.IsAlive() ? SaveProjLocBox.Text : "";
        if (string.IsNullOrWhiteSpace(location) || !Path.IsPathFullyQualified(location))
        {
            ShowNameProblem("Give the folder as a full path.", folder: true);
            return;
        }
        // Joined with one separator: the box ends with one, and a doubled one would show in every path.
        SaveAsking(Path.TrimEndingDirectorySeparator(location) + "/" + name, name);
    }

    /// <summary>Asks for a key file in a save panel and saves the project under the chosen name, in that
    /// project's own folder: a folder of that name is made inside the chosen one unless the chosen one
    /// already is it.</summary>
    public void SaveAs()
    {
        var start = Path.Combine(World.Paths.DocumentsPath, "Orvanta") + Path.DirectorySeparatorChar;
        var chosen = World.Services.Get<IFilePanels>().SaveFilePanel(SaveAsTitle, start, DefaultProjectName, KeyFileExtension);
        if (string.IsNullOrEmpty(chosen)) return;
        var name = Path.GetFileNameWithoutExtension(chosen);
        if (UserNameProblem(name) is { } reserved)
        {
            SryMessageBox.Show(World, reserved, SaveFailedTitle);
            return;
        }
        var folder = Path.GetDirectoryName(chosen) ?? "";
        var directory = ProjectNames.Problem(name) is null ? ProjectNames.OwnFolder(folder, name) : folder;
        // The panel itself asked before the user chose an existing key file; another question would repeat it.
        bool confirmed = File.Exists(chosen) && FileIdentity.Resolved(chosen) == FileIdentity.Resolved(Path.Combine(directory, name + "." + KeyFileExtension));
        SaveAsking(directory, name, confirmed);
    }

    /// <summary>The question asked before a save replaces another project, while it is open.</summary>
    public MessageBox? ReplaceQuestion => _replaceQuestion?.Box;

    private ReplaceProjectQuestion? _replaceQuestion;

    /// <summary>
    /// Saves as <see cref="SaveProject"/> does, but when the folder already holds another project than
    /// the open one, asks first (unless the user <paramref name="confirmed"/> it already); a replace
    /// writes the folder whole, so nothing of the replaced project stays mixed into this one.
    /// </summary>
    private void SaveAsking(string directory, string name, bool confirmed = false)
    {
        if (ProjectNames.Problem(name) is not null || !_ownFolders.HoldsAnother(directory, name, KeyFileExtension, OpenedProjectLoc))
        {
            SaveProject(directory, name);
            return;
        }
        if (confirmed)
        {
            SaveProject(directory, name, replace: true);
            return;
        }
        ShowNameProblem(null);
        _replaceQuestion ??= new ReplaceProjectQuestion(World);
        _replaceQuestion.Ask(name, directory, LibraryRemoval.UsesTrash(World), () => SaveProject(directory, name, replace: true));
    }

    private readonly OwnProjectFolders _ownFolders = new();

    /// <summary>Phones only: saves the composition as the autosave project and remembers it as the last project.</summary>
    public void OnMobileSave()
    {
        if (!World.Platform.IsMobile) return;
        var data = World.Paths.PersistentDataPath;
        LastLoadedProject.Write(World, data + "/Data/TempProject/TempProject.sav");
        SaveProject(data + "/Data/TempProject", TempProjectName);
    }

    /// <summary>Starts writing the project "<paramref name="ProjectDirName"/>.sav" into <paramref name="SaveDirectory"/>; returns at once.
    /// A name that cannot name a project is refused with a message, and nothing is written. With
    /// <paramref name="replace"/> the project in that folder is replaced whole; the replaced folder goes
    /// where a library delete sends a project.</summary>
    public void SaveProject(string SaveDirectory, string ProjectDirName, bool replace = false)
    {
        if (ProjectNames.Problem(ProjectDirName) is { } problem)
        {
            ShowNameProblem(problem);
            return;
        }
        ShowNameProblem(null);
        StartRoutine(SaveRoutine(SaveDirectory, ProjectDirName, replace));
    }

    /// <summary>Yes while a save's file work has not finished.</summary>
    public bool IsWriting => _queue.IsWriting;

    /// <summary>Completes when every save started so far has finished its file work (whether or not it succeeded).</summary>
    public Task WhenWritten => _queue.WhenWritten;

    private readonly ProjectWriteQueue _queue = new();

    /// <summary>Yes from the start of a save until its end (its file work and the wait after it).</summary>
    public bool IsSaving => _savesRunning > 0;

    private int _savesRunning;

    private IEnumerator SaveRoutine(string directory, string name, bool replace)
    {
        _savesRunning++;
        try
        {
            var steps = SaveSteps(directory, name, replace);
            while (steps.MoveNext()) yield return steps.Current;
        }
        finally { _savesRunning--; }
    }

    private IEnumerator SaveSteps(string directory, string name, bool replace)
    {
        var settings = GetComponent<ObjectsSettings>();
        // The save shows the background view while it writes, then puts the side panel back as it was.
        var startedOn = ShownViews.Of(settings);
        SetShown(settings?.BackgroundSettingsView, true);
        Task work;
        try
        {
            var save = Capture(directory, name);
            if (replace)
            {
                var remove = LibraryRemoval.For(World);
                save.RemoveReplaced = (aside, place) => remove(aside, place);
            }
            // File work runs on a worker; saves run one after another, so two never interleave their writes.
            work = _queue.Enqueue(save.Write);
        }
        catch (Exception e) { work = Task.FromException(e); }
        while (!work.IsCompleted) yield return null;
        yield return new WaitForSeconds(SaveSettleSeconds);

        startedOn.Restore();
        if (work.Exception?.InnerException is not { } failure)
        {
            Log.Info(ProjectMessages.SavedLog(directory));
            OnProjectWritten(directory, name);
            yield break;
        }
        Log.Error($"The project could not be saved into {directory}: {failure}");
        SryMessageBox.Show(World, ProjectMessages.SaveFailed(directory, failure), SaveFailedTitle);
    }

    /// <summary>What a save into <paramref name="directory"/> writes now: every key and media location of the composition, in the key file's writing order.</summary>
    public ProjectSave Capture(string directory, string name) => CompositionCapture.Capture(this, directory, name);

    /// <summary>The file-name part of a path or URL: what follows its last separator.</summary>
    public static string FileNamePart(string location)
    {
        int cut = location.LastIndexOfAny(new[] { '/', '\\' });
        return location[(cut + 1)..];
    }

    private void ShowNameProblem(string? problem, bool folder = false) =>
        SaveNameMarks.Show(this, problem, folder);
}
