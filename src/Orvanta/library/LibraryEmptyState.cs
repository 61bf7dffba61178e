using Orvanta.Engine;

namespace Orvanta.Library;

/// <summary>
/// Keeps the library's notice in words with what the list shows: "No projects yet" when it has no
/// entry (none on disk, or the last one deleted), "No project matches "…"" when the search hides them
/// all, nothing otherwise. Each group's heading shows while one of its entries does.
/// </summary>
public sealed class LibraryEmptyState : Behaviour
{
    public const string NoProjects = "No projects yet";

    public LoadProjects? List;
    public InputField? SearchBox;
    /// <summary>The notice (the list's not-found object) and its text.</summary>
    public Text? Notice;

    private string _query = "";
    private string _matchText = "";

    public static string NoMatch(string query) => $"No project matches \"{query}\"";

    protected override void LateUpdate()
    {
        if (!List.IsAlive() || !List.ProjectsBlockParent.IsAlive() || !Notice.IsAlive()) return;
        int entries = 0, shown = 0, locationShown = 0;
        SceneObject? heading = null, storageHeading = null;
        var parent = List.ProjectsBlockParent.Transform;
        // By index: a loop over the interface list would allocate an enumerator every frame.
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var obj = parent.GetChild(i).SceneObject;
            if (!obj.IsAlive()) continue;
            if (obj.Name == LoadProjects.SaveLocationHeadingName) { heading = obj; continue; }
            if (obj.Name == LoadProjects.StorageHeadingName) { storageHeading = obj; continue; }
            if (obj.GetComponent<ProjectBlockScript>() is not { } block) continue;
            entries++;
            if (!obj.ActiveSelf) continue;
            shown++;
            if (block.ProjectsFolder is not null) locationShown++;
        }
        if (heading is not null && heading.ActiveSelf != locationShown > 0) heading.SetActive(locationShown > 0);
        bool storageShown = shown > locationShown;
        if (storageHeading is not null && storageHeading.ActiveSelf != storageShown) storageHeading.SetActive(storageShown);

        string? say = entries == 0 ? NoProjects : shown == 0 ? MatchText() : null;
        if (say is not null && !ReferenceEquals(Notice.Value, say)) Notice.Value = say;
        if (Notice.SceneObject.ActiveSelf != say is not null) Notice.SceneObject.SetActive(say is not null);
    }

    // Made again only when the query changes, so a shown notice costs nothing per frame.
    private string MatchText()
    {
        var query = ListFilter.QueryOf(SearchBox);
        if (!ReferenceEquals(query, _query) || _matchText.Length == 0)
        {
            _query = query;
            _matchText = NoMatch(query);
        }
        return _matchText;
    }
}
