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

    // Both programs of a bar work out its colour once per vertex and hand it on flat (every pixel of a
    // face has the same one), so a pixel only shades by height or tints a picture. Object-space height
    // (−0.5 … 0.5 on the unit cube) lets the shaded bar shade along its length.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal;
        uniform mat4 mvp; uniform mat4 matModel;
        uniform vec4 _Color1; uniform vec4 _Color2; uniform float _Val;
        out vec2 uv; out float height; flat out vec4 barColor;
        vec4 BarColor(vec4 low, vec4 high, float value, vec3 normal);
        void main() {
            uv = vertexTexCoord;
            height = vertexPosition.y + 0.5;
            barColor = BarColor(_Color1, _Color2, _Val, normalize(mat3(matModel) * vertexNormal));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }

        """;

    // The same for many bars in one draw: each bar's transform and colours come with its instance.
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal;
        in mat4 instanceTransform; in vec4 instance_Color1; in vec4 instance_Color2; in float instance_Val;
        uniform mat4 mvp;
        out vec2 uv; out float height; flat out vec4 barColor;
        vec4 BarColor(vec4 low, vec4 high, float value, vec3 normal);
        void main() {
            uv = vertexTexCoord;
            height = vertexPosition.y + 0.5;
            barColor = BarColor(instance_Color1, instance_Color2, instance_Val, normalize(mat3(instanceTransform) * vertexNormal));
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }

        """;

    private const string Blend = """
        vec4 BarColor(vec4 low, vec4 high, float value, vec3 normal) { return mix(low, high, clamp(value, 0.0, 1.0)); }
        """;

    // The plain bar's faces read apart by how squarely they face the camera.
    private const string LitBlend = """
        vec4 BarColor(vec4 low, vec4 high, float value, vec3 normal) {
            vec4 c = mix(low, high, clamp(value, 0.0, 1.0));
            float light = 0.8 + 0.2 * abs(normal.z);
            return vec4(c.rgb * light, c.a);
        }
        """;

    private const string FragmentInputs = """
        #version 330
        in vec2 uv; in float height; flat in vec4 barColor;
        uniform sampler2D texture0;
        out vec4 finalColor;

        """;

    private const string PlainMain = """
        void main() { finalColor = barColor; }
        """;

    private const string ShadedMain = """
        void main() {
            float shade = mix(0.25, 1.0, clamp(height, 0.0, 1.0));
            finalColor = vec4(barColor.rgb * shade, barColor.a);
        }
        """;

    private const string PictureMain = """
        void main() {
            finalColor = texture(texture0, uv) * barColor;
            if (finalColor.a < 0.02) discard;
        }
        """;

    private static readonly string[] ColorProperties = { Barvane.Color1Property, Barvane.Color2Property };
    private static readonly string[] FloatProperties = { Barvane.ValueProperty };

    /// <param name="readsPicture">Whether the bar shows a picture (it needs each face's own texture coordinates).</param>
    private static void Register(string name, string color, string main, bool readsPicture)
    {
        if (Shader.Find(name) is not null) return;
        var instancing = new ShaderInstancing(InstancedVertex + color, FragmentInputs + main, ColorProperties, FloatProperties, flatFaces: !readsPicture);
        Shader.Register(name, Vertex + color, FragmentInputs + main, instancing);
    }

    /// <summary>Makes the three shaders known by name; safe to call more than once.</summary>
    public static void Register()
    {
        Register(Plain, LitBlend, PlainMain, readsPicture: false);
        Register(Shaded, Blend, ShadedMain, readsPicture: false);
        Register(Picture, Blend, PictureMain, readsPicture: true);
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
