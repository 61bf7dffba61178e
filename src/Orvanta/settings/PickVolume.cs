using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Settings;

/// <summary>
/// Replaces an object's picking box by a new one that fits a renderer's bounds. The old box is
/// destroyed at the end of the frame; look-ups already skip it.
/// </summary>
public static class PickVolume
{
    /// <summary>Depth given to a flat text, so it can still be hit.</summary>
    public const float TextDepth = 0.1f;
    /// <summary>Depth of a flat picture.</summary>
    public const float PictureDepth = 0.02f;

    public static BoxCollider Replace(SceneObject obj, Bounds local, float minDepth)
    {
        var old = obj.GetComponent<BoxCollider>();
        if (old is not null) obj.World.Destroy(old);
        var box = obj.AddComponent<BoxCollider>();
        box.Center = local.Center;
        box.Size = new Vector3(local.Size.X, local.Size.Y, MathF.Max(local.Size.Z, minDepth));
        return box;
    }

    /// <summary>Whether the object's current box already has the centre and size a new one would get.</summary>
    public static bool Fits(SceneObject obj, Bounds local, float minDepth)
    {
        var box = obj.GetComponent<BoxCollider>();
        return box is not null && box.Center == local.Center
            && box.Size == new Vector3(local.Size.X, local.Size.Y, MathF.Max(local.Size.Z, minDepth));
    }
}
