using Orvanta.Engine;

namespace Orvanta.Settings;

/// <summary>
/// The background's glitch look: bands of the picture jump sideways and change tint a dozen times a second,
/// the colour channels split and faint scan lines run across. "_Strength" (0–1) sets how strong it is.
/// It works on a plain colour or gradient too, since the band tints act on the vertex colour as well.
/// </summary>
public static class GlitchShader
{
    public const string Name = "Orvanta/Glitch";
    public const string StrengthProperty = "_Strength";

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float _Time; uniform float _Strength;
        out vec4 finalColor;
        float hash(float n) { return fract(sin(n) * 43758.5453); }
        void main() {
            vec2 uv = fragTexCoord;
            float tick = floor(_Time * 12.0);
            float band = floor(uv.y * 28.0);
            float hit = step(0.78, hash(band * 1.7 + tick * 7.13));
            float shift = hit * (hash(band * 3.1 + tick) - 0.5) * 0.14 * _Strength;
            float split = 0.012 * _Strength * (0.4 + hash(tick + 0.5));
            vec4 base = texture(texture0, vec2(fract(uv.x + shift), uv.y));
            float r = texture(texture0, vec2(fract(uv.x + shift + split), uv.y)).r;
            float b = texture(texture0, vec2(fract(uv.x + shift - split), uv.y)).b;
            vec3 c = vec3(r, base.g, b) * fragColor.rgb;
            vec3 tint = mix(vec3(1.0), vec3(1.35, 0.55, 1.45), hit * _Strength);
            c *= tint;
            c *= 1.0 - 0.12 * _Strength * step(0.5, fract(gl_FragCoord.y * 0.5));
            finalColor = vec4(clamp(c, 0.0, 1.0), base.a * fragColor.a);
        }
        """;

    /// <summary>Makes the shader known by name; safe to call more than once.</summary>
    public static void Register()
    {
        if (Shader.Find(Name) is null) Shader.Register(Name, null, Fragment);
    }

    public static Material NewMaterial(float strength = 1f)
    {
        Register();
        var material = new Material(Name);
        material.SetFloat(StrengthProperty, strength);
        return material;
    }
}
