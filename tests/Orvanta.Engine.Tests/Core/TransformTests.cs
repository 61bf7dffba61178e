/*
 * Checks how object placement behaves in a tree: world values derived from local ones, world
 * matrices that stay right through edits, reparenting, Euler conversion and child order. Tests
 * that need objects build them in their own headless host, while the Euler tests call the
 * conversion directly. Expected values are either worked out by hand and compared through Near, or
 * recomputed by Composed and compared through Same. Composed walks the whole parent chain on every
 * call, so it cannot share a stale value with the matrices under test.
 */
using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by the length of the difference, so the tolerance is one limit for the whole vector
    /// and not one for each component. The default suits unit-sized values; angles in degrees need
    /// a wider one.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_combines_the_parents_position_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        // A yaw of 90 turns +Z to +X. The child's (0, 0, 1) is scaled to (0, 0, 2), turned to (2,
        // 0, 0) and moved by 10, which gives the world position (12, 0, 0).
        parent.LocalRotation = Euler.FromEuler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = host.World.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        // Setting the world position has to run the parent's placement backwards: (10, 4, 0) less
        // (10, 0, 0) leaves (0, 4, 0), the yaw does not touch Y, and the scale of 2 halves it to
        // (0, 2, 0).
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
    }

    /// <summary>The world matrix composed from the local values up the chain, as a reference that keeps nothing.</summary>
    private static Matrix4x4 Composed(Transform t)
    {
        var m = Matrix4x4.Identity;
        // System.Numerics transforms row vectors, so the matrix applied first stands on the left:
        // scale, rotation, translation for one object, then the same for its parent. Walking from
        // the object up to the root while multiplying on the right keeps that order; reversing
        // either would give another placement.
        for (var x = t; x is not null; x = x.Parent)
            m *= Matrix4x4.CreateScale(x.LocalScale) * Matrix4x4.CreateFromQuaternion(x.LocalRotation) * Matrix4x4.CreateTranslation(x.LocalPosition);
        return m;
    }

    /// <summary>
    /// Takes the largest absolute difference of the sixteen elements, so one wrong element fails
    /// the check and is not averaged away. The step text tells which change and which object broke.
    /// </summary>
    private static void Same(Matrix4x4 expected, Matrix4x4 actual, string step)
    {
        var d = expected - actual;
        float worst = new[] { d.M11, d.M12, d.M13, d.M14, d.M21, d.M22, d.M23, d.M24, d.M31, d.M32, d.M33, d.M34, d.M41, d.M42, d.M43, d.M44 }.Max(MathF.Abs);
        Assert.True(worst < 1e-3f, $"{step}: the world matrix is off by {worst}");
    }

    [Fact]
    public void The_kept_world_matrix_follows_changes_of_the_object_its_parents_and_its_place_in_the_tree()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var top = world.CreateObject("top").Transform;
        var middle = world.CreateObject("middle", top).Transform;
        var leaf = world.CreateObject("leaf", middle).Transform;
        var sibling = world.CreateObject("sibling", top).Transform;
        var elsewhere = world.CreateObject("elsewhere").Transform;
        elsewhere.LocalPosition = new Vector3(0, -7, 3);
        leaf.LocalPosition = new Vector3(1, 2, 3);

        // The steps build on each other and their order matters. The old grandparent moves only
        // after the middle object has left it, which shows that the subtree no longer follows it,
        // and the new one moves next to show that it does now. The copy comes last because the
        // checks after the loop look for it under the sibling.
        var steps = new (string Name, Action Change)[]
        {
            ("the leaf moves", () => leaf.LocalPosition = new Vector3(4, 0, -1)),
            ("the leaf turns", () => leaf.LocalRotation = Euler.FromEuler(10, 20, 30)),
            ("the leaf grows", () => leaf.LocalScale = new Vector3(2, 3, 4)),
            ("the parent moves", () => middle.LocalPosition = new Vector3(-5, 5, 0)),
            ("the grandparent turns", () => top.LocalRotation = Euler.FromEuler(0, 90, 0)),
            ("the grandparent grows", () => top.LocalScale = new Vector3(0.5f, 0.5f, 0.5f)),
            ("the world position is set", () => leaf.Position = new Vector3(9, 9, 9)),
            ("the parent changes, local values kept", () => middle.SetParent(elsewhere, worldPositionStays: false)),
            ("the old grandparent moves", () => top.LocalPosition = new Vector3(100, 0, 0)),
            ("the new grandparent moves", () => elsewhere.LocalPosition = new Vector3(0, 50, 0)),
            ("the parent goes to the root, world kept", () => middle.SetParent(null, worldPositionStays: true)),
            ("the parent is copied under the sibling", () => world.Instantiate(middle.SceneObject, sibling)),
        };
        foreach (var (name, change) in steps)
        {
            // Read first so every matrix is kept, then change, then compare each with the reference.
            foreach (var t in new[] { top, middle, leaf, sibling, elsewhere }) _ = t.LocalToWorldMatrix;
            change();
            foreach (var t in new[] { top, middle, leaf, sibling, elsewhere })
            {
                Same(Composed(t), t.LocalToWorldMatrix, $"{name}, {t.Name}");
                // The inverse exists because no step sets a scale of zero. Checking it as well
                // catches a world-to-local matrix that was kept although its forward matrix was
                // refreshed.
                Assert.True(Matrix4x4.Invert(Composed(t), out var inverse));
                Same(inverse, t.WorldToLocalMatrix, $"{name}, {t.Name} inverted");
            }
        }
        // The sibling had no children before the last step, so child 0 is the copied middle object
        // and its own child 0 is the copied leaf.
        var copy = sibling.GetChild(0);
        Same(Composed(copy.GetChild(0)), copy.GetChild(0).LocalToWorldMatrix, "the copied leaf");
        // The comparison just above has already read the copied leaf's matrix, so this move must
        // reach a kept value two levels further down.
        sibling.LocalPosition = new Vector3(0, 0, 42);
        Same(Composed(copy.GetChild(0)), copy.GetChild(0).LocalToWorldMatrix, "the copied leaf after its new grandparent moved");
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
        // With the world placement kept, the local values absorb the parent: (4, 0, 0) less (0, 0,
        // -300) is (4, 0, 300), halved by the scale of 2 to (2, 0, 150), and the local scale
        // becomes 0.5.
        a.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(4, 0, 0), a.Position);
        Near(new Vector3(2, 0, 150), a.LocalPosition);
        Near(Vector3.One * 0.5f, a.LocalScale);

        var b = host.World.CreateObject("b").Transform;
        b.LocalPosition = new Vector3(4, 0, 0);
        // With the local values kept, the object jumps in the world instead: (4, 0, 0) doubled and
        // moved by -300 along Z is (8, 0, -300).
        b.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(4, 0, 0), b.LocalPosition);
        Near(new Vector3(8, 0, -300), b.Position);

        // A null parent means the top level, so the object must also turn up among the active
        // screen's roots.
        b.SetParent(null, worldPositionStays: true);
        Near(new Vector3(8, 0, -300), b.Position);
        Assert.Contains(b.SceneObject, host.World.Screens.ActiveScreen.Roots);
        // The object "a" is already a child of this parent, so the call would close a loop in the
        // tree. It must throw, since a walk up the parents would then never end.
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
        // The rotations are compared, not the angles, because different angles can describe one
        // rotation, as at a pitch of 90 where yaw and roll turn about the same axis. The absolute
        // value is needed because q and -q are the same rotation.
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
        // Angles come back as positive degrees, so -30 returns as 330. The tolerance is wider
        // because the error is now measured in degrees.
        Near(new Vector3(330, 0, 0), Euler.ToEuler(Euler.FromEuler(-30, 0, 0)), 1e-2f);
    }

    [Fact]
    public void Children_keep_their_order_and_sibling_indexes_move_them()
    {
        using var host = new HeadlessHost();
        var parent = host.World.CreateObject("p").Transform;
        var names = new[] { "a", "b", "c", "d" };
        foreach (var n in names) host.World.CreateObject(n, parent);
        // Moving index 3 to 1 turns a, b, c, d into a, d, b, c; sending the first to the end then
        // gives d, b, c, a, with c at index 2.
        parent.GetChild(3).SetSiblingIndex(1);
        parent.GetChild(0).SetAsLastSibling();
        Assert.Equal(new[] { "d", "b", "c", "a" }, parent.Children.Select(c => c.Name));
        Assert.Equal(2, parent.Find("c")!.GetSiblingIndex());
    }
}
