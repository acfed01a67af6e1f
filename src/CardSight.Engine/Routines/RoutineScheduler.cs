/*
 * Drives routines by stepping their enumerators. Start and the three Resume methods all lead to
 * Advance, which calls MoveNext on the innermost enumerator until the routine finishes or Suspend
 * files it in the list that matches its wait. Stopping marks a routine done without unlisting it;
 * ResumeList drops the entry on its next pass. Lists and buffer are shared without locks, so calls
 * belong on one thread, and one Resume call must end before another begins.
 */
using System.Collections;

namespace CardSight.Engine;

/// <summary>
/// Runs routines for one host. A routine runs to its first suspension when started; afterwards it is
/// resumed at the point of the frame its suspension names (design: step 3 for fixed steps, step 5 for
/// frames, times, conditions and finished work, step 8 for the end of the frame), never in the frame
/// it suspended in, except for the end of the frame and nested routines.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly EngineHost host;
    private readonly List<Routine> waiting = new(64);
    private readonly List<Routine> endOfFrame = new(8);
    private readonly List<Routine> fixedStep = new(8);
    private Routine[] buffer = new Routine[64];

    internal RoutineScheduler(EngineHost host) => this.host = host;

    public int RunningCount => waiting.Count + endOfFrame.Count + fixedStep.Count;

    internal Routine Start(IEnumerator enumerator, Behaviour owner)
    {
        var r = new Routine(enumerator, owner);
        // The first stretch runs inside this call, so the returned handle may already be done and
        // in no list.
        Advance(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        StopIn(waiting, owner, null);
        StopIn(endOfFrame, owner, null);
        StopIn(fixedStep, owner, null);
    }

    internal void StopByEnumerator(Behaviour owner, IEnumerator enumerator)
    {
        StopIn(waiting, owner, enumerator);
        StopIn(endOfFrame, owner, enumerator);
        StopIn(fixedStep, owner, enumerator);
    }

    private static void StopIn(List<Routine> list, Behaviour owner, IEnumerator? e)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // Root is compared, so passing a nested enumerator matches nothing; a null enumerator
            // matches by owner alone.
            if (r.Owner == owner && (e == null || ReferenceEquals(r.Root, e))) r.Stop();
        }
    }

    internal void ResumeFrame() => ResumeList(waiting, static (s, r) => s.Ready(r));

    internal void ResumeEndOfFrame() => ResumeList(endOfFrame, static (_, _) => true);

    internal void ResumeFixedStep() => ResumeList(fixedStep, static (_, _) => true);

    private void ResumeList(List<Routine> list, Func<RoutineScheduler, Routine, bool> ready)
    {
        var n = list.Count;
        if (n == 0) return;
        // Grows at least twofold: 65 routines against 64 slots give 128, while 200 give 200.
        if (buffer.Length < n) buffer = new Routine[Math.Max(n, buffer.Length * 2)];
        list.CopyTo(buffer);
        // Emptied before anything runs, because Advance may add to this list; a routine that
        // suspends here again waits for the next pass instead of being visited twice.
        list.Clear();
        for (var i = 0; i < n; i++)
        {
            var r = buffer[i];
            // Clears the slot so the buffer does not keep a finished routine alive.
            buffer[i] = null!;
            if (r.IsDone) continue;
            if (ready(this, r)) Advance(r);
            else list.Add(r);
        }
    }

    private bool Ready(Routine r)
    {
        var time = host.Time;
        // A routine suspended in frame 10 qualifies from frame 11 on, even after a zero-second
        // wait or for a task already completed.
        if (r.SuspendedFrame >= time.FrameCount) return false;
        switch (r.Kind)
        {
            case Routine.WaitKind.NextFrame:
                return true;
            case Routine.WaitKind.ScaledTime:
                // The margin absorbs rounding: with ResumeAt 2.5, a time of 2.4999995 already
                // passes.
                return time.TimeAsDouble >= r.ResumeAt - 1e-6;
            case Routine.WaitKind.RealTime:
                return time.UnscaledTimeAsDouble >= r.ResumeAt - 1e-6;
            case Routine.WaitKind.Condition:
                try { return !((YieldCondition)r.Awaited!).KeepWaiting; }
                catch (Exception e)
                {
                    Log.Exception(e, $"routine condition on {r.Owner.Name}");
                    // ResumeList still puts the stopped routine back, then discards it on the next
                    // pass.
                    r.Stop();
                    return false;
                }
            case Routine.WaitKind.Operation:
                return ((AsyncOperation)r.Awaited!).IsDone;
            case Routine.WaitKind.Task:
                // Faulted and cancelled tasks count as completed too, so the routine continues and
                // has to inspect the task itself.
                return ((Task)r.Awaited!).IsCompleted;
            case Routine.WaitKind.Routine:
                return ((Routine)r.Awaited!).IsDone;
            default:
                return true;
        }
    }

    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            // Tested before each step, so a routine whose owner was destroyed while it waited runs
            // no further code.
            if (r.Owner.IsDestroyed)
            {
                r.Finish();
                return;
            }
            var top = r.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"routine on {r.Owner.Name}");
                r.Finish();
                return;
            }
            // The step may have stopped its own routine through the handle, which empties Frames;
            // Pop or Suspend must not follow.
            if (r.IsDone) return;
            if (!moved)
            {
                // The parent enumerator resumes in this same call, so the end of a nested one
                // costs no extra frame.
                r.Frames.Pop();
                if (r.Frames.Count == 0)
                {
                    r.Finish();
                    return;
                }
                continue;
            }
            if (Suspend(r, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it continues at once (a nested enumerator).</summary>
    private bool Suspend(Routine r, object? current)
    {
        var time = host.Time;
        r.SuspendedFrame = time.FrameCount;
        r.Awaited = null;
        // The first matching case wins, so a YieldCondition that also implements IEnumerator is
        // polled, not stepped.
        switch (current)
        {
            case null:
                r.Kind = Routine.WaitKind.NextFrame;
                break;
            case WaitForSeconds s:
                r.Kind = Routine.WaitKind.ScaledTime;
                r.ResumeAt = time.TimeAsDouble + s.Seconds;
                break;
            case WaitForSecondsRealtime s:
                r.Kind = Routine.WaitKind.RealTime;
                r.ResumeAt = time.UnscaledTimeAsDouble + s.Seconds;
                break;
            case WaitForEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                endOfFrame.Add(r);
                return true;
            case WaitForFixedUpdate:
                r.Kind = Routine.WaitKind.FixedStep;
                fixedStep.Add(r);
                return true;
            case YieldCondition c:
                r.Kind = Routine.WaitKind.Condition;
                r.Awaited = c;
                break;
            case AsyncOperation op:
                r.Kind = Routine.WaitKind.Operation;
                r.Awaited = op;
                break;
            case Task t:
                r.Kind = Routine.WaitKind.Task;
                r.Awaited = t;
                break;
            case Routine other:
                r.Kind = Routine.WaitKind.Routine;
                r.Awaited = other;
                break;
            case IEnumerator nested:
                r.Frames.Push(nested);
                return false;
            default:
                // Any other yielded object, such as a number, waits one frame just as null does.
                r.Kind = Routine.WaitKind.NextFrame;
                break;
        }
        waiting.Add(r);
        return true;
    }
}
