/*
 * Checks ray casts against box colliders, the camera's conversion between screen and world, and
 * the per-frame view of input. MakeCamera and Box place objects on the z axis, which an unturned
 * camera at the origin looks along. Raw input is reported to the host between frames, and the next
 * Step turns it into the state that the queries return. Ray casts read the transforms and active
 * flags as they stand, so the tests change these and cast again without a step.
 */
using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.Core;

public class PhysicsInputTests
{
    /// <summary>
    /// The tag is what lets Camera.Main find this camera later.
    /// </summary>
    private static Camera MakeCamera(World world)
    {
        var obj = world.CreateObject("Camera");
        obj.Tag = Camera.MainCameraTag;
        return obj.AddComponent<Camera>();
    }

    private static BoxCollider Box(World world, string name, float z, int layer = 0)
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.LocalPosition = new Vector3(0, 0, z);
        return obj.AddComponent<BoxCollider>();
    }

    [Fact]
    public void A_ray_through_the_pointer_hits_the_nearest_collider_on_the_mask()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var camera = MakeCamera(world);
        Box(world, "far", 20);
        Box(world, "near", 10);
        var ignored = Box(world, "ignored", 5, layer: Physics.IgnoreRaycastLayer);
        // (640, 360) is the middle of the screen, so the ray runs straight down the z axis through
        // the three boxes.
        host.Input.ReportPointer(new Vector2(640, 360));
        host.Step();

        var ray = camera.ScreenPointToRay(host.Input.PointerPosition);
        // As a bit mask, −5 has each bit set except bit 2. The box at z = 5 is left out by its
        // layer, and the next one is hit.
        Assert.True(world.Physics.Raycast(ray, out var hit, float.PositiveInfinity, -5));
        Assert.Equal("near", hit.SceneObject.Name);
        // The box is 1 deep and centred at z = 10, so its front face lies at 10 − 0.5 = 9.5.
        Assert.Equal(9.5f, hit.Distance, 3);

        Assert.True(world.Physics.Raycast(ray, out hit, float.PositiveInfinity, Physics.AllLayers));
        Assert.Same(ignored, hit.Collider);
        // The ray through the corner of the screen spreads away from the axis and passes the boxes
        // by.
        Assert.False(world.Physics.Raycast(camera.ScreenPointToRay(new Vector2(0, 0)), out _));
        ignored.SceneObject.SetActive(false);
        Assert.True(world.Physics.Raycast(ray, out hit, 100, Physics.AllLayers));
        Assert.Equal("near", hit.SceneObject.Name);
    }

    [Fact]
    public void Rotated_and_scaled_colliders_are_hit_on_their_turned_box()
    {
        using var host = new HeadlessHost();
        var box = Box(host.World, "wide", 10);
        box.Transform.LocalScale = new Vector3(10, 1, 1);
        box.Transform.LocalRotation = Euler.FromEuler(0, 0, 90);
        // Turned upright, the wide box spans y from −5 to 5 at x = 0.
        Assert.True(host.World.Physics.Raycast(new Ray(new Vector3(0, 4, 0), Vector3.UnitZ), out _));
        // Without the turn the box would span x from −5 to 5, and the results of these two rays
        // would be swapped.
        Assert.False(host.World.Physics.Raycast(new Ray(new Vector3(4, 0, 0), Vector3.UnitZ), out _));
        var bounds = box.Bounds;
        // Bounds is aligned to the world axes: after the quarter turn the length of 10 lies along
        // y and the thickness of 1 along x.
        Assert.Equal(10f, bounds.Size.Y, 3);
        Assert.Equal(1f, bounds.Size.X, 3);
    }

    [Fact]
    public void World_to_screen_is_the_inverse_of_the_pointer_ray()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host.World);
        camera.Transform.LocalRotation = Euler.FromEuler(10, 20, 0);
        foreach (var ortho in new[] { false, true })
        {
            camera.Orthographic = ortho;
            var ray = camera.ScreenPointToRay(new Vector2(200, 500));
            // Any point on the ray should land on the same pixel; 50 is just some distance in
            // front of the camera.
            var screen = camera.WorldToScreenPoint(ray.GetPoint(50));
            Assert.Equal(200f, screen.X, 1);
            Assert.Equal(500f, screen.Y, 1);
        }
        camera.Orthographic = false;
        var centre = camera.WorldToScreenPoint(camera.Transform.Position + camera.Transform.Forward * 5);
        // A point straight ahead falls in the middle of the screen. Rounding takes out the float
        // error, as the vectors are compared exactly.
        Assert.Equal(new Vector2(640, 360), new Vector2(MathF.Round(centre.X), MathF.Round(centre.Y)));
        Assert.Same(camera, Camera.Main(host.World));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_seen_once()
    {
        using var host = new HeadlessHost();
        var input = host.Input;
        // Press and release both arrive before the step. Keeping only the latest key state would
        // lose the press entirely.
        input.ReportKey(KeyCode.Delete, true);
        input.ReportKey(KeyCode.Delete, false);
        input.ReportButton(PointerButton.Primary, true);
        input.ReportTyped("ab");
        input.ReportPointer(new Vector2(10, 10));
        host.Step();
        Assert.True(input.GetKeyDown(KeyCode.Delete));
        Assert.True(input.GetKeyUp(KeyCode.Delete));
        Assert.True(input.GetButtonDown(PointerButton.Primary));
        // The button was never released, so it still counts as held on the next frame, when
        // GetButtonDown is already false.
        Assert.True(input.GetButton(PointerButton.Primary));
        Assert.Equal("ab", input.TypedText);

        input.ReportPointer(new Vector2(15, 7));
        host.Step();
        Assert.False(input.GetKeyDown(KeyCode.Delete));
        Assert.False(input.GetKey(KeyCode.Delete));
        Assert.False(input.GetButtonDown(PointerButton.Primary));
        Assert.True(input.GetButton(PointerButton.Primary));
        // The delta is the move since the previous frame: 15 − 10 = 5 and 7 − 10 = −3.
        Assert.Equal(new Vector2(5, -3), input.PointerDelta);
        Assert.Equal("", input.TypedText);
    }
}
