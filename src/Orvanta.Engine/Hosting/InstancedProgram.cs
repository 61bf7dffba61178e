using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace Orvanta.Engine;

/// <summary>
/// The compiled instanced program of a shader and where its inputs are: the uniforms it shares across a
/// draw and the per-instance attributes (the transform, then the colour and float properties in the order
/// the shader lists them, packed in that order into one buffer of floats).
/// </summary>
internal sealed class InstancedProgram : IDisposable
{
    private InstancedProgram(RlShader gpu, ShaderInstancing instancing)
    {
        Gpu = gpu;
        Colors = instancing.ColorProperties.ToArray();
        Floats = instancing.FloatProperties.ToArray();
        Mvp = Raylib.GetShaderLocation(gpu, "mvp");
        Texture0 = Raylib.GetShaderLocation(gpu, "texture0");
        Time = Raylib.GetShaderLocation(gpu, "_Time");
        ViewportSize = Raylib.GetShaderLocation(gpu, "_ViewportSize");
        Position = Raylib.GetShaderLocationAttrib(gpu, "vertexPosition");
        TexCoord = Raylib.GetShaderLocationAttrib(gpu, "vertexTexCoord");
        Normal = Raylib.GetShaderLocationAttrib(gpu, "vertexNormal");
        Transform = Raylib.GetShaderLocationAttrib(gpu, ShaderInstancing.TransformAttribute);
        ColorAttributes = Colors.Select(c => Raylib.GetShaderLocationAttrib(gpu, ShaderInstancing.AttributeOf(c))).ToArray();
        FloatAttributes = Floats.Select(f => Raylib.GetShaderLocationAttrib(gpu, ShaderInstancing.AttributeOf(f))).ToArray();
        FlatFaces = instancing.FlatFaces;
        Stride = 16 + 4 * Colors.Length + Floats.Length;
    }

    public RlShader Gpu { get; }
    public string[] Colors { get; }
    public string[] Floats { get; }
    public int Mvp { get; }
    public int Texture0 { get; }
    public int Time { get; }
    public int ViewportSize { get; }
    public int Position { get; }
    public int TexCoord { get; }
    public int Normal { get; }
    public int Transform { get; }
    /// <summary>Attribute locations, −1 where the program does not read the property.</summary>
    public int[] ColorAttributes { get; }
    public int[] FloatAttributes { get; }
    public bool FlatFaces { get; }
    /// <summary>Floats per instance.</summary>
    public int Stride { get; }

    /// <summary>Compiles the program; null (with an error logged) when it does not compile or lacks the transform input.</summary>
    public static unsafe InstancedProgram? Load(Shader shader, ShaderInstancing instancing, Log log)
    {
        var gpu = GpuCache.LoadShader(instancing.VertexSource, instancing.FragmentSource);
        bool valid = Raylib.IsShaderValid(gpu) && gpu.Id != Rlgl.GetShaderIdDefault();
        if (valid && Raylib.GetShaderLocationAttrib(gpu, ShaderInstancing.TransformAttribute) >= 0)
            return new InstancedProgram(gpu, instancing);
        if (valid) Raylib.UnloadShader(gpu);
        log.Error($"The instanced program of the shader \"{shader.Name}\" did not compile; its renderers draw one by one.");
        return null;
    }

    public void Dispose() => Raylib.UnloadShader(Gpu);
}
