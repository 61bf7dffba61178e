using Orvanta.Engine;
using Orvanta.Project;
using Orvanta.Ui;

namespace Orvanta.Library;

/// <summary>
/// One entry of the project library, with its open, share and delete buttons. Sharing packs the
/// project into "Temp/&lt;name&gt;.zip" of the app's data folder (one top folder named like the project),
/// which every entry clears when it starts, so an archive is reused until the list is built again.
/// </summary>
public sealed class ProjectBlockScript : Behaviour
{
    public const string TemplateName = "ProjectBlock";
    public const string ShareTitle = "Orvanta";
    public const string ShareText = "Audio Visualizer created with Orvanta - Audio Visualizer Maker";
    public const string DeletedMessage = "Project has been deleted!";
    /// <summary>Added where the folder went to the trash, so the user knows it can be restored from there.</summary>
    public const string TrashedSentence = " It was moved to the trash, where a file manager can restore it.";
    public const string DeletedTitle = "Deleted";
    /// <summary>Names of the entry's buttons; each copy gets "/" and its project name added, so scenarios can tell them apart.</summary>
    public const string OpenButton = "OpenProject", ShareButton = "ShareProject", DeleteButton = "DeleteProject";

    public string ProjectFilePath = "";

    /// <summary>The folder holding the entry's project folder: the app's storage unless the list set another (the save location's group).</summary>
    public string? ProjectsFolder;

    private string DataPath => World.Paths.PersistentDataPath;

    protected override void Start()
    {
        var text = GetComponentInChildren<Text>(includeInactive: true)?.Value ?? "";
        ProjectFilePath = (ProjectsFolder is { } own ? PathDisplay.Tidy(own) : DataPath + "/Data") + "/" + text + "/" + text + ".sav";
        var share = DataPath + "/Temp/";
        if (Directory.Exists(share)) Directory.Delete(share, recursive: true);
    }

    /// <summary>Remembers the project as the last one and goes to the editor, which opens it.</summary>
    public void OpenProject() => OpenInEditor(World, ProjectFilePath);

    /// <summary>Sets the last-project key to <paramref name="keyFile"/>, closes the library and loads the editor, whose start opens it.</summary>
    public static void OpenInEditor(World world, string keyFile)
    {
        LastLoadedProject.For(world).Set(world, keyFile);
        world.Screens.Unload(AppScreens.SavedProjects);
        world.Screens.Load(AppScreens.Main);
    }

    /// <summary>Packs the project (once per list build) and hands the archive to the share sheet.</summary>
    public void ShareProject()
    {
        var name = Path.GetFileNameWithoutExtension(ProjectFilePath);
        var archive = DataPath + "/Temp/" + name + ".zip";
        if (!File.Exists(archive))
        {
            var staging = DataPath + "/Temp/" + name + "/";
            Directory.CreateDirectory(staging);
            Directory.CreateDirectory(staging + name);
            var folder = Path.GetDirectoryName(ProjectFilePath) ?? "";
            // A save killed while it swapped its files in is finished first, so the archive holds one whole project.
            StagedFolder.Recover(folder);
            CopyFolder(folder, staging + name);
            ZipArchives.Compress(DataPath + "/Temp/" + name, archive, replaceExisting: true);
        }
        var request = World.Services.Get<IShareSheet>().CreateRequest().AddFile(archive).SetTitle(ShareTitle).SetText(ShareText);
        request.Share();
        if (request.SavedTo.Count > 0)
            SimpleToast.MakeToast(World, $"Shared \"{name}\" as {PathDisplay.ForUser(request.SavedTo[0])}", SimpleToast.ToastLength.LENGTH_LONG);
    }

    /// <summary>
    /// Removes the project's folder and this entry. Desktops move the folder to the user's trash, where a
    /// file manager can put it back; phones delete it. Any failure is shown instead, and the entry stays.
    /// </summary>
    public void DeleteProject()
    {
        try
        {
            var folder = Path.GetDirectoryName(ProjectFilePath) ?? throw new IOException($"\"{ProjectFilePath}\" has no folder.");
            LibraryRemoval.Remove(World, folder);
            World.Destroy(SceneObject);
        }
        catch (Exception e)
        {
            SryMessageBox.Show(World, e.Message, DeletedTitle);
            return;
        }
        SryMessageBox.Show(World, LibraryRemoval.UsesTrash(World) ? DeletedMessage + TrashedSentence : DeletedMessage, DeletedTitle);
    }

    /// <summary>Copies a folder tree: the files first (an existing file is an error), then each sub-folder, in listing order.</summary>
    public static void CopyFolder(string sourceFolder, string destFolder)
    {
        Directory.CreateDirectory(destFolder);
        foreach (var file in Directory.GetFiles(sourceFolder))
            File.Copy(file, Path.Combine(destFolder, Path.GetFileName(file)), overwrite: false);
        foreach (var folder in Directory.GetDirectories(sourceFolder))
            CopyFolder(folder, Path.Combine(destFolder, Path.GetFileName(folder)));
    }

    /// <summary>Names an entry's buttons after its project.</summary>
    public static void NameButtons(SceneObject entry, string projectName)
    {
        foreach (var button in entry.GetComponentsInChildren<Button>(includeInactive: true))
        {
            var obj = button.SceneObject;
            foreach (var prefix in new[] { OpenButton, ShareButton, DeleteButton })
                if (obj.Name == prefix) obj.Name = prefix + "/" + projectName;
        }
    }
}
