using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Scene;

/// <summary>
/// Keeps a spectrum's picking boxes on its bars: one box on the spectrum's own object per bar, around
/// where that bar is drawn this frame. A press hits the spectrum only where a bar is seen, so whatever
/// shows through the middle of a ring (a title, a picture) can be picked, and a spectrum whose bar
/// count, bend or heights change stays pickable where its bars went. A spectrum without bars (a bar
/// count of 0 or below) keeps one box at its origin, so it can still be selected, edited and deleted.
/// </summary>
public sealed class ColliderFitsSpectrum : Behaviour
{
    /// <summary>Thinnest side of a box, as a fraction of its longest: a flat bar still needs some depth to be hit.</summary>
    public const float MinThicknessFraction = 0.25f;

    /// <summary>Side of the box, in the spectrum's own units, that stands for a spectrum without bars.</summary>
    public const float EmptySpectrumBoxSize = 4f;

    private readonly List<BoxCollider> _boxes = new();
    private readonly List<Renderer> _bars = new();

    public IReadOnlyList<BoxCollider> Boxes => _boxes;

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        _bars.Clear();
        SceneObject.GetComponentsInChildren(_bars);
        int used = 0;
        if (Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toSpectrum))
        {
            for (int i = 0; i < _bars.Count; i++)
            {
                var bar = _bars[i];
                if (bar.IsDestroyed || bar.SceneObject.IsDestroyed) continue;
                if (used == _boxes.Count) _boxes.Add(SceneObject.AddComponent<BoxCollider>());
                var box = _boxes[used++];
                FitBox(box, bar.LocalBounds, bar.Transform.LocalToWorldMatrix * toSpectrum);
                if (!box.Enabled) box.Enabled = true;
            }
        }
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
