using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;
using RlImage = Raylib_cs.Image;

namespace Orvanta.Engine;

/// <summary>
/// The GPU copies of the engine's textures, meshes, shaders and fonts, made on first use and refreshed
/// when the source's version moves. Window host only; everything here needs the GL context.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    private sealed class TextureEntry { public RlTexture Gpu; public int Version = -1; public int Width, Height; }
    /// <summary>An uploaded mesh and the sphere around it in its own space (for the view test).</summary>
    internal sealed class MeshEntry
    {
        /// <summary>GPU copies a mesh that moves every frame is written into, in turn.</summary>
        public const int MovingCopies = 3;
        public RlMesh Gpu;
        public readonly RlMesh[] Copies = new RlMesh[MovingCopies];
        public int Count, Current;
        public int Version = -1;
        public int Topology = -1;

        public void Release()
        {
            for (int i = 0; i < Count; i++) Raylib.UnloadMesh(Copies[i]);
            Count = 0;
        }

        public System.Numerics.Vector3 Center;
        public float Radius;
    }

    internal sealed class ShaderEntry
    {
        public RlShader Gpu;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
        /// <summary>The instanced program, once asked for; null when the shader has none or it failed.</summary>
        public InstancedProgram? Instanced;
        public bool InstancedLoaded;
        /// <summary>
        /// Misses are remembered too: raylib answers -1 for a uniform the program lacks, and
        /// callers skip negative locations. The numbers hold only for the current program, so Gpu
        /// must not be swapped once a location has been asked for.
        /// </summary>
        public int Location(string name)
        {
            if (!Locations.TryGetValue(name, out var loc)) Locations[name] = loc = Raylib.GetShaderLocation(Gpu, name);
            return loc;
        }
    }

    private readonly ConditionalWeakTable<Engine.Texture2D, TextureEntry> _textures = new();
    private readonly ConditionalWeakTable<Engine.RenderTexture, RenderTextureHolder> _renderTextures = new();
    private readonly ConditionalWeakTable<Engine.Mesh, MeshEntry> _meshes = new();
    private readonly Dictionary<Engine.Shader, ShaderEntry> _shaders = new();
    private readonly Dictionary<(string, int), TextAtlas> _fonts = new();
    private readonly List<IDisposable> _owned = new();
    private readonly Log _log;
    private RlTexture _white;

    public GpuCache(Log log)
    {
        _log = log;
        var image = Raylib.GenImageColor(1, 1, new RlColor(255, 255, 255, 255));
        _white = Raylib.LoadTextureFromImage(image);
        // The pixel now lives on the GPU, so the CPU image can go.
        Raylib.UnloadImage(image);
    }

    public RlTexture White => _white;

    internal sealed class RenderTextureHolder : IDisposable
    {
        public RenderTexture2D Gpu;
        public void Dispose() => Raylib.UnloadRenderTexture(Gpu);
    }

    /// <summary>
    /// The size is read only on the first request; later calls return the same target.
    /// </summary>
    public RenderTexture2D RenderTarget(Engine.RenderTexture texture)
    {
        if (!_renderTextures.TryGetValue(texture, out var holder))
        {
            holder = new RenderTextureHolder { Gpu = Raylib.LoadRenderTexture(texture.Width, texture.Height) };
            Raylib.SetTextureFilter(holder.Gpu.Texture, TextureFilter.Bilinear);
            _renderTextures.Add(texture, holder);
            _owned.Add(holder);
        }
        return holder.Gpu;
    }

    /// <summary>The GPU texture for any engine texture; the white pixel for none.</summary>
    public unsafe RlTexture Texture(Engine.Texture? texture)
    {
        switch (texture)
        {
            case null: return _white;
            case Engine.RenderTexture rt: return RenderTarget(rt).Texture;
            case Engine.Texture2D t:
            {
                if (!_textures.TryGetValue(t, out var entry))
                {
                    entry = new TextureEntry();
                    _textures.Add(t, entry);
                }
                // The returned struct is only a handle, and a later change of size unloads the
                // texture behind it. Ask again for each draw instead of keeping it.
                if (entry.Version == t.Version) return entry.Gpu;
                // raylib reads the array through a raw pointer, so it must stay pinned until the
                // upload returns.
                fixed (byte* pixels = t.Pixels)
                {
                    // An in-place update needs storage of the same dimensions; a first upload or a
                    // new size takes the other branch.
                    if (entry.Version >= 0 && entry.Width == t.Width && entry.Height == t.Height)
                        Raylib.UpdateTexture(entry.Gpu, pixels);
                    else
                    {
                        if (entry.Version >= 0) Raylib.UnloadTexture(entry.Gpu);
                        // This image only borrows the pinned managed array, so it must never be
                        // passed to UnloadImage.
                        var image = new RlImage { Data = pixels, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                        entry.Gpu = Raylib.LoadTextureFromImage(image);
                        Raylib.SetTextureFilter(entry.Gpu, TextureFilter.Bilinear);
                        entry.Width = t.Width;
                        entry.Height = t.Height;
                    }
                }
                // Recorded after the upload, so an exception on the way leaves the entry stale and
                // the next call tries again.
                entry.Version = t.Version;
                return entry.Gpu;
            }
            default: return _white;
        }
    }

    /// <summary>The uploaded mesh, in the GPU's right-handed space: z negated and the winding reversed,
    /// so the faces that are front faces in the engine stay front faces for OpenGL.</summary>
    public RlMesh Mesh(Engine.Mesh mesh) => MeshData(mesh).Gpu;

    private Engine.Mesh? _lastMesh;
    private MeshEntry? _lastEntry;

    /// <summary>The uploaded mesh with its bounding sphere, refreshed when the mesh's version moves. A mesh whose
    /// vertices move while its triangles stay (a waveform) is written into GPU copies it already has, taken in
    /// turn, so the copy being rewritten is not the one an earlier frame may still be drawing from.</summary>
    public unsafe MeshEntry MeshData(Engine.Mesh mesh)
    {
        // Renderers drawn one after another mostly share a mesh (a spectrum's bars): the last one found is asked first.
        if (ReferenceEquals(mesh, _lastMesh) && _lastEntry!.Version == mesh.Version) return _lastEntry;
        if (!_meshes.TryGetValue(mesh, out var entry))
        {
            entry = new MeshEntry();
            _meshes.Add(mesh, entry);
        }
        _lastMesh = mesh;
        _lastEntry = entry;
        if (entry.Version == mesh.Version) return entry;
        if (entry.Version >= 0 && entry.Topology == mesh.TopologyVersion) Rewrite(entry, mesh);
        else
        {
            entry.Release();
            entry.Copies[0] = Upload(mesh);
            entry.Count = 1;
            entry.Current = 0;
            entry.Gpu = entry.Copies[0];
            entry.Topology = mesh.TopologyVersion;
        }
        entry.Version = mesh.Version;
        var bounds = mesh.Bounds;
        entry.Center = bounds.Center;
        entry.Radius = bounds.Extents.Length();
        return entry;
    }

    private static unsafe void Rewrite(MeshEntry entry, Engine.Mesh mesh)
    {
        if (entry.Count < MeshEntry.MovingCopies)
        {
            entry.Copies[entry.Count] = Upload(mesh);
            entry.Current = entry.Count++;
            entry.Gpu = entry.Copies[entry.Current];
            return;
        }
        entry.Current = (entry.Current + 1) % entry.Count;
        var gpu = entry.Copies[entry.Current];
        var vertices = gpu.VerticesAs<Vector3>();
        var uv = gpu.TexCoordsAs<Vector2>();
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            vertices[i] = new Vector3(v[i].X, v[i].Y, -v[i].Z);
            uv[i] = mesh.UV[i];
        }
        Raylib.UpdateMeshBuffer(gpu, 0, gpu.Vertices, v.Length * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, 1, gpu.TexCoords, v.Length * 2 * sizeof(float), 0);
        entry.Gpu = gpu;
    }

    private static RlMesh Upload(Engine.Mesh mesh)
    {
        var v = mesh.Vertices;
        var gpu = new RlMesh(v.Length, mesh.Triangles.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        var vertices = gpu.VerticesAs<Vector3>();
        var normals = gpu.NormalsAs<Vector3>();
        var uv = gpu.TexCoordsAs<Vector2>();
        for (int i = 0; i < v.Length; i++)
        {
            vertices[i] = new Vector3(v[i].X, v[i].Y, -v[i].Z);
            var n = mesh.Normals[i];
            normals[i] = new Vector3(n.X, n.Y, -n.Z);
            uv[i] = mesh.UV[i];
        }
        var indices = gpu.IndicesAs<ushort>();
        var tris = mesh.Triangles;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            indices[t] = (ushort)tris[t];
            indices[t + 1] = (ushort)tris[t + 2];
            indices[t + 2] = (ushort)tris[t + 1];
        }
        Raylib.UploadMesh(ref gpu, true);
        return gpu;
    }

    public ShaderEntry Shader(Engine.Shader shader)
    {
        if (_shaders.TryGetValue(shader, out var entry)) return entry;
        entry = new ShaderEntry { Gpu = LoadShader(shader.VertexSource, shader.FragmentSource) };
        // A failed compile can come back as raylib's default program, hence the comparison of ids.
        // A shader with no sources gets that program as well, but without an error being logged.
        if (!Raylib.IsShaderValid(entry.Gpu) || entry.Gpu.Id == Rlgl.GetShaderIdDefault())
        {
            if (shader.VertexSource is not null || shader.FragmentSource is not null)
                _log.Error($"The shader \"{shader.Name}\" did not compile; the default one draws instead.");
            entry.Gpu = LoadShader(null, null);
        }
        _shaders[shader] = entry;
        return entry;
    }

    /// <summary>The instanced program of a shader, compiled on first use; null when it has none or it failed.</summary>
    public InstancedProgram? Instanced(Shader shader, ShaderEntry entry)
    {
        if (entry.InstancedLoaded) return entry.Instanced;
        // Set before loading, so a failed compile is not repeated on every draw.
        entry.InstancedLoaded = true;
        if (shader.Instancing is { } instancing) entry.Instanced = InstancedProgram.Load(shader, instancing, _log);
        return entry.Instanced;
    }

    internal static unsafe RlShader LoadShader(string? vs, string? fs)
    {
        // A null source becomes a zero pointer, which makes raylib use its default for that stage.
        // Freeing a zero pointer does nothing.
        IntPtr v = vs is null ? IntPtr.Zero : System.Runtime.InteropServices.Marshal.StringToCoTaskMemUTF8(vs);
        IntPtr f = fs is null ? IntPtr.Zero : System.Runtime.InteropServices.Marshal.StringToCoTaskMemUTF8(fs);
        try { return Raylib.LoadShaderFromMemory((sbyte*)v, (sbyte*)f); }
        finally
        {
            System.Runtime.InteropServices.Marshal.FreeCoTaskMem(v);
            System.Runtime.InteropServices.Marshal.FreeCoTaskMem(f);
        }
    }

    /// <summary>The glyph atlas world texts of a font file draw from, at a pixel size (capped; see <see cref="TextAtlas"/>).</summary>
    public TextAtlas Font(string path, int pixelSize)
    {
        var key = (path, Math.Min(pixelSize, TextAtlas.MaxPixelSize));
        if (_fonts.TryGetValue(key, out var atlas)) return atlas;
        atlas = TextAtlas.Load(key.path, key.Item2);
        _fonts[key] = atlas;
        return atlas;
    }

    public void Dispose()
    {
        foreach (var o in _owned) o.Dispose();
        foreach (var s in _shaders.Values)
        {
            Raylib.UnloadShader(s.Gpu);
            s.Instanced?.Dispose();
        }
        foreach (var f in _fonts.Values) f.Dispose();
        Raylib.UnloadTexture(_white);
    }
}
