/*
 * Duplicates a scene object with its children and components in two passes. CopyTree first builds
 * the whole new tree and records each original and its duplicate in the context's map; only then
 * does Copy walk the new components' fields and swap references through that map. The passes can't
 * be merged, since a field may point at an object that is copied later. OnCopied runs last, when
 * the fields of all the copies have been remapped.
 */
using System.Collections;
using System.Reflection;

namespace Orvanta.Engine;

/// <summary>
/// Deep copies of object trees: new objects and components, field values copied, lists and arrays
/// duplicated, and every reference into the original tree pointed at its duplicate.
/// </summary>
internal static class Copier
{
    /// <summary>
    /// MemberwiseClone is protected, so it is reached by reflection once and kept as a delegate. It
    /// copies every field without running a constructor.
    /// </summary>
    private static readonly Func<object, object> ShallowClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate<Func<object, object>>();

    /// <summary>
    /// Shared by all worlds; read and written only under the lock in FieldsOf.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// Returns the new root; only the root's name gains the "(Clone)" suffix. Components go
    /// straight into each ComponentList, so this method calls neither Register nor ComponentAdded
    /// on the lifecycle.
    /// </summary>
    public static SceneObject Copy(World world, SceneObject original, bool asTemplate)
    {
        var context = new CopyContext();
        var copies = new List<Component>();
        var root = CopyTree(world, original, asTemplate, context, copies);
        root.Name = original.Name + "(Clone)";
        foreach (var component in copies) RemapFields(component, context);
        foreach (var component in copies) component.OnCopied(context);
        return root;
    }

    private static SceneObject CopyTree(World world, SceneObject original, bool asTemplate, CopyContext context, List<Component> copies)
    {
        var copy = new SceneObject(world, original.Name, asTemplate) { Tag = original.Tag, Layer = original.Layer };
        copy.SetActiveSelfSilently(original.ActiveSelf);
        var from = original.Transform;
        var to = copy.Transform;
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        context.Map[original] = copy;
        context.Map[from] = to;

        foreach (var component in original.ComponentList)
        {
            // The new object already has its own transform, which received its local values above.
            // Destroyed components and children are left out, so references to them are not
            // remapped.
            if (component is Transform || component.IsDestroyed) continue;
            var duplicate = (Component)ShallowClone(component);
            // The shallow clone still carries the original's owner and lifecycle flags. Reset must
            // come before Attach because it clears the owner.
            duplicate.ResetLifecycle();
            duplicate.Attach(copy);
            copy.ComponentList.Add(duplicate);
            context.Map[component] = duplicate;
            copies.Add(duplicate);
        }
        foreach (var child in from.ChildList)
        {
            if (child.IsDestroyed) continue;
            var childCopy = CopyTree(world, child.SceneObject, asTemplate, context, copies);
            to.AttachChildDuringCopy(childCopy.Transform);
        }
        return copy;
    }

    /// <summary>
    /// Writes a field only when CopyValue returned a different object. Numbers and other plain
    /// values come back as the same box, so they are not written again.
    /// </summary>
    private static void RemapFields(Component component, CopyContext context)
    {
        foreach (var field in FieldsOf(component.GetType()))
        {
            var value = field.GetValue(component);
            if (value is null) continue;
            var copied = CopyValue(value, context);
            if (!ReferenceEquals(copied, value)) field.SetValue(component, copied);
        }
    }

    /// <summary>
    /// Decides by runtime type whether a value is swapped, duplicated or shared. Engine objects
    /// come first: one inside the copied tree becomes its duplicate, one outside stays as it is. A
    /// type with its own CopyFor is asked next, before the general collection rules.
    /// </summary>
    private static object CopyValue(object value, CopyContext context)
    {
        switch (value)
        {
            case EngineObject engineObject:
                return context.Map.TryGetValue(engineObject, out var mapped) ? mapped : value;
            case ICopyOnClone custom:
                return custom.CopyFor(context);
            case Delegate del:
                return RemapDelegate(del, context);
            case string:
                return value;
            case Array array:
            {
                var clone = (Array)array.Clone();
                // Array.Clone is already enough for value-type elements; reference elements each
                // go through CopyValue, so nested lists and arrays are duplicated too.
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < clone.Length; i++)
                        if (clone.GetValue(i) is { } element) clone.SetValue(CopyValue(element, context), i);
                return clone;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var clone = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var element in list) clone.Add(element is null ? null : CopyValue(element, context));
                return clone;
            }
            default:
                var type = value.GetType();
                if (type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(Dictionary<,>) || type.GetGenericTypeDefinition() == typeof(HashSet<>)))
                    return Activator.CreateInstance(type, value)!;
                // Any other object is shared between original and copy; implementing ICopyOnClone
                // is the way to have it duplicated.
                return value;
        }
    }

    /// <summary>
    /// Handles each subscriber separately, since one delegate may hold several targets. With one
    /// handler on a copied component and one on an object outside the tree, the first is bound to
    /// the duplicate and the second is kept, in the same order. If none changes, the same delegate
    /// is returned and RemapFields writes nothing.
    /// </summary>
    private static Delegate RemapDelegate(Delegate del, CopyContext context)
    {
        var parts = del.GetInvocationList();
        bool changed = false;
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].Target is EngineObject target && context.Map.TryGetValue(target, out var mapped))
            {
                parts[i] = Delegate.CreateDelegate(parts[i].GetType(), mapped, parts[i].Method);
                changed = true;
            }
        }
        return changed ? Delegate.Combine(parts)! : del;
    }

    /// <summary>Instance fields of a component type below the engine's own base classes.</summary>
    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            // Reflection does not return a base class's private fields, so each level is read on
            // its own. The walk stops at the engine's bases: ResetLifecycle and Attach have
            // already set Component's state, and Behaviour's enabled flag came over with the
            // shallow clone.
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
                fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            cached = fields.ToArray();
            FieldCache[type] = cached;
            return cached;
        }
    }
}
