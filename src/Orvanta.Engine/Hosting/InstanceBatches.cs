using System.Numerics;
using Raylib_cs;

namespace Orvanta.Engine;

/// <summary>
/// Collects the opaque mesh renderers of one camera pass whose shader has an instanced program, grouped by
/// mesh, shader and main texture, and draws each group with one instanced call: every renderer's transform
/// and material properties go into the group's instance buffer, uploaded once per pass. Groups and their
/// buffers are kept from frame to frame, so a steady scene allocates nothing; a group unused for a while
/// (its mesh or texture gone) is let go with its buffers.
/// </summary>
internal sealed class InstanceBatches : IDisposable
{
    private readonly GpuCache _gpu;
    private readonly Dictionary<(Mesh, Shader, Texture?), Batch> _batches = new();
    private readonly List<Batch> _pending = new();
    private readonly List<(Mesh, Shader, Texture?)> _stale = new(16);
    private Batch? _last;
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
                _batches[(mesh, material.Shader, texture)] = batch = new Batch(mesh, material.Shader, texture, program);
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
            batch.Upload(mesh, meshData.Version);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, batch.Count);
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

    private sealed class Batch : IDisposable
    {
        public readonly Mesh Mesh;
        /// <summary>What is sent to the GPU: the cube from its corners where the program allows it, else the mesh.</summary>
        public readonly Mesh DrawnMesh;
        public readonly Shader Shader;
        public readonly Texture? Texture;
        public readonly InstancedProgram Program;
        public int Count;
        public int LastPass;
        private float[] _data;
        private uint _vao, _instances, _indices;
        private int _capacity;
        private int _meshVersion = -1;

        public Batch(Mesh mesh, Shader shader, Texture? texture, InstancedProgram program)
        {
            Mesh = mesh;
            DrawnMesh = program.FlatFaces && ReferenceEquals(mesh, Mesh.Cube) ? Mesh.CubeCorners : mesh;
            Shader = shader;
            Texture = texture;
            Program = program;
            _data = new float[program.Stride * 64];
        }

        public void Write(Material material, in Matrix4x4 m)
        {
            int stride = Program.Stride;
            if ((Count + 1) * stride > _data.Length) Array.Resize(ref _data, _data.Length * 2);
            var d = _data.AsSpan(Count * stride, stride);
            // The object-to-world matrix mirrored in Z (as every position sent to the GPU is), laid out as
            // the column-major matrix the program reads.
            d[0] = m.M11; d[1] = m.M12; d[2] = -m.M13; d[3] = m.M14;
            d[4] = m.M21; d[5] = m.M22; d[6] = -m.M23; d[7] = m.M24;
            d[8] = -m.M31; d[9] = -m.M32; d[10] = m.M33; d[11] = -m.M34;
            d[12] = m.M41; d[13] = m.M42; d[14] = -m.M43; d[15] = m.M44;
            // The property values change far less often than they are drawn: packed once per change of the material.
            if (!ReferenceEquals(material.PackedFor, Program) || material.PackedVersion != material.Version) Pack(material);
            material.Packed.AsSpan().CopyTo(d[16..]);
            Count++;
        }

        private void Pack(Material material)
        {
            var colors = Program.Colors;
            var floats = Program.Floats;
            int length = colors.Length * 4 + floats.Length;
            if (material.Packed.Length != length) material.Packed = new float[length];
            var d = material.Packed;
            int k = 0;
            var colorTable = material.ColorTable;
            for (int i = 0; i < colors.Length; i++, k += 4)
            {
                colorTable.TryGetValue(colors[i], out var c);
                d[k] = c.R; d[k + 1] = c.G; d[k + 2] = c.B; d[k + 3] = c.A;
            }
            var floatTable = material.FloatTable;
            for (int i = 0; i < floats.Length; i++, k++)
            {
                floatTable.TryGetValue(floats[i], out var f);
                d[k] = f;
            }
            material.PackedFor = Program;
            material.PackedVersion = material.Version;
        }

        /// <summary>Sends this pass's instances and leaves the group's vertex array bound for the draw.</summary>
        public unsafe void Upload(Raylib_cs.Mesh mesh, int meshVersion)
        {
            if (_vao == 0 || Count > _capacity || meshVersion != _meshVersion)
            {
                Build(mesh, Math.Max(Count, _data.Length / Program.Stride));
                _meshVersion = meshVersion;
            }
            else Rlgl.EnableVertexArray(_vao);
            fixed (float* p = _data) Rlgl.UpdateVertexBuffer(_instances, p, Count * Program.Stride * sizeof(float), 0);
        }

        // The vertex array reads the mesh's own position, texture coordinate and normal buffers, a copy of
        // its indices, and the instance buffer with a divisor of one.
        private unsafe void Build(Raylib_cs.Mesh mesh, int capacity)
        {
            Release();
            _capacity = capacity;
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            Bind(mesh.VboId[0], Program.Position, 3);
            Bind(mesh.VboId[1], Program.TexCoord, 2);
            Bind(mesh.VboId[2], Program.Normal, 3);
            _indices = Rlgl.LoadVertexBufferElement(mesh.Indices, mesh.TriangleCount * 3 * sizeof(ushort), false);
            int bytes = Program.Stride * sizeof(float);
            _instances = Rlgl.LoadVertexBuffer(null, capacity * bytes, true);
            if (Program.Transform >= 0)
                for (int column = 0; column < 4; column++) Instance((uint)(Program.Transform + column), 4, column * 16);
            int offset = 16 * sizeof(float);
            for (int i = 0; i < Program.ColorAttributes.Length; i++, offset += 4 * sizeof(float))
                if (Program.ColorAttributes[i] >= 0) Instance((uint)Program.ColorAttributes[i], 4, offset);
            for (int i = 0; i < Program.FloatAttributes.Length; i++, offset += sizeof(float))
                if (Program.FloatAttributes[i] >= 0) Instance((uint)Program.FloatAttributes[i], 1, offset);
        }

        private static void Bind(uint buffer, int location, int size)
        {
            if (location < 0 || buffer == 0) return;
            Rlgl.EnableVertexBuffer(buffer);
            Rlgl.SetVertexAttribute((uint)location, size, Rlgl.FLOAT, false, 0, 0);
            Rlgl.EnableVertexAttribute((uint)location);
        }

        private void Instance(uint location, int size, int offset)
        {
            Rlgl.EnableVertexBuffer(_instances);
            Rlgl.SetVertexAttribute(location, size, Rlgl.FLOAT, false, Program.Stride * sizeof(float), offset);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }

        private void Release()
        {
            if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
            if (_instances != 0) Rlgl.UnloadVertexBuffer(_instances);
            if (_indices != 0) Rlgl.UnloadVertexBuffer(_indices);
            _vao = _instances = _indices = 0;
        }

        public void Dispose() => Release();
    }
}
