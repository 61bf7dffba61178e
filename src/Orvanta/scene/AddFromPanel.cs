using System.Collections;
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Gizmo;

namespace Orvanta.Scene;

/// <summary>
/// What the add-objects buttons do around the registry's add operations: a new object that would stand
/// exactly on an identical one is moved aside so the user sees it arrive, and it is selected on the next
/// frame (once its own start has built it), so its settings open and its outline shows. The project load
/// calls the registry directly and gets neither.
/// </summary>
public sealed class AddFromPanel : Behaviour
{
    /// <summary>How far each further copy is moved from the one it would cover, in the parent's units.</summary>
    public static readonly Vector3 Step = new(40, -25, 0);

    public void Add(Action add)
    {
        var registry = GetComponent<AddObjects>();
        if (registry is null) return;
        add();
        var added = registry.LastAddedObject;
        if (!added.IsAlive()) return;
        MoveOffIdentical(registry, added);
        StartRoutine(SelectNextFrame(added));
    }

    private static void MoveOffIdentical(AddObjects registry, SceneObject added)
    {
        var list = registry.ListOf(added);
        if (list is null) return;
        for (int guard = 0; guard < 100 && CoversAnother(list, added); guard++)
            added.Transform.LocalPosition += Step;
    }

    private static bool CoversAnother(List<SceneObject> list, SceneObject added)
    {
        foreach (var other in list)
        {
            if (ReferenceEquals(other, added) || !other.IsAlive() || other.Name != added.Name) continue;
            if (Vector3.Distance(other.Transform.LocalPosition, added.Transform.LocalPosition) < 1f) return true;
        }
        return false;
    }

    private IEnumerator SelectNextFrame(SceneObject added)
    {
        yield return null;
        if (added.IsAlive() && GetComponent<TransformGizmo>() is { } gizmo) gizmo.ClearAndAddTarget(added.Transform);
    }
}
