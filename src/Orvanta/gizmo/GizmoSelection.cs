using Orvanta.Engine;

namespace Orvanta.Gizmo;

/// <summary>
/// The selected roots in selection order, what the gizmo remembers about each, and every object
/// under them. A root selected under another root is absorbed by it.
/// </summary>
public sealed class GizmoSelection : ICopyOnClone
{
    private readonly List<Transform> _rootsOrdered = new();
    private readonly Dictionary<Transform, TargetInfo> _roots = new();
    private readonly HashSet<Transform> _children = new();
    private readonly List<Transform> _descendantsBuffer = new();

    /// <summary>A copy selects the copies of the selected roots that lie inside the copied tree.</summary>
    object ICopyOnClone.CopyFor(CopyContext context)
    {
        var copy = new GizmoSelection();
        foreach (var root in _rootsOrdered)
            if (context.Remap(root) is { } mapped && !copy.Covers(mapped)) copy.Add(mapped);
        return copy;
    }

    public IReadOnlyList<Transform> Roots => _rootsOrdered;

    public int Count => _rootsOrdered.Count;

    public bool IsRoot(Transform target) => _roots.ContainsKey(target);

    public TargetInfo? InfoOf(Transform root) => _roots.TryGetValue(root, out var info) ? info : null;

    /// <summary>The info of a root known to be selected.</summary>
    public TargetInfo this[Transform root] => _roots[root];

    /// <summary>The first (or the last) selected root; none when nothing is selected.</summary>
    public Transform? Main(bool first)
    {
        if (_rootsOrdered.Count == 0) return null;
        return first ? _rootsOrdered[0] : _rootsOrdered[^1];
    }

    /// <summary>True when the object is a selected root or lies under one.</summary>
    public bool Covers(Transform target)
    {
        for (var t = target; t is not null; t = t.Parent)
            if (_roots.ContainsKey(t)) return true;
        return false;
    }

    public void Add(Transform target)
    {
        _roots.Add(target, new TargetInfo());
        _rootsOrdered.Add(target);
        _descendantsBuffer.Clear();
        CollectDescendants(target, _descendantsBuffer);
        foreach (var child in _descendantsBuffer)
        {
            _children.Add(child);
            // A selected root under the new one is now part of it.
            if (_roots.Remove(child)) _rootsOrdered.Remove(child);
        }
    }

    public void Remove(Transform target)
    {
        if (!_roots.Remove(target)) return;
        _rootsOrdered.Remove(target);
        _descendantsBuffer.Clear();
        CollectDescendants(target, _descendantsBuffer);
        foreach (var child in _descendantsBuffer) _children.Remove(child);
    }

    public void Clear()
    {
        _roots.Clear();
        _rootsOrdered.Clear();
        _children.Clear();
    }

    /// <summary>Drops destroyed roots and children; true when any root was dropped.</summary>
    public bool PruneDestroyed()
    {
        bool any = false;
        for (int i = 0; i < _rootsOrdered.Count; i++)
            if (!_rootsOrdered[i].IsAlive()) { any = true; break; }
        if (!any) return false;
        for (int i = _rootsOrdered.Count - 1; i >= 0; i--)
        {
            var root = _rootsOrdered[i];
            if (root.IsAlive()) continue;
            _rootsOrdered.RemoveAt(i);
            _roots.Remove(root);
        }
        _children.RemoveWhere(static c => !c.IsAlive());
        return true;
    }

    /// <summary>True when a live root stands elsewhere than at the last <see cref="StorePositions"/>.</summary>
    public bool AnyRootMovedSinceStored()
    {
        foreach (var root in _rootsOrdered)
        {
            if (!root.IsAlive()) continue;
            var previous = _roots[root].previousPosition;
            if (previous != System.Numerics.Vector3.Zero && previous != root.Position) return true;
        }
        return false;
    }

    public void StorePositions()
    {
        foreach (var root in _rootsOrdered)
            if (root.IsAlive()) _roots[root].previousPosition = root.Position;
    }

    private static void CollectDescendants(Transform parent, List<Transform> results)
    {
        foreach (var child in parent.Children)
        {
            results.Add(child);
            CollectDescendants(child, results);
        }
    }
}
