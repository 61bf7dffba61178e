using Orvanta.Engine;

namespace Orvanta.Visualizer;

/// <summary>
/// The bar shaders: each blends "_Color1" (low end) to "_Color2" (high end) by "_Val" from 0 to 1.
/// The shaded one also darkens the bar towards its foot; the picture one tints a picture.
/// </summary>
public static class BarShaders
{
    public const string Plain = "Orvanta/Bar";
    public const string Shaded = "Orvanta/ShadedBar";
    public const string Picture = "Orvanta/PictureBar";

    // Object-space height (−0.5 … 0.5 on the unit cube) lets the shaded bar shade along its length.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matModel;
        out vec2 uv; out float height; out vec3 normal;
        void main() {
            uv = vertexTexCoord;
            height = vertexPosition.y + 0.5;
            normal = normalize(mat3(matModel) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The same for many bars in one draw: each bar's transform and colours come with its instance.
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal;
        in mat4 instanceTransform; in vec4 instance_Color1; in vec4 instance_Color2; in float instance_Val;
        uniform mat4 mvp;
        out vec2 uv; out float height; out vec3 normal;
        flat out vec4 _Color1; flat out vec4 _Color2; flat out float _Val;
        void main() {
            uv = vertexTexCoord;
            height = vertexPosition.y + 0.5;
            normal = normalize(mat3(instanceTransform) * vertexNormal);
            _Color1 = instance_Color1; _Color2 = instance_Color2; _Val = instance_Val;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    // The fragment programs are written once; only where the three properties come from differs.
    private const string FragmentInputs = """
        #version 330
        in vec2 uv; in float height; in vec3 normal;
        uniform sampler2D texture0;
        out vec4 finalColor;

        """;

    private const string PropertyUniforms = "uniform vec4 _Color1; uniform vec4 _Color2; uniform float _Val;\n";
    private const string PropertyInputs = "flat in vec4 _Color1; flat in vec4 _Color2; flat in float _Val;\n";

    private const string PlainMain = """
        void main() {
            vec4 c = mix(_Color1, _Color2, clamp(_Val, 0.0, 1.0));
            float light = 0.8 + 0.2 * abs(normal.z);
            finalColor = vec4(c.rgb * light, c.a);
        }
        """;

    private const string ShadedMain = """
        void main() {
            vec4 c = mix(_Color1, _Color2, clamp(_Val, 0.0, 1.0));
            float shade = mix(0.25, 1.0, clamp(height, 0.0, 1.0));
            finalColor = vec4(c.rgb * shade, c.a);
        }
        """;

    private const string PictureMain = """
        void main() {
            vec4 picture = texture(texture0, uv);
            vec4 tint = mix(_Color1, _Color2, clamp(_Val, 0.0, 1.0));
            finalColor = picture * tint;
            if (finalColor.a < 0.02) discard;
        }
        """;

    private static readonly string[] ColorProperties = { Barvane.Color1Property, Barvane.Color2Property };
    private static readonly string[] FloatProperties = { Barvane.ValueProperty };

    private static void Register(string name, string main)
    {
        if (Shader.Find(name) is not null) return;
        var instancing = new ShaderInstancing(InstancedVertex, FragmentInputs + PropertyInputs + main, ColorProperties, FloatProperties);
        Shader.Register(name, Vertex, FragmentInputs + PropertyUniforms + main, instancing);
    }

    /// <summary>Makes the three shaders known by name; safe to call more than once.</summary>
    public static void Register()
    {
        Register(Plain, PlainMain);
        Register(Shaded, ShadedMain);
        Register(Picture, PictureMain);
    }

    /// <summary>A bar material with both colours set to white and the blend at the low end.</summary>
    public static Material NewMaterial(string shaderName)
    {
        Register();
        var material = new Material(shaderName);
        material.SetColor(Barvane.Color1Property, Color.White);
        material.SetColor(Barvane.Color2Property, Color.White);
        material.SetFloat(Barvane.ValueProperty, 0);
        return material;
    }
}
