using System.Numerics;
using Raylib_cs;

namespace Orvanta.Engine;

/// <summary>
/// One group of <see cref="InstanceBatches"/>: the renderers of one pass sharing a mesh, a shader and a main
/// texture, their values in one array of floats, and the vertex array that draws them. With a program that
/// reads the values from a uniform array, the vertex array holds many copies of the mesh (each vertex knowing
/// its copy) and the group draws as few calls as it has blocks of copies; otherwise it holds the mesh and an
/// instance buffer, drawn in one instanced call.
/// </summary>
internal sealed class InstanceBatch : IDisposable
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
    private readonly List<uint> _buffers = new(6);
    private float[] _floatScratch = [];
    private ushort[] _indexScratch = [];
    private uint _vao, _instances;
    private int _capacity, _copies, _indexCount;
    private int _meshVersion = -1;

    public InstanceBatch(Mesh mesh, Shader shader, Texture? texture, InstancedProgram program)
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
        material.Packed.AsSpan().CopyTo(d[Program.Layout.ColorOffset(0)..]);
        Count++;
    }

    // The colours, then the floats, in the layout's order (colour i at ColorOffset(i), float j at FloatOffset(j)).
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

    /// <summary>Draws this pass's renderers with the program enabled and its shared uniforms set.</summary>
    public unsafe void Draw(Raylib_cs.Mesh mesh, int meshVersion)
    {
        if (_vao == 0 || Count > _capacity || meshVersion != _meshVersion)
        {
            Release();
            if (Program.Copies > 0) BuildCopies(mesh);
            else BuildInstanced(mesh, Math.Max(Count, _data.Length / Program.Stride));
            _meshVersion = meshVersion;
        }
        else Rlgl.EnableVertexArray(_vao);
        int stride = Program.Stride;
        fixed (float* p = _data)
        {
            if (Program.Copies == 0)
            {
                Rlgl.UpdateVertexBuffer(_instances, p, Count * stride * sizeof(float), 0);
                Rlgl.DrawVertexArrayElementsInstanced(0, _indexCount, null, Count);
                return;
            }
            for (int first = 0; first < Count; first += _copies)
            {
                int n = Math.Min(_copies, Count - first);
                Rlgl.SetUniform(Program.Data, p + first * stride, (int)ShaderUniformDataType.Vec4, n * stride / 4);
                Rlgl.DrawVertexArrayElements(0, n * _indexCount, null);
            }
        }
    }

    // The mesh repeated as many times as the program's array holds blocks (and 16-bit indices can reach),
    // with each vertex's copy number beside its position, texture coordinate and normal. The arrays they are
    // built in are kept, so a mesh that changes often is copied again without allocating.
    private unsafe void BuildCopies(Raylib_cs.Mesh mesh)
    {
        int vertices = mesh.VertexCount;
        _indexCount = mesh.TriangleCount * 3;
        _copies = Math.Max(1, Math.Min(Program.Copies, (ushort.MaxValue + 1) / Math.Max(1, vertices)));
        _capacity = int.MaxValue;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        Repeat(mesh.Vertices, 3, vertices, Program.Position);
        Repeat(mesh.TexCoords, 2, vertices, Program.TexCoord);
        Repeat(mesh.Normals, 3, vertices, Program.Normal);
        var copy = Scratch(ref _floatScratch, _copies * vertices);
        for (int i = 0; i < copy.Length; i++) copy[i] = i / vertices;
        Load(copy, Program.Copy, 1);
        var indices = Scratch(ref _indexScratch, _copies * _indexCount);
        for (int k = 0; k < _copies; k++)
            for (int i = 0; i < _indexCount; i++) indices[k * _indexCount + i] = (ushort)(mesh.Indices[i] + k * vertices);
        fixed (ushort* ix = indices) _buffers.Add(Rlgl.LoadVertexBufferElement(ix, indices.Length * sizeof(ushort), false));
    }

    private unsafe void Repeat(float* source, int size, int vertices, int location)
    {
        if (location < 0 || source is null) return;
        var one = new ReadOnlySpan<float>(source, vertices * size);
        var data = Scratch(ref _floatScratch, _copies * one.Length);
        for (int k = 0; k < _copies; k++) one.CopyTo(data[(k * one.Length)..]);
        Load(data, location, size);
    }

    private static Span<T> Scratch<T>(ref T[] array, int length)
    {
        if (array.Length < length) array = new T[length];
        return array.AsSpan(0, length);
    }

    private unsafe void Load(Span<float> data, int location, int size)
    {
        fixed (float* p = data) Attribute(Rlgl.LoadVertexBuffer(p, data.Length * sizeof(float), false), location, size);
    }

    private void Attribute(uint buffer, int location, int size)
    {
        _buffers.Add(buffer);
        Bind(buffer, location, size);
    }

    // The vertex array reads the mesh's own position, texture coordinate and normal buffers, a copy of
    // its indices, and the instance buffer with a divisor of one.
    private unsafe void BuildInstanced(Raylib_cs.Mesh mesh, int capacity)
    {
        _capacity = capacity;
        _indexCount = mesh.TriangleCount * 3;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        Bind(mesh.VboId[0], Program.Position, 3);
        Bind(mesh.VboId[1], Program.TexCoord, 2);
        Bind(mesh.VboId[2], Program.Normal, 3);
        _buffers.Add(Rlgl.LoadVertexBufferElement(mesh.Indices, _indexCount * sizeof(ushort), false));
        int bytes = Program.Stride * sizeof(float);
        _instances = Rlgl.LoadVertexBuffer(null, capacity * bytes, true);
        _buffers.Add(_instances);
        if (Program.Transform >= 0)
            for (int column = 0; column < 4; column++) Instance((uint)(Program.Transform + column), 4, column * 16);
        var layout = Program.Layout;
        for (int i = 0; i < Program.ColorAttributes.Length; i++)
            if (Program.ColorAttributes[i] >= 0) Instance((uint)Program.ColorAttributes[i], 4, layout.ColorOffset(i) * sizeof(float));
        for (int i = 0; i < Program.FloatAttributes.Length; i++)
            if (Program.FloatAttributes[i] >= 0) Instance((uint)Program.FloatAttributes[i], 1, layout.FloatOffset(i) * sizeof(float));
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
        foreach (var buffer in _buffers) Rlgl.UnloadVertexBuffer(buffer);
        _buffers.Clear();
        _vao = _instances = 0;
    }

    public void Dispose() => Release();
}
