using Orvanta.Engine;
using Orvanta.Project;

namespace Orvanta.Library;

/// <summary>
/// The library's "Recent" section on desktops: the projects saved or opened on this machine, wherever
/// they lie, most recent first, each with Open; so a project saved outside the library is found again
/// without a file panel.
/// </summary>
public sealed class RecentProjectsList : Behaviour
{
    public const string TemplateName = "RecentProjectBlock";
    public const string OpenButton = "OpenRecent";

    public SceneObject? RecentBlockTemplate;
    public SceneObject? RecentBlockParent;
    public SceneObject? NoRecentObject;

    protected override void Start() => Load();

    public void Load()
    {
        if (RecentBlockParent.IsAlive())
            foreach (var child in RecentBlockParent.Transform.Children) World.Destroy(child.SceneObject);
        var recent = RecentProjects.List(World);
        if (NoRecentObject.IsAlive()) NoRecentObject.SetActive(recent.Count == 0);
        if (!RecentBlockTemplate.IsAlive() || !RecentBlockParent.IsAlive()) return;
        foreach (var keyFile in recent)
        {
            var row = World.Instantiate(RecentBlockTemplate, RecentBlockParent.Transform);
            row.SetActive(true);
            var name = Path.GetFileNameWithoutExtension(keyFile);
            var texts = row.GetComponentsInChildren<Text>(includeInactive: true);
            if (texts.Count > 0) texts[0].Value = name;
            if (texts.Count > 1) texts[1].Value = PathDisplay.ForUser(Path.GetDirectoryName(keyFile) ?? "");
            if (row.GetComponent<RecentProjectBlock>() is { } block) block.ProjectFilePath = keyFile;
            foreach (var button in row.GetComponentsInChildren<Button>(includeInactive: true))
                if (button.SceneObject.Name == OpenButton) button.SceneObject.Name = OpenButton + "/" + name;
        }
    }
}
