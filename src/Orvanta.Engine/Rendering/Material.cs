namespace Orvanta.Engine;

/// <summary>
/// A shader with values for its named properties: colours ("_Color", "_Color1", …), floats ("_Val", …)
/// and textures ("_MainTex", …). Renderers share a material unless they ask for their own copy.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        Shader = shader;
        Name = shader.Name;
        _colors[ColorProperty] = Color.White;
    }

    /// <summary>A material with the named shader; fails when the name is unknown.</summary>
    public Material(string shaderName) : this(Shader.Get(shaderName)) { }

    /// <summary>A copy with the same shader and property values.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        _mainTexture = source._mainTexture;
    }

    private Shader _shader = null!;
    private Texture? _mainTexture;

    public Shader Shader
    {
        get => _shader;
        set
        {
            _shader = value;
            Version++;
        }
    }

    /// <summary>Moves on every change of the shader or a property value, so a host may keep what it derived from them.</summary>
    internal int Version { get; private set; }

    /// <summary>The host's packing of the property values for one program (<see cref="PackedFor"/>), valid while <see cref="PackedVersion"/> is <see cref="Version"/>.</summary>
    internal float[] Packed = Array.Empty<float>();
    internal object? PackedFor;
    internal int PackedVersion = -1;
    public string Name { get; set; }
    /// <summary>Drawing order among materials: larger draws later (transparent things last).</summary>
    public int RenderQueue { get; set; } = 2000;

    public Color Color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }
    public Texture? MainTexture { get => _mainTexture; set => SetTexture(MainTextureProperty, value); }

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Black;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetTexture(string name, Texture? value)
    {
        _textures[name] = value;
        if (name == MainTextureProperty) _mainTexture = value;
        Version++;
    }
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);

    public IReadOnlyDictionary<string, Color> Colors => _colors;
    // Concrete tables for the host's per-frame loops, whose enumerators do not allocate.
    internal Dictionary<string, Color> ColorTable => _colors;
    internal Dictionary<string, float> FloatTable => _floats;
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    public override string ToString() => $"Material {Name} ({Shader.Name})";
}
