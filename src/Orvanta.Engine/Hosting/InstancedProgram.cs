using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace Orvanta.Engine;

/// <summary>
/// The compiled program that draws many renderers of a shader at once, and where its inputs are: the
/// uniforms it shares across a draw, and each renderer's values (the transform, then the colour and float
/// properties in the order the shader lists them, laid out by <see cref="InstanceLayout"/>). Where it
/// compiles, the program reads those values from a uniform array and draws <see cref="Copies"/> copies of
/// the mesh per call; otherwise it reads them from per-instance attributes and draws one instance each.
/// </summary>
internal sealed class InstancedProgram : IDisposable
{
    // Uniform vectors the array may take: within what desktop drivers give a vertex program, with room for
    // the program's other uniforms.
    private const int ArrayVectors = 960;
    private const int MaxCopies = 256;

    private InstancedProgram(RlShader gpu, ShaderInstancing instancing, InstanceLayout layout, int copies)
    {
        Gpu = gpu;
        Layout = layout;
        Copies = copies;
        Colors = instancing.ColorProperties.ToArray();
        Floats = instancing.FloatProperties.ToArray();
        Mvp = Raylib.GetShaderLocation(gpu, "mvp");
        Texture0 = Raylib.GetShaderLocation(gpu, "texture0");
        Time = Raylib.GetShaderLocation(gpu, "_Time");
        ViewportSize = Raylib.GetShaderLocation(gpu, "_ViewportSize");
        Data = Raylib.GetShaderLocation(gpu, InstanceLayout.DataUniform);
        Position = Raylib.GetShaderLocationAttrib(gpu, "vertexPosition");
        TexCoord = Raylib.GetShaderLocationAttrib(gpu, "vertexTexCoord");
        Normal = Raylib.GetShaderLocationAttrib(gpu, "vertexNormal");
        Copy = Raylib.GetShaderLocationAttrib(gpu, InstanceLayout.CopyAttribute);
        Transform = Raylib.GetShaderLocationAttrib(gpu, ShaderInstancing.TransformAttribute);
        ColorAttributes = Colors.Select(c => Raylib.GetShaderLocationAttrib(gpu, ShaderInstancing.AttributeOf(c))).ToArray();
        FloatAttributes = Floats.Select(f => Raylib.GetShaderLocationAttrib(gpu, ShaderInstancing.AttributeOf(f))).ToArray();
        FlatFaces = instancing.FlatFaces;
    }

    public RlShader Gpu { get; }
    public InstanceLayout Layout { get; }
    /// <summary>Copies of the mesh one call draws from the uniform array; 0 when the values come as per-instance attributes.</summary>
    public int Copies { get; }
    public string[] Colors { get; }
    public string[] Floats { get; }
    public int Mvp { get; }
    public int Texture0 { get; }
    public int Time { get; }
    public int ViewportSize { get; }
    public int Data { get; }
    public int Position { get; }
    public int TexCoord { get; }
    public int Normal { get; }
    public int Copy { get; }
    public int Transform { get; }
    /// <summary>Attribute locations, −1 where the program does not read the property.</summary>
    public int[] ColorAttributes { get; }
    public int[] FloatAttributes { get; }
    public bool FlatFaces { get; }
    /// <summary>Floats per renderer.</summary>
    public int Stride => Layout.Stride;

    /// <summary>Compiles the program, the copies form first; null (with an error logged) when neither compiles
    /// with its inputs in place.</summary>
    public static InstancedProgram? Load(Shader shader, ShaderInstancing instancing, Log log)
    {
        var layout = new InstanceLayout(instancing);
        int copies = Math.Min(MaxCopies, ArrayVectors / (layout.Stride / 4));
        if (layout.CopiesVertexSource(copies) is { } copiesSource)
        {
            var gpu = GpuCache.LoadShader(copiesSource, instancing.FragmentSource);
            if (Usable(gpu, InstanceLayout.CopyAttribute) && Raylib.GetShaderLocation(gpu, InstanceLayout.DataUniform) >= 0)
                return new InstancedProgram(gpu, instancing, layout, copies);
            Unload(gpu);
        }
        var instanced = GpuCache.LoadShader(instancing.VertexSource, instancing.FragmentSource);
        if (Usable(instanced, ShaderInstancing.TransformAttribute)) return new InstancedProgram(instanced, instancing, layout, 0);
        Unload(instanced);
        log.Error($"The instanced program of the shader \"{shader.Name}\" did not compile; its renderers draw one by one.");
        return null;
    }

    private static bool Usable(RlShader gpu, string attribute) =>
        Raylib.IsShaderValid(gpu) && gpu.Id != Rlgl.GetShaderIdDefault() && Raylib.GetShaderLocationAttrib(gpu, attribute) >= 0;

    private static void Unload(RlShader gpu)
    {
        if (Raylib.IsShaderValid(gpu) && gpu.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(gpu);
    }

    public void Dispose() => Raylib.UnloadShader(Gpu);
}
