using System.Text.Json;

namespace Orvanta.Engine;

/// <summary>
/// The settings of one answer: a JSON object of keys to booleans, strings and numbers. Reads are typed
/// and take a default, given back when the key is missing or holds a value of another type.
/// </summary>
public sealed class RemoteSettingsValues
{
    /// <summary>A larger document is refused without being parsed.</summary>
    public const int MaxDocumentBytes = 1024 * 1024;

    private readonly Dictionary<string, JsonElement> _values;

    private RemoteSettingsValues(Dictionary<string, JsonElement> values) => _values = values;

    public static RemoteSettingsValues Empty { get; } = new(new Dictionary<string, JsonElement>());

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// Parses a document; false with the reason when it is too large, is not JSON, is not an object or
    /// names a key twice. Values other than booleans, strings and numbers are left out.
    /// </summary>
    public static bool TryParse(ReadOnlyMemory<byte> document, out RemoteSettingsValues values, out string error)
    {
        values = Empty;
        if (document.Length > MaxDocumentBytes)
        {
            error = $"the document is {document.Length} bytes, more than {MaxDocumentBytes}";
            return false;
        }
        var parsed = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        try
        {
            using var json = JsonDocument.Parse(document, new JsonDocumentOptions { MaxDepth = 16 });
            if (json.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"the document is a JSON {json.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object";
                return false;
            }
            foreach (var property in json.RootElement.EnumerateObject())
            {
                if (parsed.ContainsKey(property.Name))
                {
                    error = $"the key \"{property.Name}\" appears twice";
                    return false;
                }
                if (property.Value.ValueKind is JsonValueKind.True or JsonValueKind.False or JsonValueKind.String or JsonValueKind.Number)
                    parsed[property.Name] = property.Value.Clone();
            }
        }
        catch (JsonException e)
        {
            error = "the document is not valid JSON: " + e.Message;
            return false;
        }
        values = new RemoteSettingsValues(parsed);
        error = "";
        return true;
    }

    public bool GetBool(string key, bool defaultValue = false) =>
        _values.TryGetValue(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? defaultValue : defaultValue;

    /// <summary>A whole number that fits in 32 bits; a fraction or a larger number reads as the default.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : defaultValue;

    public long GetLong(string key, long defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l) ? l : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && float.IsFinite((float)d) ? (float)d : defaultValue;

    public double GetDouble(string key, double defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) ? d : defaultValue;
}
