namespace Orvanta.Engine;

/// <summary>
/// A second program of a shader that draws many renderers sharing a mesh, the shader and the main texture
/// in one call. It reads what the plain program takes from per-draw uniforms from per-instance attributes:
/// <c>in mat4 instanceTransform</c> (object to world, in place of "matModel"), and for each listed colour
/// property "P" <c>in vec4 instanceP</c>, for each listed float <c>in float instanceP</c> (so "_Color1" arrives
/// as "instance_Color1"). Its "mvp" uniform is view × projection only; "texture0", "_Time" and "_ViewportSize"
/// are set as usual.
/// Only the listed properties vary per renderer: list every property the program reads.
/// A program that reads no texture coordinates and takes anything it needs of the normal into a flat
/// output (the value of each triangle's last vertex) says so with <c>flatFaces</c>: cubes are then drawn
/// from their 8 corners instead of 24 vertices, the same triangles at a third of the vertex work.
/// </summary>
public sealed class ShaderInstancing
{
    public const string TransformAttribute = "instanceTransform";
    public const string AttributePrefix = "instance";

    public ShaderInstancing(string vertexSource, string fragmentSource, IReadOnlyList<string> colorProperties, IReadOnlyList<string> floatProperties, bool flatFaces = false)
    {
        FlatFaces = flatFaces;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        ColorProperties = colorProperties.ToArray();
        FloatProperties = floatProperties.ToArray();
    }

    public string VertexSource { get; }
    public string FragmentSource { get; }
    public IReadOnlyList<string> ColorProperties { get; }
    public IReadOnlyList<string> FloatProperties { get; }
    /// <summary>Whether cubes may be drawn from their corners (no texture coordinates; normals only flat).</summary>
    public bool FlatFaces { get; }

    /// <summary>The attribute a property arrives in.</summary>
    public static string AttributeOf(string property) => AttributePrefix + property;
}
