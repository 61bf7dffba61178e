using System.Numerics;

namespace Orvanta.Engine;

/// <summary>A box, in its object's space, that ray casts can hit.</summary>
public sealed class BoxCollider : Behaviour
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>
    /// A box that is hit only when the ray hits no ordinary box: a wide catch-all area (such as the empty
    /// middle of a ring) that must not hide the objects in it or behind it.
    /// </summary>
    public bool IsFallback { get; set; }

    /// <summary>The world-space box that holds the turned and scaled collider.</summary>
    public Bounds Bounds
    {
        get
        {
            var matrix = Transform.LocalToWorldMatrix;
            var half = Size * 0.5f;
            var bounds = new Bounds(Vector3.Transform(Center, matrix), Vector3.Zero);
            for (int i = 0; i < 8; i++)
            {
                var corner = Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                bounds.Encapsulate(Vector3.Transform(corner, matrix));
            }
            return bounds;
        }
    }

    protected internal override void OnEnable() => World.Physics.Add(this);
    protected internal override void OnDisable() => World.Physics.Remove(this);

    /// <summary>World distance along the ray to the box surface, or none.</summary>
    public float? Intersect(Ray ray)
    {
        var toLocal = Transform.WorldToLocalMatrix;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Size * 0.5f;
        var t = Bounds.Slab(origin, direction, Center - half, Center + half);
        if (t is null) return null;
        // t is measured in units of the transformed direction; bring the point back to world space.
        var hitWorld = Vector3.Transform(origin + direction * t.Value, Transform.LocalToWorldMatrix);
        return Vector3.Distance(ray.Origin, hitWorld);
    }
}
