/*
 * Runs iterators piece by piece across frames on behalf of the behaviours that own them. Start
 * runs a routine up to its first wait, Step stores that wait through SetWait, and Resume later
 * tests it with IsReady and calls Step again. Resume makes two kinds of pass over the same list,
 * one for ordinary waits and one for end-of-frame waits. Finished routines are first only marked
 * as done; _anyDone then tells Resume to remove them once its loop is over.
 */
using System.Collections;

namespace Orvanta.Engine;

/// <summary>A step-wise routine owned by a behaviour; it stops when the behaviour is disabled or destroyed.</summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, ScaledTime, RealTime, Until, While, EndOfFrame, Operation, OtherRoutine }

    /// <summary>
    /// The innermost iterator is on top; one that yielded a nested iterator waits below it until
    /// the nested one ends.
    /// </summary>
    internal readonly Stack<IEnumerator> Steps = new();
    internal WaitKind Kind;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal IAsyncOperation? Operation;
    internal Routine? Other;
    /// <summary>
    /// Together with SteppedAtEndOfFrame this records the frame and pass of the last step, which
    /// Resume uses to avoid stepping twice in one pass.
    /// </summary>
    internal int StepFrame;
    internal bool SteppedAtEndOfFrame;

    internal Routine(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop()
    {
        IsDone = true;
        Steps.Clear();
    }
}

/// <summary>Runs the routines of a world: resumes each on the frame its wait chooses.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    private bool _anyDone;

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator steps)
    {
        var routine = new Routine(owner);
        if (!owner.IsActiveAndEnabled)
        {
            _world.Log.Warning($"A routine cannot start on \"{owner.SceneObject.Name}\": its {owner.GetType().Name} is inactive.");
            // The caller gets a finished routine rather than null, so another routine that waits
            // on it can simply go on.
            routine.Stop();
            return routine;
        }
        routine.Steps.Push(steps);
        // Listed before its first step, so a StopAll made from inside that step finds it.
        _routines.Add(routine);
        Step(routine, atEndOfFrame: false);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        // Entries are marked and left in place, because a step can lead here while Resume is
        // walking the list by index.
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner == owner && !_routines[i].IsDone)
            {
                _routines[i].Stop();
                _anyDone = true;
            }
        }
    }

    /// <summary>Resumes the routines whose waits are over; with <paramref name="endOfFrame"/> only those waiting for the frame's end.</summary>
    internal void Resume(bool endOfFrame)
    {
        int frame = _world.Time.FrameCount;
        // Routines started during this pass land beyond this count; Start has already given them
        // their first step.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            if (!r.Owner.IsActiveAndEnabled) { r.Stop(); _anyDone = true; continue; }
            if (endOfFrame != (r.Kind == Routine.WaitKind.EndOfFrame)) continue;
            // A routine stepped in the normal pass of frame 7 that then waits for the frame's end
            // runs again in frame 7's end pass. If it yields the same wait there, it next runs in
            // frame 8.
            if (endOfFrame ? (r.StepFrame == frame && r.SteppedAtEndOfFrame) : r.StepFrame >= frame) continue;
            if (!IsReady(r)) continue;
            Step(r, endOfFrame);
        }
        if (_anyDone)
        {
            _anyDone = false;
            _routines.RemoveAll(static r => r.IsDone);
        }
    }

    private bool IsReady(Routine r)
    {
        switch (r.Kind)
        {
            case Routine.WaitKind.ScaledTime: return _world.Time.Time >= r.ResumeAt;
            case Routine.WaitKind.RealTime: return _world.Time.RealtimeSinceStartup >= r.ResumeAt;
            case Routine.WaitKind.Until: return Evaluate(r, expected: true);
            case Routine.WaitKind.While: return Evaluate(r, expected: false);
            case Routine.WaitKind.Operation: return r.Operation!.IsDone;
            case Routine.WaitKind.OtherRoutine: return r.Other!.IsDone;
            // NextFrame and EndOfFrame need no test, since Resume has already matched the frame
            // and the pass.
            default: return true;
        }
    }

    private bool Evaluate(Routine r, bool expected)
    {
        // A condition that throws ends its routine, unless RethrowComponentExceptions makes the
        // filter let the exception through.
        try { return r.Condition!() == expected; }
        catch (Exception e) when (!_world.RethrowComponentExceptions)
        {
            _world.Log.Exception(e, $"A routine's wait condition on \"{r.Owner.SceneObject.Name}\"");
            r.Stop();
            _anyDone = true;
            return false;
        }
    }

    private void Step(Routine r, bool atEndOfFrame)
    {
        r.StepFrame = _world.Time.FrameCount;
        r.SteppedAtEndOfFrame = atEndOfFrame;
        while (!r.IsDone && r.Steps.Count > 0)
        {
            var top = r.Steps.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) when (!_world.RethrowComponentExceptions)
            {
                _world.Log.Exception(e, $"A routine of {r.Owner.GetType().Name} on \"{r.Owner.SceneObject.Name}\"");
                r.Stop();
                break;
            }
            // The iterator may have stopped its own routine, which empties the stack, so a Pop
            // here would throw.
            if (r.IsDone) break;
            if (!moved)
            {
                r.Steps.Pop();
                continue;
            }
            // A nested iterator starts in the same frame, and when it ends the outer one continues
            // without losing a frame.
            if (top.Current is IEnumerator nested)
            {
                r.Steps.Push(nested);
                continue;
            }
            SetWait(r, top.Current);
            return;
        }
        if (!r.IsDone) r.Stop();
        _anyDone = true;
    }

    private void SetWait(Routine r, object? wait)
    {
        r.Condition = null;
        r.Operation = null;
        r.Other = null;
        switch (wait)
        {
            // At time 10 a wait of 0.5 gives 10.5, and the first frame at or past that resumes. A
            // wait of 0 still lasts until the next frame.
            case WaitForSeconds w: r.Kind = Routine.WaitKind.ScaledTime; r.ResumeAt = _world.Time.Time + w.Seconds; break;
            case WaitForSecondsRealtime w: r.Kind = Routine.WaitKind.RealTime; r.ResumeAt = _world.Time.RealtimeSinceStartup + w.Seconds; break;
            case WaitUntil w: r.Kind = Routine.WaitKind.Until; r.Condition = w.Condition; break;
            case WaitWhile w: r.Kind = Routine.WaitKind.While; r.Condition = w.Condition; break;
            case WaitForEndOfFrame: r.Kind = Routine.WaitKind.EndOfFrame; break;
            case IAsyncOperation op: r.Kind = Routine.WaitKind.Operation; r.Operation = op; break;
            case Routine other: r.Kind = Routine.WaitKind.OtherRoutine; r.Other = other; break;
            // A yielded null, or any object not matched above, waits one frame.
            default: r.Kind = Routine.WaitKind.NextFrame; break;
        }
    }
}
