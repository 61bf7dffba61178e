/*
 * Measures whole headless frames with ten boxes selected, once with the move handles and once with
 * all of them. Each type gets a fresh host, on which Editor builds the camera, gizmo and boxes;
 * Screen then turns world points into pointer positions. The hover figure must come before the
 * button press, since the press starts the drag that the second figure measures.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Gizmo;

namespace Orvanta.Bench;

/// <summary>The gizmo's per-frame work with ten selected objects: picking, building and drawing the handles, and a drag.</summary>
public sealed class GizmoBenchmark : IBenchmark
{
    public string Name => "gizmo";

    public void Run()
    {
        foreach (var type in new[] { TransformType.Move, TransformType.All })
        {
            using var host = new HeadlessHost();
            var gizmo = Editor(host, type, out var camera);
            host.Input.ReportPointer(Screen(camera, new Vector3(1.5f, 0, 10)));
            Measure.Print($"frame with 10 selected, {type} handles, pointer on a handle", Measure.Repeat(120, 2000, () => host.Step()));

            host.Input.ReportButton(PointerButton.Primary, true);
            host.Step();
            int frame = 0;
            var drag = Measure.Repeat(120, 2000, () =>
            {
                // The target moves from x = 1.5 to 2.49 in steps of 0.01, then jumps back every
                // 100 frames, so the pointer keeps moving without drifting away.
                host.Input.ReportPointer(Screen(camera, new Vector3(1.5f + (frame++ % 100) * 0.01f, 0, 10)));
                host.Step();
            });
            Measure.Print($"frame of a {type} drag of 10 objects", drag);
            host.Input.ReportButton(PointerButton.Primary, false);
            host.Step();
            // The release needs the step above to be processed; a gizmo still transforming after
            // it stops the benchmark.
            if (gizmo.isTransforming) throw new InvalidOperationException("The drag did not end.");
        }
    }

    private static TransformGizmo Editor(HeadlessHost host, TransformType type, out Camera camera)
    {
        var world = host.World;
        var editor = world.CreateObject("Main Camera");
        camera = editor.AddComponent<Camera>();
        var gizmo = editor.AddComponent<TransformGizmo>();
        gizmo.transformType = type;
        gizmo.space = TransformSpace.Local;
        host.Step();
        for (int i = 0; i < 10; i++)
        {
            var box = world.CreateObject("Box" + i);
            // The boxes run from (0, 0, 10) to (0.9, 0, 19), so no two share a position.
            box.Transform.Position = new Vector3(i * 0.1f, 0, 10 + i);
            box.AddComponent<BoxCollider>();
            box.AddComponent<MeshRenderer>();
            gizmo.AddTarget(box.Transform);
        }
        host.Step();
        return gizmo;
    }

    /// <summary>
    /// Projects through the camera and drops the depth, as a pointer has only two coordinates.
    /// </summary>
    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
