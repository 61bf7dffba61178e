namespace Orvanta.Engine;

/// <summary>
/// Keeps colliders fitted to something that moves, but only when it matters: the physics asks every
/// registered preparer right before it casts a ray, instead of the colliders being refitted every frame.
/// </summary>
public interface IRaycastPreparer
{
    void PrepareForRaycast();
}
