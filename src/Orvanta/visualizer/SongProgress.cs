using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Visualizer;

/// <summary>
/// A bar or a ring that fills with the music's position, with the elapsed and total time under it when
/// <see cref="showTime"/> is on. The shape is one mesh (the filled part in the fill colour, the rest in the
/// track colour) rewritten in place every frame.
/// </summary>
public sealed class SongProgress : Behaviour
{
    public enum ProgressStyle { Bar = 0, Ring = 1 }

    public ProgressStyle style;
    /// <summary>Length of the bar, in the object's units.</summary>
    public float barLength = 300;
    /// <summary>Thickness of the bar or of the ring.</summary>
    public float barThickness = 2.5f;
    public float ringRadius = 60;
    public Color fillColor = Color.FromHex("#F11A4A");
    public Color trackColor = new(1, 1, 1, 0.25f);
    public bool showTime = true;

    public const string TimeObjectName = "ProgressTime";
    private const int Segments = 64;
    private readonly Vector3[] _vertices = new Vector3[2 * (Segments + 1) * 2];
    private readonly Vector3[] _normals = new Vector3[2 * (Segments + 1) * 2];
    private readonly Vector2[] _uv = new Vector2[2 * (Segments + 1) * 2];
    private int[] _triangles = Array.Empty<int>();
    private Mesh? _mesh;
    /// <summary>The triangles the mesh was last given; while they stay, only the positions are sent.</summary>
    private int[]? _meshTriangles;
    private MeshRenderer? _renderer;
    private TextMesh? _time;
    private TrackInfoLookup _lookup;
    private char[] _timeText = new char[40];

    /// <summary>The part filled on the last frame, 0 to 1.</summary>
    public float Filled { get; private set; }

    /// <summary>The filled part for a position and a length: 0 without a length, never outside 0 … 1.</summary>
    public static float Fraction(float position, float length) =>
        length > 0 && float.IsFinite(position) ? Math.Clamp(position / length, 0f, 1f) : 0f;

    protected override void Start()
    {
        Array.Fill(_normals, -Vector3.UnitZ);
        var one = WaveformShape.Triangles(Segments + 1);
        _triangles = new int[one.Length * 2];
        one.CopyTo(_triangles, 0);
        int offset = 2 * (Segments + 1);
        for (int i = 0; i < one.Length; i++) _triangles[one.Length + i] = one[i] + offset;
        _renderer = GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();
        _mesh = new Mesh { Name = "Progress" };
        _renderer.Mesh = _mesh;
        _renderer.SharedMaterial = WaveformShader.NewMaterial();
        foreach (var child in Transform.Children)
            if (child.Name == TimeObjectName) _time = child.SceneObject.GetComponent<TextMesh>();
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (_mesh is null || _renderer is null) return;
        var track = _lookup.Find(World);
        float position = track?.Position ?? 0, length = track?.Length ?? 0;
        Filled = Fraction(position, length);
        Shape(0, 0, Filled, 1);
        Shape(2 * (Segments + 1), Filled, 1, 0);
        if (ReferenceEquals(_meshTriangles, _triangles)) _mesh.SetVertices(_vertices, _uv);
        else
        {
            _mesh.Set(_vertices, _normals, _uv, _triangles);
            _meshTriangles = _triangles;
        }
        var material = _renderer.Material!;
        material.SetColor(Barvane.Color1Property, trackColor);
        material.SetColor(Barvane.Color2Property, fillColor);
        ShowTime(position, length);
        FitCollider();
    }

    private void FitCollider()
    {
        if (GetComponent<BoxCollider>() is not { } collider) return;
        float swing = MathF.Max(barThickness, 0.01f);
        var size = style == ProgressStyle.Ring
            ? new Vector3(2 * ringRadius + swing, 2 * ringRadius + swing, 0.5f)
            : new Vector3(MathF.Max(barLength, 1), MathF.Max(swing, 4), 0.5f);
        if (collider.Size != size) collider.Size = size;
        // A ring's box spans its empty middle, so whatever shows there wins a press on it.
        collider.IsFallback = style == ProgressStyle.Ring;
    }

    // One part of the shape from `from` to `to` (0 … 1 along the bar or round the ring), v = 1 for the filled part.
    private void Shape(int first, float from, float to, float v)
    {
        float half = MathF.Max(barThickness, 0.01f) / 2;
        for (int i = 0; i <= Segments; i++)
        {
            float t = from + (to - from) * i / Segments;
            Vector2 inner, outer;
            if (style == ProgressStyle.Ring)
            {
                float a = t * 2 * MathF.PI;
                var outward = new Vector2(MathF.Sin(a), MathF.Cos(a));
                inner = outward * (ringRadius - half);
                outer = outward * (ringRadius + half);
            }
            else
            {
                float x = (t - 0.5f) * barLength;
                inner = new Vector2(x, -half);
                outer = new Vector2(x, half);
            }
            _vertices[first + i * 2] = new Vector3(inner, v > 0 ? -0.05f : 0);
            _vertices[first + i * 2 + 1] = new Vector3(outer, v > 0 ? -0.05f : 0);
            _uv[first + i * 2] = new Vector2(t, v);
            _uv[first + i * 2 + 1] = new Vector2(t, v);
        }
    }

    private void ShowTime(float position, float length)
    {
        if (_time is null) return;
        _time.Enabled = showTime;
        if (!showTime) return;
        var place = style == ProgressStyle.Ring ? Vector3.Zero : new Vector3(0, -(barThickness / 2 + _time.LineHeight * 0.8f), 0);
        if (_time.Transform.LocalPosition != place) _time.Transform.LocalPosition = place;
        int n = TrackPlaceholders.FormatTime(position, _timeText);
        _timeText[n++] = ' ';
        _timeText[n++] = '/';
        _timeText[n++] = ' ';
        n += TrackPlaceholders.FormatTime(length, _timeText.AsSpan(n));
        _time.SetShownText(_timeText.AsSpan(0, n));
    }
}
