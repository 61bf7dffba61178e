namespace Orvanta.Engine;

/// <summary>
/// A GPU program known by name ("Custom/Lines", "Unlit/Color", …). The engine ships a few; the app
/// registers its own with <see cref="Register"/>. A name, once known, always means the same program, so
/// the registry shared by every world never changes what a material already draws with. Sources are GLSL 330; a null source means raylib's default stage.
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

    /// <summary>
    /// Makes a named shader known. Registering a known name again with the same sources gives the known
    /// shader; with other sources it fails, as a known name never changes its program.
    /// </summary>
    public static Shader Register(string name, string? vertexSource, string? fragmentSource, ShaderInstancing? instancing = null)
    {
        lock (Known)
        {
            if (Known.TryGetValue(name, out var known))
            {
                if (known.VertexSource == vertexSource && known.FragmentSource == fragmentSource) return known;
                throw new InvalidOperationException($"A different shader is already named \"{name}\".");
            }
            var shader = new Shader(name, vertexSource, fragmentSource, instancing);
            Known[name] = shader;
            return shader;
        }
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
