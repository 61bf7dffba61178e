using Orvanta.Screens;
using System.Collections;
using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Scene;
using Orvanta.Settings;
using Orvanta.Ui;
using Orvanta.Visualizer;

using static Orvanta.Ui.EditorControls;

namespace Orvanta.Project;

public sealed partial class SavingSystem
{
    public const string OpenPanelTitle = "Open Project";
    public const string LoadFailedTitle = "Error";
    public const float LoadSettleSeconds = 0.2f;
    public const string FontNoticeTitle = "Info";

    /// <summary>
    /// The read queued last, kept so that IsBusy can see it; null before the first load and again
    /// after a cancelled panel.
    /// </summary>
    private Task? _reading;

    /// <summary>Yes while a save or a load still works on files off the frame thread.</summary>
    public bool IsBusy => IsWriting || _reading is { IsCompleted: false };

    /// <summary>
    /// Starts rebuilding the composition from a project; on desktop builds the user picks its key file first.
    /// Unsaved work is asked about before anything else. Returns at once.
    /// </summary>
    public void OpenLoadDialog() => Question.Ask(UnsavedBeforeOpening, () => StartRoutine(LoadRoutine()));

    /// <summary>
    /// Picks the project, reads and checks all of it off the frame thread, and only then clears the
    /// composition and rebuilds it in one frame. A project that cannot be read leaves the editor as it
    /// was (composition, music and opened folder) and the user learns which file is at fault.
    /// </summary>
    private IEnumerator LoadRoutine()
    {
        var settings = GetComponent<ObjectsSettings>();
        Task<ProjectData>? reading = null;
        // The try covers only the start of the read, because C# allows no yield return inside a
        // try that has a catch; the waiting below therefore stands outside it. A throw here leaves
        // reading null, so the routine goes straight to the settling wait.
        try { reading = StartReading(); _reading = reading; }
        catch (Exception e) { ReportLoadFailure(e); }
        if (reading is not null)
        {
            while (!reading.IsCompleted) yield return null;
            // A faulted task wraps its error in an AggregateException; the inner one is what the
            // read threw, and ReportLoadFailure needs it unwrapped to recognise a
            // ProjectLoadException.
            if (reading.Exception?.InnerException is { } failure) ReportLoadFailure(failure);
            else
            {
                // The task has completed, so Result does not block. Rebuild has no yield, so no
                // frame is drawn from a half-built composition while it runs.
                try { Rebuild(settings, reading.Result); }
                catch (Exception e) { ReportLoadFailure(e); }
            }
        }
        yield return new WaitForSeconds(LoadSettleSeconds);
        // Rebuild shows the background settings while it works; this hides them again, also when
        // it threw halfway.
        SetShown(settings?.BackgroundSettingsView, false);
        SetShown(settings?.AddObjectsView, true);
    }

    /// <summary>Picks the key file and starts reading it on a worker, after the saves started before; null when no project was chosen.</summary>
    private Task<ProjectData>? StartReading()
    {
        var data = World.Paths.PersistentDataPath;
        if (World.Platform.IsAndroid && File.Exists(data + "/" + LastProjectFile)) File.Delete(data + "/" + LastProjectFile);
        if (!World.Platform.IsMobile && !_openingGivenProject)
        {
            var chosen = World.Services.Get<IFilePanels>().OpenFilePanel(OpenPanelTitle, "", KeyFileExtension, multiselect: false);
            if (chosen.Count == 0 || string.IsNullOrEmpty(chosen[0])) return null; // cancelled: the composition stays as it is
            OpenDialog = chosen[0];
        }
        if (OpenDialog == "") return null;
        var keyFile = OpenDialog;
        int channels = World.Audio.OutputChannels;
        bool android = World.Platform.IsAndroid;
        return _queue.After(() => ProjectData.Read(keyFile, channels, android));
    }

    /// <summary>
    /// The user sees the exception's own message for a ProjectLoadException, otherwise only the
    /// file name: for "/music/Song.sav" the box names "Song.sav", while the log gets the full path
    /// and exception.
    /// </summary>
    private void ReportLoadFailure(Exception e)
    {
        Log.Error($"The project {OpenDialog} could not be loaded: {e}");
        var message = e is ProjectLoadException p ? p.UserMessage : $"The project \"{Path.GetFileName(OpenDialog)}\" could not be opened (the log has the details).";
        SryMessageBox.Show(World, message, LoadFailedTitle);
    }

    private void Rebuild(ObjectsSettings? settings, ProjectData project)
    {
        // Everything the rebuild uses is checked first: a project that fails here leaves the editor as it was.
        var registry = RebuildCheck.Check(this, project);
        try { RebuildChecked(settings, project, registry); }
        catch
        {
            // Past the check the composition is already cleared: it is no longer any project's, so no
            // save goes into a project folder without asking for a name.
            OpenedProjectLoc = "";
            _ownFolders.Forget();
            throw;
        }
    }

    private void RebuildChecked(ObjectsSettings? settings, ProjectData project, AddObjects registry)
    {
        // The clear records nothing and takes the history with it: no undo reaches the previous composition.
        GetComponent<TransformGizmo>()?.ClearCompositionForLoad();
        Log.Info("Test: " + OpenDialog);
        SetShown(settings?.BackgroundSettingsView, true);
        OpenedProjectLoc = project.Folder;
        _ownFolders.Forget();

        CompositionRebuild.Restore(this, settings, registry, project);
        RestoreMusic(project);
        if (project.MissingFonts.Count > 0) SryMessageBox.Show(World, ProjectMessages.FontsMissing(project.MissingFonts), FontNoticeTitle);
        Log.Info(OpenDialog);
        OnProjectOpened(project.KeyFile);
    }

    private void RestoreMusic(ProjectData project)
    {
        if (project.MusicLogLine is { } line) Log.Error(line);
        if (project.MusicProblem is { } problem) SryMessageBox.Show(World, problem, LoadFailedTitle);
        var music = Required(musicscript, nameof(musicscript));
        // A project without usable music opens without music, never with the music the editor had.
        if (project.MusicFile is not { } file)
        {
            music.ClearMusic();
            return;
        }
        var shown = Path.GetFileName(project.Folder) + "/" + DataFolder + "/" + Path.GetFileName(file);
        music.SelectProjectFile(file, reason =>
        {
            Log.Error($"The music {file} cannot be played: {reason}");
            SryMessageBox.Show(World, ProjectMessages.MusicUnplayable(shown, reason), LoadFailedTitle);
        });
    }
}
