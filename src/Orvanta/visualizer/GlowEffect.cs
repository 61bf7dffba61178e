using Orvanta.Engine;

namespace Orvanta.Visualizer;

/// <summary>
/// A soft light around a spectrum's bars or a waveform's line: gives every renderer under its object the
/// glow strength, which the window draws as a blurred copy of those renderers laid over the frame.
/// </summary>
public sealed class GlowEffect : Behaviour
{
    public bool isEnabled;
    /// <summary>0 to 1.</summary>
    public float strength = 0.8f;

    private readonly List<Renderer> _renderers = new(64);
    private int _builtFor = -1;
    private int _childCount = -1;
    private float _given = -1;
    private Barvane? _bars;

    protected override void Awake() => _bars = GetComponent<Barvane>();

    // After the updates, so bars rebuilt this frame are reached.
    protected override void LateUpdate()
    {
        int version = _bars?.BuildVersion ?? 0;
        int children = Transform.Children.Count;
        if (version != _builtFor || children != _childCount)
        {
            Collect();
            _builtFor = version;
            _childCount = children;
            _given = -1;
        }
        float glow = isEnabled ? Math.Clamp(strength, 0.05f, 1f) : 0f;
        if (glow == _given) return;
        Give(glow);
    }

    protected override void OnDisable() => Give(0);

    private void Give(float glow)
    {
        for (int i = 0; i < _renderers.Count; i++)
            if (_renderers[i].IsAlive()) _renderers[i].Glow = glow;
        _given = glow;
    }

    private void Collect()
    {
        Give(0);
        _renderers.Clear();
        Walk(Transform);
    }

    private void Walk(Transform node)
    {
        var own = node.SceneObject.GetComponent<Renderer>();
        if (own is not null && !own.IsDestroyed) _renderers.Add(own);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].IsDestroyed) Walk(children[i]);
    }
}
