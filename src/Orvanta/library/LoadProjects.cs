using Orvanta.Engine;

namespace Orvanta.Library;

/// <summary>
/// The project library's list: one entry per sub-folder of the app's "Data" folder, in the order the
/// file system lists them, or the not-found notice when there is none.
/// </summary>
public sealed class LoadProjects : Behaviour
{
    public SceneObject? ProjectBlockTemplate;
    public SceneObject? ProjectsBlockParent;
    public SceneObject? ProjectsNotFoundObject;

    /// <summary>The entries of the last build, in list order (destroyed ones drop out on their own).</summary>
    public IReadOnlyList<SceneObject> Entries => _entries.Where(e => e.IsAlive()).ToList();

    private readonly List<SceneObject> _entries = new();

    public static string ProjectsFolder(AppPaths paths) => paths.PersistentDataPath + "/Data/";

    protected override void Start() => Load();

    /// <summary>Rebuilds the list from the folders on disk.</summary>
    public void Load()
    {
        if (ProjectsBlockParent.IsAlive())
            foreach (var child in ProjectsBlockParent.Transform.Children) World.Destroy(child.SceneObject);
        _entries.Clear();

        var root = ProjectsFolder(World.Paths);
        string[] folders;
        try { folders = Directory.Exists(root) ? Directory.GetDirectories(root) : Array.Empty<string>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The projects in {root} could not be listed: {e.Message}");
            folders = Array.Empty<string>();
        }
        Log.Info(folders.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (folders.Length == 0)
        {
            if (ProjectsNotFoundObject.IsAlive()) ProjectsNotFoundObject.SetActive(true);
            return;
        }
        if (ProjectsNotFoundObject.IsAlive()) ProjectsNotFoundObject.SetActive(false);
        if (!ProjectBlockTemplate.IsAlive() || !ProjectsBlockParent.IsAlive()) return;
        foreach (var folder in folders)
        {
            var entry = World.Instantiate(ProjectBlockTemplate, ProjectsBlockParent.Transform);
            entry.SetActive(true);
            var name = Path.GetFileNameWithoutExtension(Path.GetFileName(folder));
            if (entry.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.Value = name;
            ProjectBlockScript.NameButtons(entry, name);
            _entries.Add(entry);
        }
    }
}
