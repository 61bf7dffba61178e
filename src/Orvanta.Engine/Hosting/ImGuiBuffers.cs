using System.Numerics;
using ImGuiNET;
using Raylib_cs;

namespace Orvanta.Engine;

/// <summary>
/// The GPU side of ImGui's drawing: one vertex array with a vertex and an index buffer that each draw
/// list is copied into whole, then drawn command by command with raylib's default shader. This replaces
/// three native calls per vertex with two copies per list and one call per command.
/// </summary>
internal sealed unsafe class ImGuiBuffers : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private static readonly int Stride = sizeof(ImDrawVert);

    private uint _vao, _vbo, _ebo;
    private int _vboBytes, _eboBytes;
    private int _boundVertexOffset = -1;
    private int* _locs;

    /// <summary>Switches to the default shader with the current screen matrices, ready for <see cref="Upload"/>.</summary>
    public void Begin()
    {
        if (_vao == 0) _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(_locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = Vector4.One;
        Rlgl.SetUniform(_locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(_locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    public void Upload(IntPtr vertices, int vertexCount, IntPtr indices, int indexCount)
    {
        int vertexBytes = vertexCount * Stride, indexBytes = indexCount * sizeof(ushort);
        if (vertexBytes > _vboBytes)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _vboBytes = Math.Max(vertexBytes, _vboBytes * 2);
            _vbo = Rlgl.LoadVertexBuffer(null, _vboBytes, true);
        }
        if (indexBytes > _eboBytes)
        {
            if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
            _eboBytes = Math.Max(indexBytes, _eboBytes * 2);
            _ebo = Rlgl.LoadVertexBufferElement(null, _eboBytes, true);
        }
        Rlgl.UpdateVertexBuffer(_vbo, (void*)vertices, vertexBytes, 0);
        Rlgl.EnableVertexBufferElement(_ebo);
        Rlgl.UpdateVertexBufferElements(_ebo, (void*)indices, indexBytes, 0);
        _boundVertexOffset = -1;
    }

    /// <summary>Draws <paramref name="count"/> indices from <paramref name="indexOffset"/>, each added to <paramref name="vertexOffset"/>.</summary>
    public void Draw(uint texture, uint vertexOffset, uint indexOffset, uint count)
    {
        // Lists over 65,536 vertices use a vertex offset: the attributes then start that many vertices in.
        if (_boundVertexOffset != (int)vertexOffset) PointAttributes((int)vertexOffset);
        Rlgl.EnableTexture(texture);
        Rlgl.DrawVertexArrayElements((int)indexOffset, (int)count, null);
    }

    private void PointAttributes(int vertexOffset)
    {
        Rlgl.EnableVertexBuffer(_vbo);
        int start = vertexOffset * Stride;
        uint position = (uint)_locs[(int)ShaderLocationIndex.VertexPosition];
        uint uv = (uint)_locs[(int)ShaderLocationIndex.VertexTexcoord01];
        uint colour = (uint)_locs[(int)ShaderLocationIndex.VertexColor];
        Rlgl.SetVertexAttribute(position, 2, GlFloat, false, Stride, start);
        Rlgl.EnableVertexAttribute(position);
        Rlgl.SetVertexAttribute(uv, 2, GlFloat, false, Stride, start + 8);
        Rlgl.EnableVertexAttribute(uv);
        Rlgl.SetVertexAttribute(colour, 4, GlUnsignedByte, true, Stride, start + 16);
        Rlgl.EnableVertexAttribute(colour);
        _boundVertexOffset = vertexOffset;
    }

    /// <summary>Hands the GL state back to raylib's batch.</summary>
    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
    }
}
