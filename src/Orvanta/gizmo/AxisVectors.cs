using System.Numerics;

namespace Orvanta.Gizmo;

/// <summary>Points of one kind of handle, kept per axis (X, Y, Z, and the free "all" handle).</summary>
public sealed class AxisVectors
{
    public readonly List<Vector3> x = new();
    public readonly List<Vector3> y = new();
    public readonly List<Vector3> z = new();
    public readonly List<Vector3> all = new();

    public List<Vector3> this[Axis axis] => axis switch
    {
        Axis.X => x,
        Axis.Y => y,
        Axis.Z => z,
        Axis.Any => all,
        _ => throw new ArgumentOutOfRangeException(nameof(axis)),
    };

    public void Clear()
    {
        x.Clear();
        y.Clear();
        z.Clear();
        all.Clear();
    }
}

/// <summary>The frame the handles are built in: the pivot and three unit axis directions.</summary>
public struct AxisInfo
{
    public Vector3 pivot;
    public Vector3 xDirection;
    public Vector3 yDirection;
    public Vector3 zDirection;

    public readonly Vector3 Direction(Axis axis) => axis switch
    {
        Axis.X => xDirection,
        Axis.Y => yDirection,
        Axis.Z => zDirection,
        Axis.Any => Vector3.One,
        _ => Vector3.Zero,
    };
}
