namespace Orvanta.Engine;

/// <summary>
/// A GPU program known by name ("Custom/Lines", "Unlit/Color", …). The engine ships a few; the app
/// registers its own with <see cref="Register"/>. Sources are GLSL 330; a null source means raylib's default stage.
/// Vertex shaders receive vertexPosition, vertexTexCoord, vertexNormal, vertexColor and the uniform mvp;
/// every colour property is a vec4 uniform, every float a float uniform, "_MainTex" is texture0.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal);

    private Shader(string name, string? vertexSource, string? fragmentSource, ShaderInstancing? instancing)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        Instancing = instancing;
    }

    public string Name { get; }
    public string? VertexSource { get; }
    public string? FragmentSource { get; }
    /// <summary>The program that draws many renderers of this shader at once, when it has one.</summary>
    public ShaderInstancing? Instancing { get; }

    static Shader()
    {
        foreach (var (name, vs, fs, instancing) in BuiltinShaders.All) Known[name] = new Shader(name, vs, fs, instancing);
    }

    /// <summary>Adds or replaces a named shader.</summary>
    public static Shader Register(string name, string? vertexSource, string? fragmentSource, ShaderInstancing? instancing = null)
    {
        var shader = new Shader(name, vertexSource, fragmentSource, instancing);
        lock (Known) Known[name] = shader;
        return shader;
    }

    /// <summary>The shader of this name, or null when none is known.</summary>
    public static Shader? Find(string name)
    {
        lock (Known) return Known.TryGetValue(name, out var s) ? s : null;
    }

    public static Shader Get(string name) =>
        Find(name) ?? throw new ArgumentException($"No shader is named \"{name}\".", nameof(name));

    public override string ToString() => Name;
}
