using System.Numerics;
using Raylib_cs;
using static Orvanta.Engine.RlDrawing;

namespace Orvanta.Engine;

/// <summary>
/// Draws meshes and sprites inside a camera's 3D pass: opaque meshes culled to the view and batched
/// into instanced draws where their shader allows, transparent meshes and sprites one by one.
/// </summary>
internal sealed class MeshDrawer(GpuCache gpu, GpuMaterials materials) : IDisposable
{
    private static readonly Material DefaultMaterial = new("Standard");
    private readonly InstanceBatches _batches = new(gpu);
    private readonly InstanceBatches _extraBatches = new(gpu);
    private readonly InstanceBatches _glowBatches = new(gpu);

    /// <summary>An opaque mesh: skipped when wholly out of view; its own pass and each extra pass queued for
    /// an instanced draw when the shader allows, else drawn at once. Depth alone decides what shows of the
    /// object and its outline hull, so the passes need not follow each other.</summary>
    public void DrawOpaque(MeshRenderer renderer, in ViewVolume view)
    {
        var world = renderer.Transform.LocalToWorldMatrix;
        var mesh = gpu.MeshData(renderer.Mesh);
        if (!view.MaySee(world, mesh.Center, mesh.Radius)) return;
        var material = renderer.SharedMaterial ?? DefaultMaterial;
        if (!_batches.TryAdd(renderer.Mesh, material, world)) DrawWith(material, mesh.Gpu, CameraMatrices.Model(world));
        var extra = renderer.ExtraPasses;
        for (int i = 0; i < extra.Count; i++)
            if (!_extraBatches.TryAdd(renderer.Mesh, extra[i], world)) DrawExtra(extra[i], mesh.Gpu, CameraMatrices.Model(world));
    }

    /// <summary>Draws the instanced batches the opaque meshes queued (outline hulls with their front faces culled).</summary>
    public void FlushOpaque(Matrix4x4 viewProjection)
    {
        _batches.DrawAll(viewProjection, (float)materials.Time, materials.ViewportSize);
        _extraBatches.DrawAll(viewProjection, (float)materials.Time, materials.ViewportSize, cullFront: true);
    }

    /// <summary>An opaque glowing mesh for the glow picture, without its extra passes: skipped when out of view,
    /// batched where its shader allows. A cube (a bar) is drawn as its square cross-section facing the camera's
    /// way: the picture is blurred, so the outline is all that counts, at a sixth of the vertices.</summary>
    public void DrawGlowing(MeshRenderer renderer, in ViewVolume view)
    {
        var world = renderer.Transform.LocalToWorldMatrix;
        var shape = ReferenceEquals(renderer.Mesh, Engine.Mesh.Cube) ? Engine.Mesh.Quad : renderer.Mesh;
        var mesh = gpu.MeshData(shape);
        if (!view.MaySee(world, mesh.Center, mesh.Radius)) return;
        var material = renderer.SharedMaterial ?? DefaultMaterial;
        if (!_glowBatches.TryAdd(shape, material, world)) DrawWith(material, mesh.Gpu, CameraMatrices.Model(world));
    }

    public void FlushGlowing(Matrix4x4 viewProjection) =>
        _glowBatches.DrawAll(viewProjection, (float)materials.Time, materials.ViewportSize);

    public void DrawMesh(MeshRenderer renderer)
    {
        var material = renderer.SharedMaterial ?? DefaultMaterial;
        var mesh = gpu.Mesh(renderer.Mesh);
        var model = CameraMatrices.Model(renderer.Transform.LocalToWorldMatrix);
        DrawWith(material, mesh, model);
        var extra = renderer.ExtraPasses;
        for (int i = 0; i < extra.Count; i++) DrawExtra(extra[i], mesh, model);
    }

    /// <summary>An extra pass (the outline hull) drawn with its front faces culled.</summary>
    private void DrawExtra(Material material, Raylib_cs.Mesh mesh, Matrix4x4 model)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
        DrawWith(material, mesh, model);
        Rlgl.SetCullFace(1);
    }

    private void DrawWith(Material material, Raylib_cs.Mesh mesh, Matrix4x4 model) =>
        Raylib.DrawMesh(mesh, materials.Bind(material, out _), model);

    public void DrawSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite;
        if (sprite is null) return;
        var tex = gpu.Texture(sprite.Texture);
        var size = sprite.Size;
        float x0 = -sprite.Pivot.X * size.X, x1 = x0 + size.X;
        float y0 = -sprite.Pivot.Y * size.Y, y1 = y0 + size.Y;
        float u0 = sprite.Rect.X / sprite.Texture.Width, u1 = sprite.Rect.XMax / sprite.Texture.Width;
        float v0 = sprite.Rect.Y / sprite.Texture.Height, v1 = sprite.Rect.YMax / sprite.Texture.Height;
        if (renderer.FlipX) (u0, u1) = (u1, u0);
        if (renderer.FlipY) (v0, v1) = (v1, v0);
        var color = renderer.Color;
        var material = renderer.SharedMaterial;
        // A material with a program of its own (a picture bar's colour blend) draws the quad with it; the
        // plain tint shaders come to the texture times "_Color", folded into the vertex colour here.
        bool ownProgram = material is not null && !BuiltinShaders.IsPlainTint(material.Shader);
        if (ownProgram)
        {
            Rlgl.DrawRenderBatchActive();
            materials.Bind(material!, out var entry);
            Raylib.BeginShaderMode(entry.Gpu);
        }
        else if (material is not null && material.Colors.ContainsKey(Material.ColorProperty)) color = Multiply(color, material.Color);
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(CameraMatrices.Model(renderer.Transform.LocalToWorldMatrix));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex.Id);
        var c = ToRl(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(x0, y0, 0);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(x1, y0, 0);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(x1, y1, 0);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(x0, y1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (ownProgram) Raylib.EndShaderMode();
        if (renderer.ExtraPasses.Count > 0) OutlineRect(x0, y0, x1, y1, renderer.ExtraPasses[0]);
        Rlgl.PopMatrix();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _batches.Dispose();
        _extraBatches.Dispose();
        _glowBatches.Dispose();
    }
}
