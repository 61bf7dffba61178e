using Orvanta.Engine;
using Orvanta.Scene;

namespace Orvanta.Gizmo;

/// <summary>
/// Deleting objects as an undo entry. The deleted objects are not destroyed while the entry can be
/// undone: they are hidden where they stand and taken out of the registry's lists, so undoing brings
/// back the very same objects, with every setting and effect, at their places in the lists (earlier
/// entries that name them still act on them). Once the history forgets a done deletion, the objects
/// are destroyed for good.
/// </summary>
public sealed class DeleteObjectsCommand : IForgettableCommand
{
    private sealed record Held(SceneObject Object, bool WasActive, List<SceneObject>? List, int Index);

    private readonly TransformGizmo _gizmo;
    /// <summary>In list order, so putting them back in this order restores every index.</summary>
    private readonly List<Held> _held = new();
    private bool _done;

    public DeleteObjectsCommand(TransformGizmo gizmo, AddObjects? registry, IEnumerable<SceneObject> objects)
    {
        _gizmo = gizmo;
        foreach (var obj in objects.Distinct())
        {
            var list = registry?.ListOf(obj);
            _held.Add(new Held(obj, obj.ActiveSelf, list, list?.IndexOf(obj) ?? -1));
        }
        _held.Sort(static (a, b) => a.Index.CompareTo(b.Index));
    }

    public IReadOnlyList<SceneObject> Objects => _held.Select(h => h.Object).ToList();

    /// <summary>Hides the objects and takes them out of their lists (later objects move up), then leaves the settings view.</summary>
    public void Execute()
    {
        if (_done) return;
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            var held = _held[i];
            held.List?.Remove(held.Object);
            if (held.Object.IsAlive()) held.Object.SetActive(false);
        }
        _done = true;
        _gizmo.OnObjectsDeleted(this);
    }

    /// <summary>Shows the objects again at their places in the lists and selects them, the last one edited.</summary>
    public void UnExecute()
    {
        if (!_done) return;
        _done = false;
        foreach (var held in _held)
        {
            if (!held.Object.IsAlive()) continue;
            if (held.List is { } list && !list.Contains(held.Object)) list.Insert(Math.Clamp(held.Index, 0, list.Count), held.Object);
            held.Object.SetActive(held.WasActive);
        }
        foreach (var held in _held)
            if (held.Object.IsAlive()) _gizmo.AddTarget(held.Object.Transform, false);
    }

    /// <summary>The history no longer reaches this deletion: objects it holds hidden are destroyed.</summary>
    public void Forgotten()
    {
        if (!_done) return;
        foreach (var held in _held)
            if (held.Object.IsAlive()) held.Object.World.Destroy(held.Object);
        _held.Clear();
    }
}
