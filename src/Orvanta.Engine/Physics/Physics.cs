namespace Orvanta.Engine;

/// <summary>Ray casts against the enabled box colliders of active objects.</summary>
public sealed class Physics
{
    /// <summary>The layer that ray casts leave out by default; mask −5 is every layer but this one.</summary>
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private readonly World _world;
    private readonly List<BoxCollider> _colliders = new();
    private readonly List<IRaycastPreparer> _preparers = new();

    internal Physics(World world) => _world = world;

    internal void Add(BoxCollider collider) => _colliders.Add(collider);
    internal void Remove(BoxCollider collider) => _colliders.Remove(collider);

    /// <summary>Asked to fit its colliders before each ray cast, until removed.</summary>
    public void AddPreparer(IRaycastPreparer preparer)
    {
        if (!_preparers.Contains(preparer)) _preparers.Add(preparer);
    }

    public void RemovePreparer(IRaycastPreparer preparer) => _preparers.Remove(preparer);

    /// <summary>
    /// The nearest collider the ray hits within <paramref name="maxDistance"/> on a layer of the mask;
    /// fallback colliders count only when no ordinary one is hit.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        // Fitting may add colliders, so it runs before the colliders are walked.
        for (int i = 0; i < _preparers.Count; i++) _preparers[i].PrepareForRaycast();
        bool found = Nearest(ray, maxDistance, layerMask, fallback: false, out hit);
        if (!found) found = Nearest(ray, maxDistance, layerMask, fallback: true, out hit);
        return found;
    }

    private bool Nearest(Ray ray, float maxDistance, int layerMask, bool fallback, out RaycastHit hit)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (collider.IsFallback != fallback) continue;
            if (!collider.IsActiveAndEnabled || (layerMask & (1 << collider.SceneObject.Layer)) == 0) continue;
            var distance = collider.Intersect(ray);
            if (distance is null || distance.Value > best) continue;
            best = distance.Value;
            hit = new RaycastHit { Collider = collider, Distance = best, Point = ray.GetPoint(best) };
            found = true;
        }
        return found;
    }
}
