namespace Orvanta.Engine;

/// <summary>
/// A second program of a shader that draws many renderers sharing a mesh, the shader and the main texture
/// in one call. It reads what the plain program takes from per-draw uniforms from per-instance attributes:
/// <c>in mat4 instanceTransform</c> (object to world, in place of "matModel"), and for each listed colour
/// property "P" <c>in vec4 instanceP</c>, for each listed float <c>in float instanceP</c> (so "_Color1" arrives
/// as "instance_Color1"). Its "mvp" uniform is view × projection only; "texture0", "_Time" and "_ViewportSize"
/// are set as usual.
/// Only the listed properties vary per renderer: list every property the program reads.
/// </summary>
public sealed class ShaderInstancing
{
    public const string TransformAttribute = "instanceTransform";
    public const string AttributePrefix = "instance";

    public ShaderInstancing(string vertexSource, string fragmentSource, IReadOnlyList<string> colorProperties, IReadOnlyList<string> floatProperties)
    {
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        ColorProperties = colorProperties.ToArray();
        FloatProperties = floatProperties.ToArray();
    }

    public string VertexSource { get; }
    public string FragmentSource { get; }
    public IReadOnlyList<string> ColorProperties { get; }
    public IReadOnlyList<string> FloatProperties { get; }

    /// <summary>The attribute a property arrives in.</summary>
    public static string AttributeOf(string property) => AttributePrefix + property;
}
