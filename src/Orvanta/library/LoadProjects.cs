using Orvanta.Engine;

namespace Orvanta.Library;

/// <summary>
/// The project library's list: one entry per sub-folder of the app's "Data" folder, in the order the
/// file system lists them, or the not-found notice when there is none. On desktops, where "Save project"
/// writes into the save location rather than the app's storage, the projects there follow in a group of
/// their own under a heading, each entry working on its own folder, so every saved project is listed.
/// </summary>
public sealed class LoadProjects : Behaviour
{
    public SceneObject? ProjectBlockTemplate;
    public SceneObject? ProjectsBlockParent;
    public SceneObject? ProjectsNotFoundObject;
    /// <summary>The template of the groups' headings; its first text is given the heading.</summary>
    public SceneObject? SaveLocationHeadingTemplate;

    public const string SaveLocationHeadingName = "SaveLocationHeading";
    /// <summary>The heading over the app's own projects, there while the save location's group is too.</summary>
    public const string StorageHeadingName = "StorageHeading";
    public const string StorageHeadingText = "In the app's storage";
    /// <summary>What the save location's entries put before the project name in their buttons' names.</summary>
    public const string SaveLocationButtonPrefix = "Saved/";

    /// <summary>The entries of the app's storage from the last build, in list order (destroyed ones drop out on their own).</summary>
    public IReadOnlyList<SceneObject> Entries => _entries.Where(e => e.IsAlive()).ToList();

    /// <summary>The entries of the save location's group from the last build.</summary>
    public IReadOnlyList<SceneObject> SaveLocationEntries => _locationEntries.Where(e => e.IsAlive()).ToList();

    /// <summary>The group's heading of the last build, if the group has entries.</summary>
    public SceneObject? SaveLocationHeading { get; private set; }

    private readonly List<SceneObject> _entries = new();
    private readonly List<SceneObject> _locationEntries = new();

    public static string ProjectsFolder(AppPaths paths) => paths.PersistentDataPath + "/Data/";

    protected override void Start() => Load();

    /// <summary>Rebuilds the list from the folders on disk.</summary>
    public void Load()
    {
        if (ProjectsBlockParent.IsAlive())
            foreach (var child in ProjectsBlockParent.Transform.Children) World.Destroy(child.SceneObject);
        _entries.Clear();
        _locationEntries.Clear();
        SaveLocationHeading = null;
        var elsewhere = World.Platform.IsMobile ? new List<string>() : SaveLocationProjects(World.Paths);
        LoadStorage(headed: elsewhere.Count > 0);
        LoadSaveLocation(elsewhere);
    }

    private void LoadStorage(bool headed)
    {
        var root = ProjectsFolder(World.Paths);
        string[] folders;
        try { folders = Directory.Exists(root) ? Directory.GetDirectories(root) : Array.Empty<string>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The projects in {root} could not be listed: {e.Message}");
            folders = Array.Empty<string>();
        }
        Log.Info($"Projects in the library: {folders.Length}");
        if (folders.Length == 0)
        {
            if (ProjectsNotFoundObject.IsAlive()) ProjectsNotFoundObject.SetActive(true);
            return;
        }
        if (ProjectsNotFoundObject.IsAlive()) ProjectsNotFoundObject.SetActive(false);
        if (!ProjectBlockTemplate.IsAlive() || !ProjectsBlockParent.IsAlive()) return;
        if (headed) AddHeading(StorageHeadingName, StorageHeadingText);
        foreach (var folder in folders)
        {
            var name = Path.GetFileNameWithoutExtension(Path.GetFileName(folder));
            _entries.Add(AddEntry(name, null));
        }
    }

    private SceneObject AddEntry(string name, string? ownFolder)
    {
        var entry = World.Instantiate(ProjectBlockTemplate!, ProjectsBlockParent!.Transform);
        entry.SetActive(true);
        if (entry.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.Value = name;
        if (ownFolder is not null && entry.GetComponent<ProjectBlockScript>() is { } block) block.ProjectsFolder = ownFolder;
        ProjectBlockScript.NameButtons(entry, ownFolder is null ? name : SaveLocationButtonPrefix + name);
        return entry;
    }

    /// <summary>
    /// The projects of the save location: its sub-folders holding a key file named like them, in name
    /// order. The app's own storage is not listed twice.
    /// </summary>
    public static List<string> SaveLocationProjects(AppPaths paths)
    {
        var found = new List<string>();
        var location = PathDisplay.Tidy(Orvanta.Project.SaveLocationSetting.Current(paths));
        try
        {
            if (!Directory.Exists(location)) return found;
            if (Path.GetFullPath(location) == Path.GetFullPath(PathDisplay.Tidy(ProjectsFolder(paths)))) return found;
            foreach (var folder in Directory.GetDirectories(location).Order(StringComparer.CurrentCultureIgnoreCase))
            {
                var name = Path.GetFileName(folder);
                // A project a killed replacing save set aside is put back first, so it is listed.
                Orvanta.Project.ReplacedProject.RestoreIfGone(folder);
                if (File.Exists(Path.Combine(folder, name + ".sav"))) found.Add(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return found;
    }

    private void LoadSaveLocation(List<string> folders)
    {
        if (!ProjectBlockTemplate.IsAlive() || !ProjectsBlockParent.IsAlive() || folders.Count == 0) return;
        var location = Path.GetDirectoryName(folders[0])!;
        SaveLocationHeading = AddHeading(SaveLocationHeadingName, "Saved in " + PathDisplay.ForUser(location));
        foreach (var folder in folders) _locationEntries.Add(AddEntry(Path.GetFileName(folder), location));
    }

    private SceneObject? AddHeading(string name, string text)
    {
        if (!SaveLocationHeadingTemplate.IsAlive() || !ProjectsBlockParent.IsAlive()) return null;
        var heading = World.Instantiate(SaveLocationHeadingTemplate, ProjectsBlockParent.Transform);
        heading.Name = name;
        heading.SetActive(true);
        if (heading.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.Value = text;
        return heading;
    }
}
