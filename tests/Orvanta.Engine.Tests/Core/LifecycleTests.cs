/*
 * Checks the order and timing of component hooks, the clock values and the handling of exceptions
 * thrown by a component. Most tests attach a Probe, move the world on with Step and compare the
 * recorded "hook@frame" strings with an exact list. The frame number is the one current when the
 * hook ran, so hooks fired between steps carry the number of the last finished frame. Changes to
 * Enabled or SetActive therefore have to be placed between the right steps for the expected lists
 * to hold.
 */
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Start_runs_on_the_frame_after_creation_before_that_frames_update()
    {
        using var host = new HeadlessHost();
        host.Step(2);
        var probe = host.World.CreateObject("a").AddComponent<Probe>();
        // Awake and OnEnable run inside AddComponent, before any further step, which is why they
        // carry frame 2.
        Assert.Equal(new[] { "Awake@2", "OnEnable@2" }, probe.Calls);
        host.Step();
        Assert.Equal(new[] { "Awake@2", "OnEnable@2", "Start@3", "Update@3" }, probe.Calls);
    }

    [Fact]
    public void A_component_added_during_an_update_starts_and_updates_from_the_next_frame()
    {
        using var host = new HeadlessHost();
        Probe? added = null;
        var spawner = host.World.CreateObject("spawner").AddComponent<Probe>();
        // The ??= creates the late object on the first update only; the spawner also updates on
        // frame 2 and would otherwise add another.
        spawner.OnUpdate = p => added ??= p.World.CreateObject("late").AddComponent<Probe>();
        host.Step();
        Assert.Equal(new[] { "Awake@1", "OnEnable@1" }, added!.Calls);
        host.Step();
        Assert.Equal(new[] { "Awake@1", "OnEnable@1", "Start@2", "Update@2" }, added.Calls);
    }

    [Fact]
    public void Disabled_behaviours_and_hidden_objects_do_not_update_and_start_once_shown()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("a");
        // Hiding comes before AddComponent, so even Awake is held back and the record stays empty
        // for two frames.
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        host.Step(2);
        Assert.Empty(probe.Calls);

        obj.SetActive(true);
        probe.Enabled = false;
        host.Step();
        // Showing the object runs Awake and OnEnable at once, and disabling the probe runs
        // OnDisable. Frame 3 then passes without Start, because the behaviour is disabled.
        Assert.Equal(new[] { "Awake@2", "OnEnable@2", "OnDisable@2" }, probe.Calls);

        probe.Enabled = true;
        host.Step();
        // Start was still owed and comes on frame 4, the first frame that begins with the probe
        // enabled. Awake is not repeated.
        Assert.Equal(new[] { "Awake@2", "OnEnable@2", "OnDisable@2", "OnEnable@3", "Start@4", "Update@4" }, probe.Calls);
    }

    [Fact]
    public void Hiding_a_parent_disables_its_childrens_components_and_showing_it_enables_them()
    {
        using var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent");
        var child = host.World.CreateObject("child", parent.Transform);
        var probe = child.AddComponent<Probe>();
        host.Step();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own flag and stays true; only ActiveInHierarchy takes the
        // parent into account.
        Assert.True(child.ActiveSelf);
        host.Step();
        parent.SetActive(true);
        // Frame 2 passes while the parent is hidden and leaves no entry. OnEnable@2 comes from
        // SetActive itself, as no step follows it.
        Assert.Equal(new[] { "Awake@0", "OnEnable@0", "Start@1", "Update@1", "OnDisable@1", "OnEnable@2" }, probe.Calls);
    }

    [Fact]
    public void Fixed_updates_run_every_0_02_seconds_of_scaled_time()
    {
        using var host = new HeadlessHost();
        var counter = host.World.CreateObject("a").AddComponent<FixedCounter>();
        host.Step();
        // Drops whatever the first step counted, so only the second that follows is measured.
        counter.Count = 0;
        host.Advance(1.0);
        // One second at 0.02 s a step is 50 calls; one either way is allowed for where the span
        // begins and ends.
        Assert.InRange(counter.Count, 49, 51);
        Assert.Equal(0.02f, host.World.Time.FixedDeltaTime);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Count;
        protected override void FixedUpdate() => Count++;
    }

    [Fact]
    public void Time_reports_frame_count_delta_and_real_time_since_start()
    {
        using var host = new HeadlessHost();
        host.FrameDuration = 0.05;
        host.Step(4);
        var time = host.World.Time;
        Assert.Equal(4, time.FrameCount);
        Assert.Equal(0.05f, time.DeltaTime, 5);
        Assert.Equal(0.2, time.Time, 5);
        Assert.Equal(0.2, time.RealtimeSinceStartup, 5);
        // A scale of zero stops scaled time only: the delta becomes 0 while real time goes on from
        // 0.2 to 0.25.
        time.TimeScale = 0;
        host.Step();
        Assert.Equal(0f, time.DeltaTime);
        Assert.Equal(0.25, time.RealtimeSinceStartup, 5);
    }

    [Fact]
    public void An_exception_in_a_component_is_logged_and_the_frame_goes_on_when_not_rethrowing()
    {
        // With rethrowing switched off, the exception from one component must reach the log and
        // leave the other component's update intact.
        using var host = new HeadlessHost(rethrowComponentExceptions: false);
        var bad = host.World.CreateObject("bad").AddComponent<Probe>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = host.World.CreateObject("good").AddComponent<Probe>();
        host.Step();
        Assert.Contains("Update@1", good.Calls);
        Assert.True(host.Log.Contains("boom", LogLevel.Error));
    }
}
