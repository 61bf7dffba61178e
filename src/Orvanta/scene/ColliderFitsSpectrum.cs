using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Scene;

/// <summary>
/// Keeps a spectrum's picking boxes on its bars: one box on the spectrum's own object per bar, around
/// where that bar is drawn. A press hits the spectrum only where a bar is seen, so whatever shows through
/// the middle of a ring (a title, a picture) can be picked, and a spectrum whose bar count, bend or
/// heights change stays pickable where its bars went. A spectrum without bars (a bar count of 0 or below)
/// keeps one box at its origin, so it can still be selected, edited and deleted. The boxes are fitted
/// only when a ray is about to be cast and the bars moved since the last fit: bars move every frame
/// while music plays, rays are cast only on a press. One more box covers the whole area the bars span
/// (the gaps between thin bars, the empty middle of a ring, a row of idle bars with some height added),
/// so a press near what is drawn picks the spectrum. It is a fallback box: an object in it or behind it,
/// such as a title in the ring, still wins the press.
/// </summary>
public sealed class ColliderFitsSpectrum : Behaviour, IRaycastPreparer
{
    /// <summary>Thinnest side of a box, as a fraction of its longest: a flat bar still needs some depth to be hit.</summary>
    public const float MinThicknessFraction = 0.25f;

    /// <summary>Side of the box, in the spectrum's own units, that stands for a spectrum without bars.</summary>
    public const float EmptySpectrumBoxSize = 4f;

    /// <summary>Thinnest side of the area box, as a fraction of its longest: idle bars still leave a band to press.</summary>
    public const float AreaMinFraction = 0.08f;

    private BoxCollider? _area;

    private readonly List<BoxCollider> _boxes = new();
    private readonly List<Renderer> _bars = new();
    /// <summary>What the last fit saw: every bar's bounds and the placements from it up to the spectrum.</summary>
    private readonly List<Renderer> _fittedBars = new();
    private readonly List<Bounds> _fittedBounds = new();
    private readonly List<(Vector3 Position, Quaternion Rotation, Vector3 Scale)> _fittedPlacements = new();
    private bool _everFitted;

    /// <summary>The boxes, fitted to where the bars are now.</summary>
    public IReadOnlyList<BoxCollider> Boxes
    {
        get
        {
            PrepareForRaycast();
            return _boxes;
        }
    }

    /// <summary>How many times the boxes were fitted (each fit walks every bar).</summary>
    public int FitCount { get; private set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        World.Physics.AddPreparer(this);
    }

    protected override void OnDisable()
    {
        World.Physics.RemovePreparer(this);
        base.OnDisable();
    }

    public void PrepareForRaycast()
    {
        if (IsDestroyed || SceneObject.IsDestroyed) return;
        _bars.Clear();
        SceneObject.GetComponentsInChildren(_bars);
        if (_everFitted && !BarsMoved()) return;
        Fit();
    }

    /// <summary>Whether a bar came, went, changed its bounds, or a placement between it and the spectrum changed since the last fit.</summary>
    private bool BarsMoved()
    {
        if (_bars.Count != _fittedBars.Count) return true;
        int placement = 0;
        for (int i = 0; i < _bars.Count; i++)
        {
            var bar = _bars[i];
            if (!ReferenceEquals(bar, _fittedBars[i]) || bar.IsDestroyed || !SameBounds(bar.LocalBounds, _fittedBounds[i])) return true;
            for (var t = bar.Transform; t is not null && !ReferenceEquals(t, Transform); t = t.Parent)
            {
                if (placement >= _fittedPlacements.Count) return true;
                var (position, rotation, scale) = _fittedPlacements[placement++];
                if (t.LocalPosition != position || t.LocalRotation != rotation || t.LocalScale != scale) return true;
            }
        }
        return placement != _fittedPlacements.Count;
    }

    private static bool SameBounds(Bounds a, Bounds b) => a.Center == b.Center && a.Size == b.Size;

    private void Fit()
    {
        FitCount++;
        _everFitted = true;
        _fittedBars.Clear();
        _fittedBounds.Clear();
        _fittedPlacements.Clear();
        int used = 0;
        if (Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toSpectrum))
        {
            for (int i = 0; i < _bars.Count; i++)
            {
                var bar = _bars[i];
                Remember(bar);
                if (bar.IsDestroyed || bar.SceneObject.IsDestroyed) continue;
                if (used == _boxes.Count) _boxes.Add(SceneObject.AddComponent<BoxCollider>());
                var box = _boxes[used++];
                FitBox(box, bar.LocalBounds, bar.Transform.LocalToWorldMatrix * toSpectrum);
                if (!box.Enabled) box.Enabled = true;
            }
        }
        FitArea(used);
        if (used == 0)
        {
            if (_boxes.Count == 0) _boxes.Add(SceneObject.AddComponent<BoxCollider>());
            var box = _boxes[used++];
            box.Center = Vector3.Zero;
            box.Size = new Vector3(EmptySpectrumBoxSize);
            if (!box.Enabled) box.Enabled = true;
        }
        for (int i = used; i < _boxes.Count; i++)
            if (_boxes[i].Enabled) _boxes[i].Enabled = false;
    }

    /// <summary>The box around every bar box, grown to a band where the bars are flat; off without bars.</summary>
    public BoxCollider? Area => _area;

    private void FitArea(int used)
    {
        if (_area is null)
        {
            _area = SceneObject.AddComponent<BoxCollider>();
            _area.IsFallback = true;
        }
        if (used == 0)
        {
            if (_area.Enabled) _area.Enabled = false;
            return;
        }
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < used; i++)
        {
            var b = _boxes[i];
            min = Vector3.Min(min, b.Center - b.Size * 0.5f);
            max = Vector3.Max(max, b.Center + b.Size * 0.5f);
        }
        var size = max - min;
        float thinnest = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * AreaMinFraction;
        _area.Center = (min + max) * 0.5f;
        _area.Size = Vector3.Max(size, new Vector3(thinnest));
        if (!_area.Enabled) _area.Enabled = true;
    }

    private void Remember(Renderer bar)
    {
        _fittedBars.Add(bar);
        _fittedBounds.Add(bar.LocalBounds);
        for (var t = bar.Transform; t is not null && !ReferenceEquals(t, Transform); t = t.Parent)
            _fittedPlacements.Add((t.LocalPosition, t.LocalRotation, t.LocalScale));
    }

    /// <summary>The box, in the spectrum's space, that holds a bar's local bounds carried by <paramref name="toSpectrum"/>.</summary>
    private static void FitBox(BoxCollider box, Bounds local, Matrix4x4 toSpectrum)
    {
        var half = local.Extents;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int c = 0; c < 8; c++)
        {
            var corner = local.Center + new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
            var p = Vector3.Transform(corner, toSpectrum);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var size = max - min;
        float thinnest = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * MinThicknessFraction;
        box.Center = (min + max) * 0.5f;
        box.Size = Vector3.Max(size, new Vector3(thinnest));
    }
}
