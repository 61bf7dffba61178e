namespace Orvanta.Engine;

/// <summary>The shaders the engine itself needs: plain colour and texture, the overlay lines and the selection outline.</summary>
internal static class BuiltinShaders
{
    public const string StandardName = "Standard";
    public const string UnlitColorName = "Unlit/Color";
    public const string UnlitTextureName = "Unlit/Texture";
    public const string SpritesName = "Sprites/Default";
    public const string LinesName = "Custom/Lines";
    public const string OutlineName = "Custom/Outline";

    // A lit look without lights: the face normal shades the colour a little, so cube sides read apart.
    private const string StandardVs = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matModel;
        out vec2 uv; out vec4 vcolor; out vec3 normal;
        void main() {
            uv = vertexTexCoord; vcolor = vertexColor;
            normal = normalize(mat3(matModel) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string StandardFs = """
        #version 330
        in vec2 uv; in vec4 vcolor; in vec3 normal;
        uniform sampler2D texture0; uniform vec4 _Color;
        out vec4 finalColor;
        void main() {
            float light = 0.65 + 0.35 * max(dot(normal, normalize(vec3(0.3, 0.8, 0.5))), 0.0);
            vec4 c = texture(texture0, uv) * _Color;
            finalColor = vec4(c.rgb * light, c.a);
        }
        """;

    // The same look for many cubes at once: the transform and "_Color" come per instance.
    private const string StandardInstancedVs = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal;
        in mat4 instanceTransform; in vec4 instance_Color;
        uniform mat4 mvp;
        out vec2 uv; out vec3 normal; flat out vec4 _Color;
        void main() {
            uv = vertexTexCoord; _Color = instance_Color;
            normal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string StandardInstancedFs = """
        #version 330
        in vec2 uv; in vec3 normal; flat in vec4 _Color;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() {
            float light = 0.65 + 0.35 * max(dot(normal, normalize(vec3(0.3, 0.8, 0.5))), 0.0);
            vec4 c = texture(texture0, uv) * _Color;
            finalColor = vec4(c.rgb * light, c.a);
        }
        """;

    private static readonly ShaderInstancing StandardInstanced = new(StandardInstancedVs, StandardInstancedFs, new[] { Material.ColorProperty }, Array.Empty<string>());

    private const string UnlitFs = """
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor;
        uniform sampler2D texture0; uniform vec4 _Color;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * _Color * fragColor; }
        """;

    private const string LinesFs = """
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    // The outline is the mesh grown about its centre by _Outline (a fraction of its size), drawn with its
    // front faces culled, so only the rim around the object shows. Growing about the centre keeps the hull
    // closed at the hard edges of cubes, where growing along the face normals would split it. Each hull
    // corner is also pushed _OutlinePixels away from the centre's image on screen, so the rim stays visible
    // around objects drawn only a few pixels large (the bars of a spectrum at rest).
    private const string OutlinePosition = """
        vec4 OutlinePosition(mat4 objectToClip, float outline, float outlinePixels)
        {
            vec4 grown = objectToClip * vec4(vertexPosition * (1.0 + outline), 1.0);
            vec4 centre = objectToClip * vec4(0.0, 0.0, 0.0, 1.0);
            if (grown.w > 0.0 && centre.w > 0.0 && _ViewportSize.x > 0.0 && _ViewportSize.y > 0.0)
            {
                vec2 away = (grown.xy / grown.w - centre.xy / centre.w) * _ViewportSize * 0.5;
                float pixels = length(away);
                if (pixels > 0.0001) grown.xy += away / pixels * outlinePixels * 2.0 / _ViewportSize * grown.w;
            }
            return grown;
        }

        """;

    private const string OutlineVs = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp; uniform float _Outline; uniform float _OutlinePixels; uniform vec2 _ViewportSize;

        """ + OutlinePosition + """
        void main() { gl_Position = OutlinePosition(mvp, _Outline, _OutlinePixels); }
        """;

    private const string OutlineFs = """
        #version 330
        uniform vec4 _OutlineColor;
        out vec4 finalColor;
        void main() { finalColor = _OutlineColor; }
        """;

    // The outline of many highlighted objects at once (every bar of a selected spectrum).
    private const string OutlineInstancedVs = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform; in vec4 instance_OutlineColor; in float instance_Outline; in float instance_OutlinePixels;
        uniform mat4 mvp; uniform vec2 _ViewportSize;
        flat out vec4 _OutlineColor;

        """ + OutlinePosition + """
        void main()
        {
            _OutlineColor = instance_OutlineColor;
            gl_Position = OutlinePosition(mvp * instanceTransform, instance_Outline, instance_OutlinePixels);
        }
        """;

    private const string OutlineInstancedFs = """
        #version 330
        flat in vec4 _OutlineColor;
        out vec4 finalColor;
        void main() { finalColor = _OutlineColor; }
        """;

    private static readonly ShaderInstancing OutlineInstanced = new(OutlineInstancedVs, OutlineInstancedFs, new[] { "_OutlineColor" }, new[] { "_Outline", "_OutlinePixels" }, flatFaces: true);

    /// <summary>Whether the shader only multiplies the texture by "_Color" (or has no program of its own),
    /// which the default program does with the colour folded into the vertex colour.</summary>
    public static bool IsPlainTint(Shader shader) =>
        shader.FragmentSource is null || shader.FragmentSource == UnlitFs && shader.VertexSource is null;

    public static readonly (string Name, string? Vs, string? Fs, ShaderInstancing? Instancing)[] All =
    {
        (StandardName, StandardVs, StandardFs, StandardInstanced),
        (UnlitColorName, null, UnlitFs, null),
        (UnlitTextureName, null, UnlitFs, null),
        (SpritesName, null, UnlitFs, null),
        (LinesName, null, LinesFs, null),
        (OutlineName, OutlineVs, OutlineFs, OutlineInstanced),
    };
}
