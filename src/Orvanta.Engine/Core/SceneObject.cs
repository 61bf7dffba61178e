/*
 * Holds the components of one scene node and answers searches over them, over its descendants and
 * over its ancestors. Both AddComponent forms create an instance and pass it to AddExisting, which
 * attaches it, lists it and then tells the world's lifecycle. The object's own active flag is kept
 * here, while ActiveInHierarchy is assigned from outside the class and decides which subtrees the
 * child searches enter. Destroyed components can still be in the list, so the lookups skip them.
 */
namespace Orvanta.Engine;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an active flag, a transform and components.
/// Objects created by <see cref="World.CreateTemplate"/> are templates: they live outside every
/// screen, never run, and are only copied.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;
    internal bool DestroyQueued;

    internal SceneObject(World world, string name, bool isTemplate)
    {
        World = world;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform();
        Transform.Attach(this);
        // The transform goes in directly, not through AddExisting, so it is the first entry and no
        // ComponentAdded call is made for it.
        ComponentList.Add(Transform);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool IsTemplate { get; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>The screen this object belongs to (the one of its root); none for templates.</summary>
    public Screen? Screen => Transform.Root.SceneObject.RootScreen;
    /// <summary>
    /// Only the value on the root counts, because Screen reads it through Transform.Root.
    /// </summary>
    internal Screen? RootScreen;

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>
    /// Makes no RefreshActive call, so ActiveInHierarchy stays as it was until something else
    /// updates it.
    /// </summary>
    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Stored before the refresh, so code run by RefreshActive already sees the new value.
        _activeSelf = value;
        World.Lifecycle.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddExisting(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already made the object's own.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        // Needs a public parameterless constructor; an abstract type passes the check above but
        // throws here.
        var component = (Component)Activator.CreateInstance(type)!;
        AddExisting(component);
        return component;
    }

    internal void AddExisting(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object \"{Name}\".");
        // The order matters: by the time ComponentAdded runs, the component is attached to this
        // object and GetComponent can find it.
        component.Attach(this);
        ComponentList.Add(component);
        if (component is RectTransform) World.TreeChanged();
        World.Lifecycle.ComponentAdded(component);
    }

    /// <summary>
    /// T may be an interface as well as a component type. With several matches the one added first
    /// wins, and null means none.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T match && !list[i].IsDestroyed) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The out value is null when the result is false, despite its non-nullable type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets GetComponentsInChildren gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T match && !list[i].IsDestroyed) results.Add(match);
    }

    /// <summary>First matching component on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, so nothing below it is visited
        // either.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every matching component on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.ChildList;
        // The results go parent first, then each child's full subtree in child order.
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    /// <summary>First matching component on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Begins with this object itself and climbs to the root; unlike the child searches, it
        // ignores whether objects are active.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// The comparison is exact and case-sensitive, so "player" does not match "Player".
    /// </summary>
    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;
}
