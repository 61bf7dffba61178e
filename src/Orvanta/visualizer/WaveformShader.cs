/*
 * Registers the two-colour blend shader on first demand, then gives each caller a new material to
 * colour for itself.
 */
using Orvanta.Engine;

namespace Orvanta.Visualizer;

/// <summary>The waveform's shader: "_Color1" to "_Color2" by the texture coordinate's v (the point's swing).</summary>
public static class WaveformShader
{
    public const string Name = "Orvanta/Waveform";

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 uv;
        void main() {
            uv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A v of 0.25 gives three quarters _Color1 and one quarter _Color2; a strip whose v is all 0
    /// or all 1 stays one flat colour.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 uv;
        uniform vec4 _Color1; uniform vec4 _Color2;
        out vec4 finalColor;
        void main() { finalColor = mix(_Color1, _Color2, clamp(uv.y, 0.0, 1.0)); }
        """;

    public static Material NewMaterial()
    {
        if (Shader.Find(Name) is null) Shader.Register(Name, Vertex, Fragment);
        var material = new Material(Name);
        // With both ends white the blend is white at every v until the caller sets its colours.
        material.SetColor(Barvane.Color1Property, Color.White);
        material.SetColor(Barvane.Color2Property, Color.White);
        return material;
    }
}
