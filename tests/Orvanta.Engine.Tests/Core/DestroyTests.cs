/*
 * Checks that Destroy is deferred: the target stays usable until the frame ends and afterwards
 * counts as none. The tests call Destroy from inside an update or between steps, then compare the
 * state before and after Step. Probe components record their calls with the frame number, which
 * shows when teardown ran. IsAlive and OrNone are the checks used on references that C# itself
 * still holds as non-null.
 */
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.Core;

public class DestroyTests
{
    [Fact]
    public void A_destroyed_object_lasts_until_the_end_of_the_frame_and_then_counts_as_none()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("doomed");
        var child = host.World.CreateObject("child", obj.Transform);
        var probe = child.AddComponent<Probe>();
        SceneObject oldReference = obj;
        bool aliveDuringFrame = false;
        var killer = host.World.CreateObject("killer").AddComponent<Probe>();
        killer.OnUpdate = p =>
        {
            // Step(2) runs this twice. On frame 2 the object is gone, and without this return
            // aliveDuringFrame would be overwritten with false.
            if (!obj.IsAlive()) return;
            p.World.Destroy(obj);
            aliveDuringFrame = obj.IsAlive() && p.World.Find("doomed") is not null;
        };
        host.Step(2);

        Assert.True(aliveDuringFrame);
        Assert.False(oldReference.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.Null(host.World.Find("doomed"));
        Assert.Null(host.World.Find("child"));
        // The child goes down with its parent but keeps its Update@1, because teardown waits for
        // the end of frame 1; frame 2 adds nothing.
        Assert.Equal(new[] { "Awake@0", "OnEnable@0", "Start@1", "Update@1", "OnDisable@1", "OnDestroy@1" }, probe.Calls);
        Assert.DoesNotContain(host.World.Screens.ActiveScreen.Roots, r => r == oldReference);
    }

    [Fact]
    public void Destroying_one_component_keeps_the_object_and_its_other_components()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("a");
        var probe = obj.AddComponent<Probe>();
        var collider = obj.AddComponent<BoxCollider>();
        host.World.Destroy(probe);
        // The component can still be looked up here, since no frame has ended since the Destroy
        // call.
        Assert.Same(probe, obj.GetComponent<Probe>());
        host.Step();
        Assert.Null(obj.GetComponent<Probe>());
        Assert.False(probe.IsAlive());
        Assert.True(obj.IsAlive());
        Assert.Same(collider, obj.GetComponent<BoxCollider>());
        host.Step();
        // The second step adds no entries, so OnDisable and OnDestroy ran once and updates
        // stopped.
        Assert.Equal(new[] { "Awake@0", "OnEnable@0", "Start@1", "Update@1", "OnDisable@1", "OnDestroy@1" }, probe.Calls);
    }

    [Fact]
    public void Null_and_destroyed_objects_both_count_as_none()
    {
        using var host = new HeadlessHost();
        SceneObject? none = null;
        Assert.False(none.IsAlive());
        var obj = host.World.CreateObject("a");
        Assert.Same(obj, obj.OrNone());
        host.World.Destroy(obj);
        // A second Destroy in the same frame, and the later one on an object already gone, must
        // both pass without throwing.
        host.World.Destroy(obj);
        host.Step();
        Assert.Null(obj.OrNone());
        host.World.Destroy(obj);
        host.Step();
    }
}
