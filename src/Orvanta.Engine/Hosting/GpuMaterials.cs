using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Orvanta.Engine;

/// <summary>
/// The raylib material of each shader, and the step that hands a material's colours, numbers, main
/// texture, the time and the viewport size to its program before a draw.
/// </summary>
internal sealed class GpuMaterials(GpuCache gpu)
{
    private readonly Dictionary<Shader, RlMaterial> _materials = new();

    /// <summary>Seconds of scene time, for shaders that move ("_Time").</summary>
    public double Time { get; set; }
    /// <summary>Pixel size of the camera rectangle being drawn, for shaders that work in screen pixels ("_ViewportSize").</summary>
    public Vector2 ViewportSize { get; set; }

    /// <summary>The program of <paramref name="material"/> with its values set, ready to draw with.</summary>
    public RlMaterial Bind(Material material, out GpuCache.ShaderEntry entry)
    {
        entry = gpu.Shader(material.Shader);
        if (!_materials.TryGetValue(material.Shader, out var rl))
        {
            rl = Raylib.LoadMaterialDefault();
            rl.Shader = entry.Gpu;
            _materials[material.Shader] = rl;
        }
        SetProperties(material, entry, ref rl);
        return rl;
    }

    private unsafe void SetProperties(Material material, GpuCache.ShaderEntry entry, ref RlMaterial rl)
    {
        foreach (var kv in material.ColorTable)
        {
            int loc = entry.Location(kv.Key);
            if (loc < 0) continue;
            var v = kv.Value.ToVector4();
            Raylib.SetShaderValue(entry.Gpu, loc, &v, ShaderUniformDataType.Vec4);
        }
        foreach (var kv in material.FloatTable)
        {
            int loc = entry.Location(kv.Key);
            if (loc < 0) continue;
            float v = kv.Value;
            Raylib.SetShaderValue(entry.Gpu, loc, &v, ShaderUniformDataType.Float);
        }
        int viewportLoc = entry.Location("_ViewportSize");
        if (viewportLoc >= 0)
        {
            var size = ViewportSize;
            Raylib.SetShaderValue(entry.Gpu, viewportLoc, &size, ShaderUniformDataType.Vec2);
        }
        int timeLoc = entry.Location("_Time");
        if (timeLoc >= 0)
        {
            float t = (float)Time;
            Raylib.SetShaderValue(entry.Gpu, timeLoc, &t, ShaderUniformDataType.Float);
        }
        rl.Maps[0].Texture = gpu.Texture(material.MainTexture);
        rl.Maps[0].Color = new RlColor(255, 255, 255, 255);
    }
}
