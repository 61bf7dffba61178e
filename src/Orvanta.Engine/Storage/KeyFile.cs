using System.Text.Json.Nodes;

namespace Orvanta.Engine;

/// <summary>
/// The keys of one store file, read and parsed once. Loads answer from memory; saves change the keys
/// in memory (a key saved again keeps its place, a new key goes last) until <see cref="WriteTo"/> writes
/// them all at once, atomically. A series of saves on one <see cref="KeyFile"/> followed by one write
/// leaves the same file as the same saves made one by one through <see cref="KeyValueStore"/>.
/// </summary>
public sealed class KeyFile
{
    private readonly JsonObject _keys;

    private KeyFile(string path, JsonObject keys)
    {
        Path = path;
        _keys = keys;
    }

    /// <summary>The file the keys were read from; messages name it.</summary>
    public string Path { get; }

    /// <summary>Every key, in writing order.</summary>
    public IReadOnlyList<string> Keys => _keys.Select(p => p.Key).ToList();

    /// <summary>The keys of <paramref name="path"/>; an error when the file is missing or unreadable.</summary>
    public static KeyFile Read(string path) => new(path, StoreFile.ReadExisting(path));

    /// <summary>The keys of <paramref name="path"/>, or no keys when there is no file; an error when it is unreadable.</summary>
    public static KeyFile ReadOrEmpty(string path) => new(path, StoreFile.Read(path) ?? new JsonObject());

    /// <summary>The keys of <paramref name="path"/>, or null when there is no file.</summary>
    public static KeyFile? TryRead(string path) => StoreFile.Read(path) is { } keys ? new KeyFile(path, keys) : null;

    /// <summary>The largest key file read.</summary>
    public const long MaxFileBytes = StoreFile.MaxFileBytes;

    /// <summary>True when <paramref name="content"/> reads as a key file (an object of keys, no key twice).</summary>
    public static bool IsKeyFile(ReadOnlySpan<byte> content)
    {
        try
        {
            StoreFile.Parse(content, "");
            return true;
        }
        catch (StoreException) { return false; }
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, in memory; every other key stays.</summary>
    public void Save<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _keys[key] = StoreValues.Encode(value);
    }

    /// <summary>Writes every key to <paramref name="path"/> at once: the file is either the old one or the new one.</summary>
    public void WriteTo(string path) => StoreFile.Write(path, _keys);

    /// <summary>Yes when the file holds the key.</summary>
    public bool KeyExists(string key) => _keys.ContainsKey(key);

    /// <summary>The value saved under the key, as <typeparamref name="T"/>; an error when the key is missing or the type differs.</summary>
    public T Load<T>(string key) => Convert<T>(LoadStored(key), key);

    /// <summary>The saved value, or <paramref name="defaultValue"/> when the key is missing.</summary>
    public T Load<T>(string key, T defaultValue) =>
        _keys.TryGetPropertyValue(key, out var node) ? Convert<T>(Decode(node, key), key) : defaultValue;

    /// <summary>The stored value (string, bool, int, float, Color, Placement, StoreRecord), or null when none was stored; an error when the key is missing.</summary>
    public object? Load(string key) => LoadStored(key);

    private object? LoadStored(string key)
    {
        if (!_keys.TryGetPropertyValue(key, out var node))
            throw new StoreException($"The key \"{key}\" is not in the store file \"{Path}\".");
        return Decode(node, key);
    }

    private object? Decode(JsonNode? node, string key)
    {
        try { return StoreValues.Decode(node); }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException or StoreException)
        {
            throw new StoreException($"The value of \"{key}\" in the store file \"{Path}\" is unreadable: {e.Message.TrimEnd('.')}.", e);
        }
    }

    private T Convert<T>(object? stored, string key)
    {
        var target = typeof(T);
        var underlying = Nullable.GetUnderlyingType(target);
        if (stored is null)
        {
            if (!target.IsValueType || underlying is not null) return default!;
            throw WrongType(key, stored, target);
        }
        var plain = underlying ?? target;
        if (plain.IsInstanceOfType(stored)) return (T)stored;
        if (plain.IsEnum && stored is int i) return (T)Enum.ToObject(plain, i);
        if (stored is StoreRecord record && plain.IsClass && plain != typeof(string))
        {
            try { return (T)record.ToObject(plain); }
            catch (StoreException e) { throw new StoreException($"The record \"{key}\" in the store file \"{Path}\" cannot be loaded: {e.Message}", e); }
        }
        throw WrongType(key, stored, target);
    }

    private StoreException WrongType(string key, object? stored, Type wanted) =>
        new($"The key \"{key}\" in the store file \"{Path}\" holds {StoreValues.Describe(stored)}, not {StoreValues.Describe(wanted)}.");
}
