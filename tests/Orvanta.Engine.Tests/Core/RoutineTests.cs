/*
 * Checks how routines wait, resume, nest and stop. A routine runs at once up to its first yield,
 * and the yielded object decides the frame on which it goes on. Setup gives a host that has
 * finished frame 1 and a Runner, whose Marks list records "text@frame". The tests start iterators
 * on it, step the host and compare the marks. The exact frame numbers depend on that first step
 * and on where each StartRoutine call stands among the steps.
 */
using System.Collections;
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Marks = new();
        public void Mark(string what) => Marks.Add($"{what}@{World.Time.FrameCount}");
    }

    /// <summary>
    /// The caller takes over the host and has to dispose of it, which is why the tests begin with
    /// "using var _ = host".
    /// </summary>
    private static (HeadlessHost host, Runner runner) Setup()
    {
        var host = new HeadlessHost();
        var runner = host.World.CreateObject("runner").AddComponent<Runner>();
        host.Step();
        return (host, runner);
    }

    /// <summary>
    /// The wait is typed as object so that null, the wait classes, an operation and a condition can
    /// all go through the same iterator.
    /// </summary>
    private static IEnumerator Waits(Runner r, object wait)
    {
        r.Mark("before");
        yield return wait;
        r.Mark("after");
    }

    [Fact]
    public void Next_frame_and_end_of_frame_waits()
    {
        var (host, r) = Setup();
        using var _ = host;
        r.StartRoutine(Waits(r, null!));
        host.Step(2);
        Assert.Equal(new[] { "before@1", "after@2" }, r.Marks);

        r.Marks.Clear();
        var probe = host.World.CreateObject("p").AddComponent<Probe>();
        // The check on Marks starts the routine on frame 4 only. Both marks carry frame 4, as an
        // end-of-frame wait resumes within the frame that started it.
        probe.OnUpdate = _ => { if (r.Marks.Count == 0) r.StartRoutine(Waits(r, WaitForEndOfFrame.Instance)); };
        host.Step(2);
        Assert.Equal(new[] { "before@4", "after@4" }, r.Marks);
    }

    [Fact]
    public void Scaled_time_waits_follow_the_time_scale_and_real_time_waits_do_not()
    {
        var (host, r) = Setup();
        using var _ = host;
        host.FrameDuration = 0.1;
        host.World.Time.TimeScale = 0.5f;
        r.StartRoutine(Waits(r, new WaitForSeconds(0.25f)));
        var real = host.World.CreateObject("real").AddComponent<Runner>();
        host.Step();
        // Started one step later than the scaled wait, on frame 2. Three frames of 0.1 s are
        // needed to cover 0.25 s, whatever the time scale.
        real.StartRoutine(Waits(real, new WaitForSecondsRealtime(0.25f)));
        host.Step(6);
        // Scaled: 0.05 s a frame, started at frame 1 → due when 0.25 s more have passed, at frame 6.
        Assert.Equal(new[] { "before@1", "after@6" }, r.Marks);
        // Real time: started at frame 2 (0.1 s after frame 1) → 0.25 s later is frame 5.
        Assert.Equal(new[] { "before@2", "after@5" }, real.Marks);
    }

    [Fact]
    public void Condition_and_operation_waits_resume_on_the_first_frame_they_hold()
    {
        var (host, r) = Setup();
        using var _ = host;
        bool flag = false;
        var op = new FakeOperation();
        r.StartRoutine(Waits(r, new WaitUntil(() => flag)));
        var other = host.World.CreateObject("o").AddComponent<Runner>();
        other.StartRoutine(Waits(other, op));
        host.Step(3);
        // Set between frames 4 and 5, so both waits first find their condition met on frame 5.
        flag = true;
        op.IsDone = true;
        host.Step();
        Assert.Equal(new[] { "before@1", "after@5" }, r.Marks);
        Assert.Equal(new[] { "before@1", "after@5" }, other.Marks);
    }

    private sealed class FakeOperation : IAsyncOperation
    {
        public bool IsDone { get; set; }
        public float Progress => IsDone ? 1 : 0;
    }

    private static IEnumerator Forever(Runner r)
    {
        while (true)
        {
            r.Mark("tick");
            yield return null;
        }
    }

    [Fact]
    public void A_routine_stops_when_its_component_is_disabled_or_destroyed()
    {
        var (host, r) = Setup();
        using var _ = host;
        r.StartRoutine(Forever(r));
        host.Step(2);
        r.Enabled = false;
        host.Step(2);
        // Enabling the component again does not revive the routine: frame 6 leaves no tick, so it
        // would have to be started anew.
        r.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "tick@1", "tick@2", "tick@3" }, r.Marks);

        var doomed = host.World.CreateObject("doomed").AddComponent<Runner>();
        var routine = doomed.StartRoutine(Forever(doomed));
        // Called between frames 6 and 7, so it takes effect at the end of frame 7, after one more
        // tick.
        host.World.Destroy(doomed.SceneObject);
        host.Step(2);
        Assert.True(routine.IsDone);
        // It still runs on the frame of the destroy call, then never again.
        Assert.Equal(new[] { "tick@6", "tick@7" }, doomed.Marks);
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent()
    {
        var (host, r) = Setup();
        using var _ = host;
        IEnumerator Inner() { r.Mark("inner"); yield return null; r.Mark("inner-done"); }
        // Yielding an iterator runs it as a child. Inner starts in the same frame, and when it
        // ends on frame 2 Outer goes on in that frame without losing another.
        IEnumerator Outer() { yield return Inner(); r.Mark("outer-done"); }
        r.StartRoutine(Outer());
        host.Step(2);
        Assert.Equal(new[] { "inner@1", "inner-done@2", "outer-done@2" }, r.Marks);
    }
}
