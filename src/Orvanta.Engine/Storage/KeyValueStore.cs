using System.Text.Json.Nodes;

namespace Orvanta.Engine;

/// <summary>
/// Typed values under text keys, one readable JSON file per path. Value types: text, yes/no,
/// 32-bit integer, 32-bit float, <see cref="Color"/>, <see cref="Placement"/> (a <see cref="Transform"/>
/// is saved as its placement), records of an object's public fields (text, yes/no, int, float, colour,
/// enumerations) and none. Every failure raises a <see cref="StoreException"/> whose message names the
/// key and the file. Loading a record gives a new detached object; nothing in the scene changes.
/// </summary>
public static class KeyValueStore
{
    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; every other key stays; the file is created when missing.</summary>
    public static void Save<T>(string key, T value, string path)
    {
        ArgumentNullException.ThrowIfNull(key);
        var encoded = StoreValues.Encode(value);
        var keys = StoreFile.Read(path) ?? new JsonObject();
        keys[key] = encoded;
        StoreFile.Write(path, keys);
    }

    /// <summary>The value saved under the key, as <typeparamref name="T"/>; an error when the file or the key is missing or the type differs.</summary>
    public static T Load<T>(string key, string path) => Convert<T>(LoadStored(key, path), key, path);

    /// <summary>The saved value, or <paramref name="defaultValue"/> when the file or the key is missing.</summary>
    public static T Load<T>(string key, string path, T defaultValue)
    {
        var keys = StoreFile.Read(path);
        if (keys is null || !keys.TryGetPropertyValue(key, out var node)) return defaultValue;
        return Convert<T>(Decode(node, key, path), key, path);
    }

    /// <summary>Yes only when the file exists and holds the key.</summary>
    public static bool KeyExists(string key, string path) => StoreFile.Read(path)?.ContainsKey(key) ?? false;

    /// <summary>The stored value (string, bool, int, float, Color, Placement, StoreRecord), or null when none was stored; an error when the key is missing.</summary>
    public static object? Load(string key, string path) => LoadStored(key, path);

    /// <summary>Writes the picture to <paramref name="imagePath"/>: JPEG when the path ends in ".jpg", PNG otherwise. The write is atomic.</summary>
    public static void SaveImage(Texture2D texture, string imagePath)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var bytes = imagePath.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) ? texture.EncodeToJPG(90) : texture.EncodeToPNG();
        StoreFile.WriteBytes(imagePath, bytes);
    }

    /// <summary>Every key of the file, in writing order; an error when the file is missing.</summary>
    public static IReadOnlyList<string> Keys(string path) => StoreFile.ReadExisting(path).Select(p => p.Key).ToList();

    private static object? LoadStored(string key, string path)
    {
        var keys = StoreFile.ReadExisting(path);
        if (!keys.TryGetPropertyValue(key, out var node))
            throw new StoreException($"The key \"{key}\" is not in the store file \"{path}\".");
        return Decode(node, key, path);
    }

    private static object? Decode(JsonNode? node, string key, string path)
    {
        try { return StoreValues.Decode(node); }
        catch (Exception e) when (e is FormatException or InvalidOperationException or StoreException)
        {
            throw new StoreException($"The value of \"{key}\" in the store file \"{path}\" is unreadable: {e.Message}.", e);
        }
    }

    private static T Convert<T>(object? stored, string key, string path)
    {
        var target = typeof(T);
        var underlying = Nullable.GetUnderlyingType(target);
        if (stored is null)
        {
            if (!target.IsValueType || underlying is not null) return default!;
            throw WrongType(key, path, stored, target);
        }
        var plain = underlying ?? target;
        if (plain.IsInstanceOfType(stored)) return (T)stored;
        if (plain.IsEnum && stored is int i) return (T)Enum.ToObject(plain, i);
        if (stored is StoreRecord record && plain.IsClass && plain != typeof(string))
        {
            try { return (T)record.ToObject(plain); }
            catch (StoreException e) { throw new StoreException($"The record \"{key}\" in the store file \"{path}\" cannot be loaded: {e.Message}", e); }
        }
        throw WrongType(key, path, stored, target);
    }

    private static StoreException WrongType(string key, string path, object? stored, Type wanted) =>
        new($"The key \"{key}\" in the store file \"{path}\" holds {StoreValues.Describe(stored)}, not {StoreValues.Describe(wanted)}.");
}
