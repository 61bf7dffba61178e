using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Visualizer;

/// <summary>
/// Small caps above a spectrum's bars: each cap jumps to its bar's top when the bar reaches it, holds there
/// for <see cref="holdTime"/> seconds, then falls at <see cref="fallSpeed"/> until it meets the bar again.
/// The caps are built after each rebuild of the bars (which discards every child) and follow the bars'
/// placement, so they suit rows, arcs and rings alike.
/// </summary>
public sealed class PeakCaps : Behaviour
{
    public bool showCaps;
    /// <summary>Seconds a cap stays at its highest point before falling.</summary>
    public float holdTime = 0.4f;
    /// <summary>Bar heights (local units) a cap falls per second.</summary>
    public float fallSpeed = 12f;
    /// <summary>Thickness of a cap, in bar height units.</summary>
    public float capHeight = 0.35f;
    public Color capColor = Color.White;

    private Barvane? _bars;
    private Transform[] _caps = Array.Empty<Transform>();
    private float[] _peaks = Array.Empty<float>();
    private float[] _held = Array.Empty<float>();
    private float _top = 0.5f;
    private int _builtFor = -1;
    private bool _builtShown;
    private Material? _material;

    /// <summary>The height each cap stands at, in bar height units.</summary>
    public ReadOnlySpan<float> Peaks => _peaks;

    protected override void Awake() => _bars = GetComponent<Barvane>();

    protected override void LateUpdate()
    {
        if (_bars is null) return;
        if (_bars.BuildVersion != _builtFor || showCaps != _builtShown) Build();
        if (!showCaps) return;
        var heights = _bars.spectrumOutputData;
        var bars = _bars.Bars;
        int n = Math.Min(_caps.Length, Math.Min(heights.Length, bars.Count));
        float dt = Time.DeltaTime;
        float thickness = MathF.Max(capHeight, 0.01f);
        for (int i = 0; i < n; i++)
        {
            Step(ref _peaks[i], ref _held[i], heights[i], dt);
            var bar = bars[i];
            if (!bar.IsAlive() || !_caps[i].IsAlive()) continue;
            var up = Vector3.Transform(Vector3.UnitY, bar.LocalRotation);
            float y = _peaks[i] * _top + thickness / 2;
            _caps[i].LocalPosition = bar.LocalPosition + up * y;
            _caps[i].LocalRotation = bar.LocalRotation;
            _caps[i].LocalScale = new Vector3(_bars.barXScale, thickness, 1);
        }
        if (_material is not null) _material.SetColor(Barvane.Color1Property, capColor);
        if (_material is not null) _material.SetColor(Barvane.Color2Property, capColor);
    }

    /// <summary>One frame of a cap: up at once to a higher bar, held, then falling no lower than the bar.</summary>
    public void Step(ref float peak, ref float held, float bar, float dt)
    {
        if (bar >= peak)
        {
            peak = bar;
            held = 0;
            return;
        }
        held += dt;
        if (held < holdTime) return;
        peak = MathF.Max(bar, peak - MathF.Max(0, fallSpeed) * dt);
    }

    private void Build()
    {
        for (int i = 0; i < _caps.Length; i++)
            if (_caps[i].IsAlive()) World.Destroy(_caps[i].SceneObject);
        _builtFor = _bars!.BuildVersion;
        _builtShown = showCaps;
        int n = showCaps ? _bars.Bars.Count : 0;
        _caps = new Transform[n];
        _peaks = new float[n];
        _held = new float[n];
        if (n == 0) return;
        _top = TopOf(_bars.barPrefab);
        _material ??= BarShaders.NewMaterial(BarShaders.Plain);
        for (int i = 0; i < n; i++)
        {
            var cap = World.CreateObject("PeakCap", Transform);
            cap.AddComponent<MeshRenderer>().SharedMaterial = _material;
            _caps[i] = cap.Transform;
        }
    }

    /// <summary>How far up a bar of height 1 reaches: its template's drawn part, placed and scaled in the bar.</summary>
    public static float TopOf(SceneObject? barTemplate)
    {
        if (!barTemplate.IsAlive() || barTemplate.Transform.Children.Count == 0) return 0.5f;
        var part = barTemplate.Transform.Children[0];
        var renderer = part.SceneObject.GetComponent<Renderer>();
        if (renderer is null) return 0.5f;
        return part.LocalPosition.Y + renderer.LocalBounds.Max.Y * part.LocalScale.Y;
    }
}
