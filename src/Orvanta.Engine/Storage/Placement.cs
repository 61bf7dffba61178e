using System.Numerics;

namespace Orvanta.Engine;

/// <summary>An object's placement in its parent: local position, local rotation and local scale.</summary>
public readonly record struct Placement(Vector3 LocalPosition, Quaternion LocalRotation, Vector3 LocalScale)
{
    public static Placement Of(Transform transform) =>
        new(transform.LocalPosition, transform.LocalRotation, transform.LocalScale);

    public void ApplyTo(Transform transform)
    {
        transform.LocalPosition = LocalPosition;
        transform.LocalRotation = LocalRotation;
        transform.LocalScale = LocalScale;
    }
}
