using System.Collections.Concurrent;
using System.Reflection;

namespace Orvanta.Engine;

/// <summary>
/// A component's settings as the store keeps them: the kind (its class name) and its values by field
/// name. It belongs to no scene object; <see cref="ApplyTo"/> writes the values into any object whose
/// public fields carry those names.
/// </summary>
public sealed class StoreRecord
{
    public StoreRecord(string kind, IReadOnlyDictionary<string, object?> fields)
    {
        Kind = kind;
        Fields = fields;
    }

    public string Kind { get; }

    /// <summary>Field name to value: text, yes/no, int, float or colour (enumerations as their int).</summary>
    public IReadOnlyDictionary<string, object?> Fields { get; }

    public object? this[string field] => Fields.TryGetValue(field, out var v) ? v : throw new KeyNotFoundException($"The record \"{Kind}\" has no field \"{field}\".");

    /// <summary>Reads the public fields of <paramref name="source"/> that the store can keep.</summary>
    public static StoreRecord From(object source)
    {
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var field in RecordFields.Of(source.GetType()))
        {
            var value = field.GetValue(source);
            fields[field.Name] = value is Enum e ? System.Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture) : value;
        }
        return new StoreRecord(source.GetType().Name, fields);
    }

    /// <summary>Writes every stored field that <paramref name="target"/> has under the same name; others are ignored.</summary>
    public void ApplyTo(object target)
    {
        foreach (var field in RecordFields.Of(target.GetType()))
        {
            if (!Fields.TryGetValue(field.Name, out var value)) continue;
            field.SetValue(target, ConvertField(field, value));
        }
    }

    /// <summary>A new detached object of type <typeparamref name="T"/> holding the stored fields.</summary>
    public T ToObject<T>() where T : class => (T)ToObject(typeof(T));

    internal object ToObject(Type type)
    {
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw new StoreException($"A record cannot be loaded as {type.Name}: it needs a public constructor without arguments.");
        var copy = Activator.CreateInstance(type)!;
        ApplyTo(copy);
        return copy;
    }

    private object? ConvertField(FieldInfo field, object? value)
    {
        var type = field.FieldType;
        if (type.IsEnum && value is int i) return Enum.ToObject(type, i);
        if (value is null && !type.IsValueType) return null;
        if (value is not null && type.IsInstanceOfType(value)) return value;
        throw new StoreException($"The field \"{field.Name}\" of the record \"{Kind}\" holds {StoreValues.Describe(value)}, but {field.DeclaringType?.Name}.{field.Name} is {StoreValues.Describe(type)}.");
    }
}

/// <summary>Which fields of a type go into a record: public instance fields of a type the store keeps.</summary>
internal static class RecordFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, static t =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.IsInitOnly && IsKept(f.FieldType))
            .OrderBy(f => f.MetadataToken)
            .ToArray());

    private static bool IsKept(Type type) =>
        type == typeof(string) || type == typeof(bool) || type == typeof(int) || type == typeof(float) || type == typeof(Color) || type.IsEnum;
}
