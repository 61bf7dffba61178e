using Orvanta.Engine;

namespace Orvanta.Library;

/// <summary>
/// What the list searches share: an entry is shown when its text (the first text on it or below it,
/// depth first, hidden ones included) contains the query, ignoring letter case; otherwise it is hidden.
/// A failure stops the search where it is and logs "Not Found!": entries already handled keep their
/// new state, the others their old one.
/// </summary>
public static class ListFilter
{
    public const string FailureLog = "Not Found!";

    public static void Apply(World world, IEnumerable<SceneObject> entries, string query)
    {
        try
        {
            foreach (var entry in entries)
            {
                var text = entry.GetComponentInChildren<Text>(includeInactive: true)
                    ?? throw new InvalidOperationException($"The entry \"{entry.Name}\" has no text.");
                entry.SetActive(StringExtensions.Contains(text.Value, query, StringComparison.OrdinalIgnoreCase));
            }
        }
        catch (Exception)
        {
            world.Log.Info(FailureLog);
        }
    }

    /// <summary>Every object of the loaded screens with exactly this name, shown or hidden, in screen and child order.</summary>
    public static List<SceneObject> ObjectsNamed(World world, string name)
    {
        var found = new List<SceneObject>();
        foreach (var screen in world.Screens.Loaded)
            foreach (var root in screen.Roots) Collect(root, name, found);
        return found;
    }

    private static void Collect(SceneObject obj, string name, List<SceneObject> found)
    {
        if (!obj.IsAlive()) return;
        if (obj.Name == name) found.Add(obj);
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject, name, found);
    }

    /// <summary>The query of a search box: its text, "" without a box.</summary>
    public static string QueryOf(InputField? box) => box.IsAlive() ? box.Text : "";
}
