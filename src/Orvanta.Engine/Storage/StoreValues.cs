/*
 * Converts between runtime values and the JSON nodes a store file keeps. `KeyFile.Save` calls
 * `Encode`, which picks a shape from the value's runtime type; loads call `Decode`, which picks a
 * decoder from the "type" text. Records recurse, sending each field through the same two methods.
 * No mutable state is held and no call order is needed, but the two halves must agree, so a change
 * to one shape needs its match on the other side. Malformed input raises `FormatException`, or
 * `InvalidOperationException` when a node holds another JSON kind, and `KeyFile` turns both into a
 * `StoreException`.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Orvanta.Engine;

/// <summary>
/// How values look inside a store file: each value is an object with its "type" ("text", "bool",
/// "int", "float", "color", "placement", "record" or "none") and its "value". Floats that are not
/// finite are written as the texts "NaN", "Infinity" and "-Infinity", which JSON numbers cannot hold.
/// A text that is not well-formed UTF-16 (a lone surrogate, as a paste can bring in) cannot be written
/// as a JSON string without change, so it is kept as its list of UTF-16 code units under "units".
/// </summary>
internal static class StoreValues
{
    /// <summary>
    /// These words are written into files and matched again by `Decode`, so changing one makes
    /// values already saved under it fail as an unknown type.
    /// </summary>
    public const string Text = "text", Bool = "bool", Int = "int", Float = "float", Colour = "color",
        PlacementType = "placement", Record = "record", None = "none";

    /// <summary>
    /// The order of the arms matters: text and `StoreRecord` are classes too, so they must be
    /// matched before the general class arm, which builds a record from public fields. An
    /// enumeration is kept as its int, and `KeyFile` or `StoreRecord` turns it back on loading.
    /// Value types without an arm, such as long or double, are refused.
    /// </summary>
    public static JsonObject Encode(object? value) => value switch
    {
        null => new JsonObject { ["type"] = None },
        string s => EncodeText(s),
        bool b => Typed(Bool, JsonValue.Create(b)),
        int i => Typed(Int, JsonValue.Create(i)),
        Enum e => Typed(Int, JsonValue.Create(Convert.ToInt32(e, CultureInfo.InvariantCulture))),
        float f => Typed(Float, EncodeFloat(f)),
        Color c => Typed(Colour, Floats(c.R, c.G, c.B, c.A)),
        Placement p => Typed(PlacementType, EncodePlacement(p)),
        Transform t => Typed(PlacementType, EncodePlacement(Placement.Of(t))),
        StoreRecord r => EncodeRecord(r),
        _ when value.GetType().IsClass => EncodeRecord(StoreRecord.From(value)),
        _ => throw new StoreException($"The store cannot keep a value of type {value.GetType().Name}."),
    };

    private static JsonObject Typed(string type, JsonNode? value) => new() { ["type"] = type, ["value"] = value };

    private static JsonObject EncodeText(string s)
    {
        if (IsWellFormed(s)) return Typed(Text, JsonValue.Create(s));
        var units = new JsonArray();
        // The cast stores each unit as a JSON number; a char would be written as text again. For
        // example, "a" followed by a lone D800 becomes [97, 55296].
        foreach (var c in s) units.Add((int)c);
        return new JsonObject { ["type"] = Text, ["units"] = units };
    }

    private static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (!char.IsSurrogate(s[i])) continue;
            // A high half directly followed by a low half counts as one character, and the extra
            // step skips the low half, which would fail if judged alone. A high half at the end,
            // or a low half with no high half before it, makes the text ill-formed.
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            else return false;
        }
        return true;
    }

    private static string DecodeText(JsonObject obj)
    {
        // A list under "units" wins over "value"; without one, "value" must be present and be
        // text.
        if (obj["units"] is not JsonArray units) return Require(obj["value"]).GetValue<string>();
        var chars = new char[units.Count];
        for (int i = 0; i < chars.Length; i++)
        {
            int unit = Require(units[i]).GetValue<int>();
            // Accepts 0 to 65535; -1 or 65536 is an error. Lone surrogates pass, since keeping
            // them is what the list is for.
            chars[i] = unit is >= 0 and <= char.MaxValue ? (char)unit : throw new FormatException($"{unit} is not a UTF-16 code unit");
        }
        return new string(chars);
    }

    private static JsonObject EncodeRecord(StoreRecord record)
    {
        var fields = new JsonObject();
        // Fields keep the order of the record's dictionary, and a null field is stored as type
        // "none" rather than left out.
        foreach (var (name, v) in record.Fields) fields[name] = Encode(v);
        return new JsonObject { ["type"] = Record, ["kind"] = record.Kind, ["value"] = fields };
    }

    private static JsonObject EncodePlacement(Placement p) => new()
    {
        ["position"] = Floats(p.LocalPosition.X, p.LocalPosition.Y, p.LocalPosition.Z),
        ["rotation"] = Floats(p.LocalRotation.X, p.LocalRotation.Y, p.LocalRotation.Z, p.LocalRotation.W),
        ["scale"] = Floats(p.LocalScale.X, p.LocalScale.Y, p.LocalScale.Z),
    };

    private static JsonArray Floats(params float[] values)
    {
        var array = new JsonArray();
        foreach (var v in values) array.Add(EncodeFloat(v));
        return array;
    }

    /// <summary>
    /// Invariant culture fixes the spelling of the non-finite texts, so `DecodeFloat` can parse
    /// them on a machine with any language setting.
    /// </summary>
    private static JsonNode EncodeFloat(float f) =>
        float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture));

    /// <summary>Turns a stored value back into text, bool, int, float, Color, Placement, StoreRecord or null.
    /// Throws <see cref="FormatException"/> for anything malformed; the store adds the key and file to the message.</summary>
    public static object? Decode(JsonNode? node)
    {
        if (node is not JsonObject obj) throw new FormatException("a stored value must be an object with a \"type\"");
        var type = obj["type"]?.GetValue<string>() ?? throw new FormatException("the value has no \"type\"");
        // May be null here: "none" and text kept as units have no "value", so the decoders that
        // need one check for it themselves.
        var value = obj["value"];
        return type switch
        {
            None => null,
            Text => DecodeText(obj),
            Bool => Require(value).GetValue<bool>(),
            Int => Require(value).GetValue<int>(),
            Float => DecodeFloat(value),
            Colour => DecodeColour(value),
            PlacementType => DecodePlacement(value),
            Record => DecodeRecord(obj, value),
            _ => throw new FormatException($"unknown value type \"{type}\""),
        };
    }

    /// <summary>
    /// The indexer gives null both for an absent property and for a JSON null, so both end in this
    /// error.
    /// </summary>
    private static JsonNode Require(JsonNode? value) => value ?? throw new FormatException("the value is missing");

    private static float DecodeFloat(JsonNode? node)
    {
        var value = Require(node).AsValue();
        // Text is tried first because non-finite floats are stored that way; "-Infinity" parses to
        // negative infinity, while a JSON number falls through to the last line.
        if (value.TryGetValue<string>(out var text))
            return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : throw new FormatException($"\"{text}\" is not a number");
        return value.GetValue<float>();
    }

    private static float[] DecodeFloats(JsonNode? node, int count, string what)
    {
        // The exact count keeps the callers' fixed indexes in range: a colour with three numbers
        // is refused, not padded.
        if (node is not JsonArray array || array.Count != count) throw new FormatException($"{what} must be a list of {count} numbers");
        var result = new float[count];
        for (int i = 0; i < count; i++) result[i] = DecodeFloat(array[i]);
        return result;
    }

    private static Color DecodeColour(JsonNode? node)
    {
        var f = DecodeFloats(node, 4, "a colour");
        return new Color(f[0], f[1], f[2], f[3]);
    }

    private static Placement DecodePlacement(JsonNode? node)
    {
        if (node is not JsonObject obj) throw new FormatException("a placement must be an object");
        var p = DecodeFloats(obj["position"], 3, "the position");
        var r = DecodeFloats(obj["rotation"], 4, "the rotation");
        var s = DecodeFloats(obj["scale"], 3, "the scale");
        // The component order must match `EncodePlacement`, with W last in the rotation.
        return new Placement(new Vector3(p[0], p[1], p[2]), new Quaternion(r[0], r[1], r[2], r[3]), new Vector3(s[0], s[1], s[2]));
    }

    private static StoreRecord DecodeRecord(JsonObject obj, JsonNode? value)
    {
        if (value is not JsonObject fields) throw new FormatException("a record must hold an object of fields");
        var kind = obj["kind"]?.GetValue<string>() ?? "";
        var decoded = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (name, field) in fields)
        {
            var v = Decode(field);
            // Records are flat: a nested record or placement is refused, while null, text, bool,
            // int, float and colour pass.
            if (v is Placement or StoreRecord) throw new FormatException($"the record field \"{name}\" holds a value a record cannot hold");
            decoded[name] = v;
        }
        return new StoreRecord(kind, decoded);
    }

    /// <summary>The value's type in words, for messages.</summary>
    public static string Describe(object? value) => value is null ? "none" : Describe(value.GetType());

    public static string Describe(Type type)
    {
        // A nullable type is described as the type inside it, so `int?` and `int` read the same in
        // messages.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string)) return "text";
        if (type == typeof(bool)) return "a yes/no value";
        if (type == typeof(int)) return "a 32-bit integer";
        if (type == typeof(float)) return "a 32-bit float";
        if (type == typeof(Color)) return "a colour";
        if (type == typeof(Placement)) return "a placement";
        if (type == typeof(StoreRecord)) return "a record";
        if (type.IsEnum) return $"the enumeration {type.Name}";
        return $"a {type.Name} record";
    }
}
