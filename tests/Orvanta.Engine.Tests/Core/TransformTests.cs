using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_combines_the_parents_position_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Euler.FromEuler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = host.World.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_either_the_world_placement_or_the_local_values()
    {
        using var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(0, 0, -300);
        parent.LocalScale = new Vector3(2, 2, 2);
        var a = host.World.CreateObject("a").Transform;
        a.LocalPosition = new Vector3(4, 0, 0);
        a.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(4, 0, 0), a.Position);
        Near(new Vector3(2, 0, 150), a.LocalPosition);
        Near(Vector3.One * 0.5f, a.LocalScale);

        var b = host.World.CreateObject("b").Transform;
        b.LocalPosition = new Vector3(4, 0, 0);
        b.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(4, 0, 0), b.LocalPosition);
        Near(new Vector3(8, 0, -300), b.Position);

        b.SetParent(null, worldPositionStays: true);
        Near(new Vector3(8, 0, -300), b.Position);
        Assert.Contains(b.SceneObject, host.World.Screens.ActiveScreen.Roots);
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(a));
    }

    [Theory]
    [InlineData(-90, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 45)]
    [InlineData(90, 40, 0)]
    public void Euler_angles_round_trip_through_quaternions(float x, float y, float z)
    {
        var q = Euler.FromEuler(x, y, z);
        var back = Euler.FromEuler(Euler.ToEuler(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{Euler.ToEuler(q)}");
    }

    [Fact]
    public void Euler_angles_turn_z_then_x_then_y()
    {
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, Euler.FromEuler(90, 0, 0)));
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, Euler.FromEuler(0, 90, 0)));
        Near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, Euler.FromEuler(0, 0, 90)));
        // Roll first, then yaw: X turns up to Y, and Y is unchanged by the yaw.
        Near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, Euler.FromEuler(0, 90, 90)));
        Near(new Vector3(330, 0, 0), Euler.ToEuler(Euler.FromEuler(-30, 0, 0)), 1e-2f);
    }

    [Fact]
    public void Children_keep_their_order_and_sibling_indexes_move_them()
    {
        using var host = new HeadlessHost();
        var parent = host.World.CreateObject("p").Transform;
        var names = new[] { "a", "b", "c", "d" };
        foreach (var n in names) host.World.CreateObject(n, parent);
        parent.GetChild(3).SetSiblingIndex(1);
        parent.GetChild(0).SetAsLastSibling();
        Assert.Equal(new[] { "d", "b", "c", "a" }, parent.Children.Select(c => c.Name));
        Assert.Equal(2, parent.Find("c")!.GetSiblingIndex());
    }
}
