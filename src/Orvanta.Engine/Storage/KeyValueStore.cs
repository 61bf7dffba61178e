namespace Orvanta.Engine;

/// <summary>
/// Typed values under text keys, one readable JSON file per path. Value types: text, yes/no,
/// 32-bit integer, 32-bit float, <see cref="Color"/>, <see cref="Placement"/> (a <see cref="Transform"/>
/// is saved as its placement), records of an object's public fields (text, yes/no, int, float, colour,
/// enumerations) and none. Every failure raises a <see cref="StoreException"/> whose message names the
/// key and the file. Loading a record gives a new detached object; nothing in the scene changes.
/// Reads keep the parsed file until it changes, so reading key after key parses it once; callers that
/// write many keys of one file use <see cref="KeyFile"/>, which writes them at once.
/// </summary>
public static class KeyValueStore
{
    /// <summary>Store files larger than this are refused before they are read.</summary>
    public const long MaxFileBytes = StoreFile.MaxFileBytes;

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; every other key stays; the file is created when missing.</summary>
    public static void Save<T>(string key, T value, string path)
    {
        var file = KeyFile.ReadOrEmpty(path);
        file.Save(key, value);
        file.WriteTo(path);
        StoreCache.Wrote(path, file);
    }

    /// <summary>The value saved under the key, as <typeparamref name="T"/>; an error when the file or the key is missing or the type differs.</summary>
    public static T Load<T>(string key, string path) =>
        StoreCache.Use(path, file => file.Load<T>(key), () => throw StoreFile.Missing(path));

    /// <summary>The saved value, or <paramref name="defaultValue"/> when the file or the key is missing.</summary>
    public static T Load<T>(string key, string path, T defaultValue) =>
        StoreCache.Use(path, file => file.Load(key, defaultValue), () => defaultValue);

    /// <summary>Yes only when the file exists and holds the key.</summary>
    public static bool KeyExists(string key, string path) => StoreCache.Use(path, file => file.KeyExists(key), () => false);

    /// <summary>The stored value (string, bool, int, float, Color, Placement, StoreRecord), or null when none was stored; an error when the key is missing.</summary>
    public static object? Load(string key, string path) =>
        StoreCache.Use(path, file => file.Load(key), () => throw StoreFile.Missing(path));

    /// <summary>Writes the picture to <paramref name="imagePath"/>: JPEG when the path ends in ".jpg", PNG otherwise. The write is atomic.</summary>
    public static void SaveImage(Texture2D texture, string imagePath)
    {
        ArgumentNullException.ThrowIfNull(texture);
        StoreFile.WriteBytes(imagePath, EncodeImage(texture, imagePath));
    }

    /// <summary>The bytes <see cref="SaveImage"/> writes for <paramref name="imagePath"/>.</summary>
    public static byte[] EncodeImage(Texture2D texture, string imagePath) =>
        imagePath.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) ? texture.EncodeToJPG(90) : texture.EncodeToPNG();

    /// <summary>Every key of the file, in writing order; an error when the file is missing.</summary>
    public static IReadOnlyList<string> Keys(string path) => StoreCache.Use(path, file => file.Keys, () => throw StoreFile.Missing(path));
}
