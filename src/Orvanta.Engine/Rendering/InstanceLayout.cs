using System.Text;
using System.Text.RegularExpressions;

namespace Orvanta.Engine;

/// <summary>
/// Where each renderer's values sit among the floats an instanced program reads: the object-to-world matrix
/// by columns, then each colour property, then each float property, padded to whole vec4s. It also rewrites
/// the program to read those floats from a uniform array, one block per copy of the mesh, in place of
/// per-instance attributes: the software GPU runs its whole vertex pipeline once per instance, which costs
/// more than the few vertices of a bar, so a batch is drawn as one mesh of many copies, each vertex knowing
/// its copy by <see cref="CopyAttribute"/>.
/// </summary>
public sealed partial class InstanceLayout
{
    public const string DataUniform = "instanceData";
    public const string CopyAttribute = "vertexCopy";
    private const int MatrixFloats = 16;

    private readonly ShaderInstancing _instancing;

    public InstanceLayout(ShaderInstancing instancing)
    {
        _instancing = instancing;
        int floats = MatrixFloats + 4 * instancing.ColorProperties.Count + instancing.FloatProperties.Count;
        Stride = (floats + 3) / 4 * 4;
    }

    /// <summary>Floats per renderer, a whole number of vec4s.</summary>
    public int Stride { get; }

    public int ColorOffset(int index) => MatrixFloats + 4 * index;

    public int FloatOffset(int index) => MatrixFloats + 4 * _instancing.ColorProperties.Count + index;

    [GeneratedRegex(@"\bin\s+(mat4|vec4|float)\s+(instance\w+)\s*;")]
    private static partial Regex InstanceInput();

    [GeneratedRegex(@"\bvoid\s+main\s*\(\s*\)")]
    private static partial Regex MainFunction();

    /// <summary>
    /// The instanced vertex program rewritten to draw <paramref name="copies"/> copies of a mesh in one call:
    /// its per-instance inputs become globals that a new <c>main</c> fills from the copy's block of the
    /// "instanceData" array before running the program's own. Null when the program does not declare its
    /// per-instance inputs as <c>in mat4|vec4|float instance…;</c> or has no <c>void main()</c>.
    /// </summary>
    public string? CopiesVertexSource(int copies)
    {
        var source = _instancing.VertexSource;
        var declared = new HashSet<string>(StringComparer.Ordinal);
        source = InstanceInput().Replace(source, m =>
        {
            declared.Add(m.Groups[2].Value);
            return m.Groups[1].Value + " " + m.Groups[2].Value + ";";
        });
        if (!declared.Contains(ShaderInstancing.TransformAttribute) || MainFunction().Matches(source).Count != 1) return null;
        source = MainFunction().Replace(source, "void instancedMain()");

        int vec4s = Stride / 4;
        var loader = new StringBuilder();
        loader.Append("\nuniform vec4 ").Append(DataUniform).Append('[').Append(copies * vec4s).Append("];\n");
        loader.Append("in float ").Append(CopyAttribute).Append(";\n");
        loader.Append("void main() {\n");
        loader.Append("    int block = int(").Append(CopyAttribute).Append(" + 0.5) * ").Append(vec4s).Append(";\n");
        loader.Append("    ").Append(ShaderInstancing.TransformAttribute).Append(" = mat4(");
        for (int column = 0; column < 4; column++)
            loader.Append(column > 0 ? ", " : "").Append(DataUniform).Append("[block + ").Append(column).Append(']');
        loader.Append(");\n");
        var colors = _instancing.ColorProperties;
        for (int i = 0; i < colors.Count; i++)
        {
            var name = ShaderInstancing.AttributeOf(colors[i]);
            if (declared.Contains(name)) loader.Append("    ").Append(name).Append(" = ").Append(Element(ColorOffset(i))).Append(";\n");
        }
        var floats = _instancing.FloatProperties;
        for (int i = 0; i < floats.Count; i++)
        {
            var name = ShaderInstancing.AttributeOf(floats[i]);
            int offset = FloatOffset(i);
            if (declared.Contains(name)) loader.Append("    ").Append(name).Append(" = ").Append(Element(offset - offset % 4)).Append('.').Append("xyzw"[offset % 4]).Append(";\n");
        }
        loader.Append("    instancedMain();\n}\n");
        return source + loader;
    }

    private static string Element(int offset) => $"{DataUniform}[block + {offset / 4}]";
}
