using Orvanta.Engine;

namespace Orvanta.Scene;

/// <summary>Keeps a text object's picking box the size of its text as the text, font or size change.</summary>
public sealed class ColliderFitsText : Behaviour
{
    private TextMesh? _text;
    private BoxCollider? _collider;
    private Bounds _fitted;

    protected override void Awake()
    {
        _text = GetComponent<TextMesh>();
        _collider = GetComponent<BoxCollider>();
        Fit();
    }

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        // The settings panel may have replaced the box with a new one.
        if (!_collider.IsAlive())
        {
            _collider = GetComponent<BoxCollider>();
            _fitted = default;
        }
        if (_text is null || _collider is null) return;
        var bounds = _text.LocalBounds;
        if (bounds.Center == _fitted.Center && bounds.Size == _fitted.Size) return;
        _fitted = bounds;
        _collider.Center = bounds.Center;
        // A flat text still needs some depth to be hit.
        _collider.Size = new System.Numerics.Vector3(bounds.Size.X, bounds.Size.Y, MathF.Max(bounds.Size.Z, 0.1f));
    }
}
