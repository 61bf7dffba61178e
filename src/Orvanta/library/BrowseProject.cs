using System.Globalization;
using Orvanta.Engine;
using Orvanta.Project;
using Orvanta.Ui;

namespace Orvanta.Library;

/// <summary>
/// The library's import button: lets the user pick a project archive or key file in the file chooser
/// and brings it into the library on a worker, showing its progress with a Cancel, then builds the list
/// again. When the library already holds a project of that name it asks first: "Keep both", "Replace"
/// (the library's copy goes where a library delete sends it) or "Cancel". Failures are shown titled "Error".
/// </summary>
public sealed class BrowseProject : Behaviour
{
    public const string Extensions = "zip|sav";
    public const string ErrorTitle = "Error";
    public const string InfoTitle = "Info";
    public const string QuestionTitle = "Alert";
    public const string ReplaceLabel = "Replace", KeepBothLabel = "Keep both", CancelLabel = "Cancel";

    public FileChooser? fileChooser;
    /// <summary>Shown while an import runs, over the list: its title, a bar, a line of figures and Cancel.</summary>
    public SceneObject? ProgressPanel;
    public Text? ProgressTitle;
    public Text? ProgressText;
    public RectTransform? ProgressFill;

    private ImportJob? _job;
    private MessageBox? _question;

    /// <summary>True from the choice of a file until its import has ended.</summary>
    public bool IsImporting => _job is not null;

    /// <summary>The question asked about a project of the same name, while it is open.</summary>
    public MessageBox? Question => _question.IsAlive() ? _question : null;

    public void LoadProjectButtonClicked()
    {
        if (!fileChooser.IsAlive() || IsImporting) return;
        fileChooser.setup(OPENSAVE.OPEN, Extensions);
        fileChooser.callbackYes = Import;
        fileChooser.callbackNo = OnCancel;
    }

    private void OnCancel() => Hide();

    /// <summary>Imports a project archive or key file, as the chooser's choice does (dropped files come here too).</summary>
    public void Import(string file)
    {
        Hide();
        if (IsImporting) return;
        Log.Info($"Importing {file}");
        _job = ImportJob.Start(World.Paths, file, LibraryRemoval.For(World));
        ShowProgress(_job);
        ProgressPanel?.SetActive(true);
    }

    /// <summary>Bound to the progress panel's Cancel: stops the import, which changes nothing.</summary>
    public void CancelImport()
    {
        _job?.Cancel();
        if (_question.IsAlive()) _question.Close();
    }

    protected override void Update()
    {
        if (_job is not { } job) return;
        if (job.State == ImportJob.Phase.AwaitingChoice && _question is null) Ask(job);
        if (!job.IsFinished)
        {
            ShowProgress(job);
            return;
        }
        _job = null;
        _question = null;
        ProgressPanel?.SetActive(false);
        Finish(job);
    }

    private void Finish(ImportJob job)
    {
        switch (job.State)
        {
            case ImportJob.Phase.Done:
                Log.Info($"Imported {job.File} as {job.KeyFile}");
                // The pointer names the library's copy, never the file the import came from.
                LastLoadedProject.For(World).Set(World, job.KeyFile!);
                GetComponent<LoadProjects>()?.Load();
                SimpleToast.MakeToast(World, Imported(job.FinalName ?? Path.GetFileNameWithoutExtension(job.File)), SimpleToast.ToastLength.LENGTH_LONG);
                break;
            case ImportJob.Phase.InLibrary:
                SryMessageBox.Show(World, ProjectImport.AlreadyInLibrary, InfoTitle);
                break;
            case ImportJob.Phase.Failed:
                Log.Error($"The import of {job.File} failed: {job.Error}");
                var message = job.Error ?? "The import failed.";
                if (!message.Contains("Nothing was imported", StringComparison.Ordinal)) message += " Nothing was imported.";
                SryMessageBox.Show(World, message, ErrorTitle);
                break;
            default:
                Log.Info($"The import of {job.File} was cancelled; the library is unchanged.");
                break;
        }
    }

    /// <summary>Asks what to do about the library's project of the same name, with both copies' dates.</summary>
    private void Ask(ImportJob job)
    {
        var name = job.Plan!.Name;
        var other = ProjectNames.FreeName(name, n => ProjectImport.LibraryCopySavedAt(World.Paths, n) is not null);
        var gone = LibraryRemoval.UsesTrash(World) ? "moves the library's copy to the trash" : "deletes the library's copy";
        var message = $"\"{name}\" is already in your library.\n"
            + $"In your library: saved {Date(job.LibraryCopySavedAt)}\n"
            + $"Being imported: saved {Date(job.Plan.SavedAt)}\n"
            + $"\"{ReplaceLabel}\" {gone}; \"{KeepBothLabel}\" imports this one as \"{other}\".";
        var box = MessageBox.Show(World, message, QuestionTitle, result => job.Choose(result switch
        {
            DialogResult.Yes => ImportChoice.KeepBoth,
            DialogResult.No => ImportChoice.Replace,
            _ => ImportChoice.Cancel,
        }), MessageBoxButtons.YesNoCancel);
        // Enter keeps both (nothing is lost); Escape cancels; replacing takes a deliberate click.
        var buttons = box.Buttons;
        MessageBox.SetLabel(buttons[0], KeepBothLabel);
        MessageBox.SetLabel(buttons[1], ReplaceLabel);
        MessageBox.SetLabel(buttons[2], CancelLabel);
        ButtonLook.MakeDestructive(buttons[1]);
        if (buttons[2].SceneObject.GetComponent<Image>() is { } cancelFace) cancelFace.Color = ConfirmationDialog.CancelColour;
        box.SceneObject.AddComponent<DialogKeys>().Box = box;
        _question = box;
    }

    private static string Date(DateTime? when) =>
        when is { } t ? t.ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture) : "at an unknown time";

    private void ShowProgress(ImportJob job)
    {
        var name = Path.GetFileName(job.File);
        if (ProgressTitle.IsAlive()) ProgressTitle.Value = $"Importing {name}";
        if (ProgressText.IsAlive())
            ProgressText.Value = job.State switch
            {
                ImportJob.Phase.Checking => "Checking the file…",
                ImportJob.Phase.AwaitingChoice => "Waiting for your choice…",
                _ => $"{job.Fraction * 100:F0}%  ·  {Megabytes(job.BytesDone)} of {Megabytes(job.BytesTotal)}",
            };
        if (ProgressFill.IsAlive()) ProgressFill.AnchorMax = new System.Numerics.Vector2((float)job.Fraction, 1);
    }

    private static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    // A library closed while an import runs stops it; nothing half-done is kept.
    protected override void OnDestroy() => _job?.Cancel();

    /// <summary>The toast after an import: the project's name and where it went.</summary>
    public static string Imported(string name) => $"Imported \"{name}\" into My projects";

    private void Hide()
    {
        if (fileChooser.IsAlive()) fileChooser.SceneObject.SetActive(false);
    }

    /// <summary>The folder-tree copy of the library's share (files first, no overwriting, then each sub-folder).</summary>
    public static void CopyFolder(string sourceFolder, string destFolder) => ProjectBlockScript.CopyFolder(sourceFolder, destFolder);
}
