using System.Numerics;
using Raylib_cs;

namespace Orvanta.Engine;

/// <summary>
/// Collects the opaque mesh renderers of one camera pass whose shader has an instanced program, grouped by
/// mesh, shader and main texture, and draws each group in as few calls as its program allows (see
/// <see cref="InstanceBatch"/>): every renderer's transform and material properties go into the group's
/// values, sent once per pass. Groups and their
/// buffers are kept from frame to frame, so a steady scene allocates nothing; a group unused for a while
/// (its mesh or texture gone) is let go with its buffers.
/// </summary>
internal sealed class InstanceBatches : IDisposable
{
    private readonly GpuCache _gpu;
    private readonly Dictionary<(Mesh, Shader, Texture?), InstanceBatch> _batches = new();
    private readonly List<InstanceBatch> _pending = new();
    private readonly List<(Mesh, Shader, Texture?)> _stale = new(16);
    private InstanceBatch? _last;
    private int _pass;
    private const int KeepUnusedPasses = 600;

    public InstanceBatches(GpuCache gpu) => _gpu = gpu;

    /// <summary>Queues the renderer; false when its shader cannot be drawn instanced (draw it alone then).</summary>
    public bool TryAdd(Mesh mesh, Material material, in Matrix4x4 localToWorld)
    {
        var texture = material.MainTexture;
        var batch = _last;
        if (batch is null || !ReferenceEquals(batch.Mesh, mesh) || !ReferenceEquals(batch.Shader, material.Shader) || !ReferenceEquals(batch.Texture, texture))
        {
            if (!_batches.TryGetValue((mesh, material.Shader, texture), out batch))
            {
                var program = _gpu.Instanced(material.Shader, _gpu.Shader(material.Shader));
                if (program is null) return false;
                _batches[(mesh, material.Shader, texture)] = batch = new InstanceBatch(mesh, material.Shader, texture, program);
            }
            _last = batch;
        }
        if (batch.Count == 0)
        {
            _pending.Add(batch);
            batch.LastPass = _pass;
        }
        batch.Write(material, localToWorld);
        return true;
    }

    /// <summary>Draws and empties every group queued since the last call.</summary>
    /// <param name="viewProjection">World (GPU space) to clip space, column-vector form.</param>
    /// <param name="viewportSize">Pixel size of the camera rectangle.</param>
    /// <param name="cullFront">Cull front faces instead of back faces (the outline hull).</param>
    public unsafe void DrawAll(in Matrix4x4 viewProjection, float time, Vector2 viewportSize, bool cullFront = false)
    {
        if (++_pass % KeepUnusedPasses == 0) ForgetUnused();
        if (_pending.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        if (cullFront) Rlgl.SetCullFace(0);
        for (int i = 0; i < _pending.Count; i++)
        {
            var batch = _pending[i];
            var program = batch.Program;
            var meshData = _gpu.MeshData(batch.DrawnMesh);
            var mesh = meshData.Gpu;
            Rlgl.EnableShader(program.Gpu.Id);
            if (program.Mvp >= 0) Rlgl.SetUniformMatrix(program.Mvp, viewProjection);
            if (program.Time >= 0) Rlgl.SetUniform(program.Time, &time, (int)ShaderUniformDataType.Float, 1);
            if (program.ViewportSize >= 0) Rlgl.SetUniform(program.ViewportSize, &viewportSize, (int)ShaderUniformDataType.Vec2, 1);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(_gpu.Texture(batch.Texture).Id);
            if (program.Texture0 >= 0)
            {
                int slot = 0;
                Rlgl.SetUniform(program.Texture0, &slot, (int)ShaderUniformDataType.Int, 1);
            }
            batch.Draw(mesh, meshData.Version);
            Rlgl.DisableVertexArray();
            Rlgl.DisableTexture();
            batch.Count = 0;
        }
        Rlgl.DisableShader();
        if (cullFront) Rlgl.SetCullFace(1);
        _pending.Clear();
        _last = null;
    }

    private void ForgetUnused()
    {
        _stale.Clear();
        foreach (var (key, batch) in _batches)
            if (_pass - batch.LastPass > KeepUnusedPasses) _stale.Add(key);
        for (int i = 0; i < _stale.Count; i++)
        {
            _batches[_stale[i]].Dispose();
            _batches.Remove(_stale[i]);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var batch in _batches.Values) batch.Dispose();
        _batches.Clear();
    }
}
