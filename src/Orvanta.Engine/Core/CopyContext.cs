using System.Collections;
using System.Reflection;

namespace Orvanta.Engine;

/// <summary>A field value that copying should duplicate rather than share.</summary>
public interface ICopyOnClone
{
    object CopyFor(CopyContext context);
}

/// <summary>The originals of a copy mapped to their duplicates.</summary>
public sealed class CopyContext
{
    internal readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The duplicate of something inside the copied tree, or the value itself when it lies outside.</summary>
    public T? Remap<T>(T? original) where T : EngineObject =>
        original is not null && Map.TryGetValue(original, out var copy) ? (T)copy : original;
}
