using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Visualizer;

/// <summary>
/// An oscilloscope line: every frame the newest output samples of one channel are drawn as a line (or a
/// filled band) across the object's width, or wrapped around a ring. The mesh and its arrays are made by
/// <see cref="RebuildWaveform"/>; a frame only rewrites them.
/// </summary>
public sealed class WaveformLine : Behaviour
{
    public int sampleChannel;
    /// <summary>How many of the newest samples are drawn; rounded to a power of two by each rebuild.</summary>
    public int sampleAmount = 512;
    /// <summary>Length across, in the object's units (straight mode).</summary>
    public float lineWidth = 300;
    /// <summary>Swing of a full-scale sample, in the object's units.</summary>
    public float lineHeight = 30;
    public float thickness = 1.2f;
    /// <summary>A band from the centre line (or the ring) to the samples instead of a line.</summary>
    public bool filled;
    /// <summary>Samples averaged on each side of every point (0 draws them as they are).</summary>
    public int smoothing;
    /// <summary>Wraps the line around a ring of <see cref="ringRadius"/>.</summary>
    public bool circular;
    public float ringRadius = 60;
    /// <summary>Blends from <see cref="colorMin"/> at rest to <see cref="colorMax"/> at full swing; off draws <see cref="color"/>.</summary>
    public bool useColorGradient;
    public Color color = Color.White;
    public Color colorMin = Color.Black;
    public Color colorMax = Color.White;

    private const int MaxSmoothing = 64;
    private float[] _samples = Array.Empty<float>();
    private float[] _smoothed = Array.Empty<float>();
    private Vector2[] _points = Array.Empty<Vector2>();
    private Vector2[] _baseline = Array.Empty<Vector2>();
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private int[] _triangles = Array.Empty<int>();
    private Mesh? _mesh;
    /// <summary>The triangles the mesh was last given; while they stay, only the positions are sent.</summary>
    private int[]? _meshTriangles;
    private MeshRenderer? _renderer;
    private BoxCollider? _collider;

    /// <summary>The points drawn on the last frame, in the object's plane.</summary>
    public ReadOnlySpan<Vector2> Points => _points;

    protected override void Start() => RebuildWaveform();

    /// <summary>Makes the arrays and the mesh for the current settings; the settings view calls it after applying.</summary>
    public void RebuildWaveform()
    {
        sampleAmount = Math.Clamp(MathUtil.ClosestPowerOfTwo(Math.Max(2, sampleAmount)), 2, 8192);
        smoothing = Math.Clamp(smoothing, 0, MaxSmoothing);
        int n = sampleAmount;
        if (_samples.Length != n)
        {
            _samples = new float[n];
            _smoothed = new float[n];
            _points = new Vector2[n];
            _baseline = new Vector2[n];
            _vertices = new Vector3[WaveformShape.VertexCount(n)];
            _normals = new Vector3[_vertices.Length];
            _uv = new Vector2[_vertices.Length];
            Array.Fill(_normals, -Vector3.UnitZ);
            _triangles = WaveformShape.Triangles(n);
        }
        // Each waveform draws a mesh and colours of its own, never its template's.
        _renderer = GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();
        _mesh ??= new Mesh { Name = "Waveform" };
        _renderer.Mesh = _mesh;
        if (_renderer.SharedMaterial is null || _renderer.SharedMaterial.Shader.Name != WaveformShader.Name)
            _renderer.SharedMaterial = WaveformShader.NewMaterial();
        var material = _renderer.Material!;
        material.SetColor(Barvane.Color1Property, useColorGradient ? colorMin : color);
        material.SetColor(Barvane.Color2Property, useColorGradient ? colorMax : color);
        _collider = GetComponent<BoxCollider>();
        Shape();
        FitCollider();
    }

    protected override void Update()
    {
        if (_samples.Length == 0) return;
        World.Audio.GetOutputData(_samples, sampleChannel);
        Shape();
    }

    private void Shape()
    {
        WaveformShape.Smooth(_samples, smoothing, _smoothed);
        WaveformShape.Points(_smoothed, lineWidth, lineHeight, circular ? MathF.Max(ringRadius, 0.01f) : 0, _points, _baseline);
        WaveformShape.Strip(_points, _baseline, thickness, filled, lineHeight, _vertices, _uv);
        if (_mesh is null) return;
        // Only the positions move from frame to frame; the triangles are set again after a rebuild.
        if (ReferenceEquals(_meshTriangles, _triangles)) _mesh.SetVertices(_vertices, _uv);
        else
        {
            _mesh.Set(_vertices, _normals, _uv, _triangles);
            _meshTriangles = _triangles;
        }
    }

    // Picked over the whole area the line can swing across, not only where it happens to be. The box gives
    // way to any object in it or behind it (a title in the ring, a spectrum the line crosses), which a
    // press there picks instead.
    private void FitCollider()
    {
        if (!_collider.IsAlive()) return;
        _collider.IsFallback = true;
        float swing = MathF.Abs(lineHeight) + thickness;
        _collider.Center = Vector3.Zero;
        _collider.Size = circular
            ? new Vector3(2 * (ringRadius + swing), 2 * (ringRadius + swing), 0.5f)
            : new Vector3(MathF.Max(lineWidth, 1), 2 * swing, 0.5f);
    }
}
