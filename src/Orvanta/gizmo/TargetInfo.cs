using System.Numerics;

namespace Orvanta.Gizmo;

/// <summary>What the gizmo remembers about one selected root.</summary>
public sealed class TargetInfo
{
    /// <summary>The root's centre, as the pivot mode <c>Center</c> last computed it.</summary>
    public Vector3 centerPivotPoint;

    /// <summary>The root's position at the last end-of-frame check; exactly zero means not stored yet.</summary>
    public Vector3 previousPosition;
}
