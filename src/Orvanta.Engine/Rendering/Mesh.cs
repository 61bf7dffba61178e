using System.Numerics;

namespace Orvanta.Engine;

/// <summary>
/// Triangles in an object's space. Front faces wind clockwise seen from outside (the engine's world
/// is left-handed). Changing the data raises <see cref="Version"/> so GPU copies refresh.
/// </summary>
public sealed partial class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private int[] _triangles = Array.Empty<int>();
    private string _name = "";

    public string Name
    {
        get => _name;
        set
        {
            RefuseIfShared();
            _name = value;
        }
    }

    // The data is read through spans, so it changes only through Set, which raises the version.
    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Vector2> UV => _uv;
    public ReadOnlySpan<int> Triangles => _triangles;
    public int Version { get; private set; }
    /// <summary>Moves only when the vertex count or the triangles change: the GPU copy then has to be made anew,
    /// where a change of positions alone is written into the copy it has.</summary>
    public int TopologyVersion { get; private set; }

    /// <summary>True for the shared meshes (<see cref="Cube"/>, <see cref="Quad"/>), which nothing may change.</summary>
    public bool IsShared { get; private set; }

    public void Set(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles)
    {
        RefuseIfShared();
        if (normals.Length != vertices.Length || uv.Length != vertices.Length)
            throw new ArgumentException("Normals and texture coordinates must match the vertices one to one.");
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException("A triangle refers to a vertex that does not exist.");
        _vertices = vertices;
        _normals = normals;
        _uv = uv;
        _triangles = triangles;
        Version++;
        TopologyVersion++;
        Recompute();
    }

    /// <summary>New positions and texture coordinates for the same vertices and triangles (a shape that moves every frame).</summary>
    public void SetVertices(Vector3[] vertices, Vector2[] uv)
    {
        RefuseIfShared();
        if (vertices.Length != _vertices.Length || uv.Length != _vertices.Length)
            throw new ArgumentException("The vertex count must stay the same; use Set for another shape.");
        _vertices = vertices;
        _uv = uv;
        Version++;
        Recompute();
    }

    private void Recompute()
    {
        var vertices = Vertices;
        _bounds = default;
        if (vertices.Length == 0) return;
        _bounds = new Bounds(vertices[0], Vector3.Zero);
        foreach (var v in vertices) _bounds.Encapsulate(v);
    }

    private Bounds _bounds;

    /// <summary>The box around the vertices, in the mesh's own space (worked out when the data is set;
    /// renderers and colliders ask for it every frame).</summary>
    public Bounds Bounds => _bounds;

    private static Mesh? _cube, _quad;

    /// <summary>A shared unit cube centred on the origin; it cannot be changed (<see cref="CreateCube"/> makes one that can).</summary>
    public static Mesh Cube => _cube ??= Shared(CreateCube());

    /// <summary>A shared unit quad in the XY plane, centred, facing −Z (towards an unrotated camera); it cannot be changed.</summary>
    public static Mesh Quad => _quad ??= Shared(CreateQuad());

    private static Mesh Shared(Mesh mesh)
    {
        mesh.IsShared = true;
        return mesh;
    }

    private void RefuseIfShared()
    {
        if (IsShared) throw new InvalidOperationException($"The shared mesh \"{_name}\" cannot be changed; make a mesh of your own with CreateCube or CreateQuad.");
    }

    public static Mesh CreateQuad()
    {
        var mesh = new Mesh { Name = "Quad" };
        mesh.Set(
            new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) },
            new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            new[] { new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1) },
            new[] { 0, 1, 2, 0, 2, 3 });
        return mesh;
    }

    public static Mesh CreateCube()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        // For each face: its outward normal and two in-face axes u, v with u × v = −normal,
        // so (0,0) → (0,1) → (1,1) winds clockwise seen from outside.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int start = vertices.Count;
            var c = n * 0.5f;
            vertices.Add(c - u * 0.5f - v * 0.5f);
            vertices.Add(c - u * 0.5f + v * 0.5f);
            vertices.Add(c + u * 0.5f + v * 0.5f);
            vertices.Add(c + u * 0.5f - v * 0.5f);
            for (int i = 0; i < 4; i++) normals.Add(n);
            uv.Add(new Vector2(0, 1)); uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(1, 0)); uv.Add(new Vector2(1, 1));
            triangles.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        var mesh = new Mesh { Name = "Cube" };
        mesh.Set(vertices.ToArray(), normals.ToArray(), uv.ToArray(), triangles.ToArray());
        return mesh;
    }
}
