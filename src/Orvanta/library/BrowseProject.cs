using Orvanta.Engine;
using Orvanta.Ui;

namespace Orvanta.Library;

/// <summary>
/// The library's import button: lets the user pick a project archive or key file in the file chooser
/// and brings it into the library, then builds the list again. Failures are shown titled "Error".
/// </summary>
public sealed class BrowseProject : Behaviour
{
    public const string Extensions = "zip|sav";
    public const string ErrorTitle = "Error";
    public const string InfoTitle = "Info";

    public FileChooser? fileChooser;

    public void LoadProjectButtonClicked()
    {
        if (!fileChooser.IsAlive()) return;
        fileChooser.setup(OPENSAVE.OPEN, Extensions);
        fileChooser.callbackYes = OnFileChosen;
        fileChooser.callbackNo = OnCancel;
    }

    private void OnCancel() => Hide();

    private void OnFileChosen(string file)
    {
        Hide();
        try
        {
            var outcome = ProjectImport.Import(World, file);
            if (outcome == ProjectImport.Outcome.AlreadyInLibrary)
            {
                SryMessageBox.Show(World, ProjectImport.AlreadyInLibrary, InfoTitle);
                return;
            }
            GetComponent<LoadProjects>()?.Load();
            if (outcome == ProjectImport.Outcome.Imported)
                SimpleToast.MakeToast(World, Imported(Path.GetFileNameWithoutExtension(file)), SimpleToast.ToastLength.LENGTH_LONG);
        }
        catch (Exception e)
        {
            Log.Error($"The import of {file} failed: {e}");
            SryMessageBox.Show(World, e.Message, ErrorTitle);
        }
    }

    /// <summary>The toast after an import: the project's name and where it went.</summary>
    public static string Imported(string name) => $"Imported \"{name}\" into My projects";

    private void Hide()
    {
        if (fileChooser.IsAlive()) fileChooser.SceneObject.SetActive(false);
    }

    /// <summary>The folder-tree copy of the library's share (files first, no overwriting, then each sub-folder).</summary>
    public static void CopyFolder(string sourceFolder, string destFolder) => ProjectBlockScript.CopyFolder(sourceFolder, destFolder);
}
