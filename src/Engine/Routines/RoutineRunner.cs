using System.Collections;
using Brelt.Engine.Timing;

namespace Brelt.Engine.Routines;

/// <summary>
/// Runs routines: the first step inside <see cref="Start"/>, later steps once per frame after the per-frame calls.
/// A nested routine (an <see cref="IEnumerator"/> yielded by a routine) runs inline to its end, and its parent
/// goes on in the step in which it ends. A routine that waits for another (a yielded <see cref="RoutineHandle"/>)
/// goes on in the same pass in which the other ends. An exception ends the routine and every routine waiting on it.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _active = new(64);
    private const int PooledAtStart = 32;
    private readonly Stack<Routine> _pool = new(PooledAtStart * 2);

    internal RoutineRunner(TimeState time)
    {
        Time = time;
        // Ended routines go back to the pool only at the end of a frame's pass, so a frame that ends one routine
        // and starts others needs more routine objects than are ever running at once; made up front, such a
        // frame in play allocates none.
        for (var i = 0; i < PooledAtStart; i++)
            _pool.Push(new Routine());
    }

    internal TimeState Time { get; }

    /// <summary>How many routines are running.</summary>
    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var r in _active)
                if (r.Running)
                    n++;
            return n;
        }
    }

    internal RoutineHandle Start(IEnumerator body, Behaviour host)
    {
        var r = _pool.Count > 0 ? _pool.Pop() : new Routine();
        r.Runner = this;
        r.Host = host;
        r.Version++;
        r.Running = true;
        r.Stack.Add(body);
        host.RoutineCount++;
        r.LinkToHost();
        _active.Add(r);
        var handle = new RoutineHandle(r);
        Step(r);
        return handle;
    }

    internal void Stop(Routine r) => End(r, failed: false);

    /// <summary>How many routines host-wide stops looked at (the scale tests count them).</summary>
    internal int StopLooks { get; private set; }

    /// <summary>Stops the host's routines in start order, also those that the ends start on it.</summary>
    internal void StopAllOf(Behaviour host)
    {
        // Ending a routine takes it out of its host's list, so the head moves on until the list is empty.
        while (host.FirstRoutine is { } r)
        {
            StopLooks++;
            End(r, failed: false);
        }
    }

    /// <summary>Resumes every routine whose wait is over, once each.</summary>
    internal void Advance()
    {
        var frame = Time.FrameCount;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _active[i];
            if (!r.Running || r.LastStepFrame == frame)
                continue;
            bool ready;
            try
            {
                ready = IsReady(r);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, r.Host);
                End(r, failed: true);
                continue;
            }
            if (ready)
                Step(r);
        }
        Compact();
    }

    private bool IsReady(Routine r) => r.Kind switch
    {
        Routine.WaitKind.Frame => true,
        Routine.WaitKind.Scaled => Time.ScaledTimeExact >= r.ResumeAt,
        Routine.WaitKind.Real => Time.RealTimeSinceStart >= r.ResumeAt,
        Routine.WaitKind.Condition => r.Condition!() == r.ConditionUntil,
        Routine.WaitKind.Awaitable => r.Awaited!.IsDone,
        _ => false, // waiting for another routine: resumed when that one ends
    };

    private void Step(Routine r)
    {
        r.LastStepFrame = Time.FrameCount;
        var version = r.Version;
        try
        {
            while (true)
            {
                var top = r.Stack[^1];
                var moved = top.MoveNext();
                if (!r.Running || r.Version != version)
                    return; // stopped from inside its own step
                if (!moved)
                {
                    r.Stack.RemoveAt(r.Stack.Count - 1);
                    (top as IRoutineBody)?.RoutineOver();
                    if (r.Stack.Count == 0)
                    {
                        End(r, failed: false);
                        return;
                    }
                    continue; // the parent goes on in this same step
                }
                if (Suspend(r, top.Current))
                    return;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, r.Host);
            if (r.Running && r.Version == version)
                End(r, failed: true);
        }
    }

    /// <summary>Sets up the wait for a yielded value; false when the routine can go on at once.</summary>
    private static bool Suspend(Routine r, object? yielded)
    {
        switch (yielded)
        {
            case null:
                r.WaitFrame();
                return true;
            case RoutineWait wait:
                return !wait.Begin(r);
            case IEnumerator nested:
                r.Stack.Add(nested);
                return false;
            case RoutineHandle handle:
                if (!handle.IsRunning)
                    return false;
                r.Kind = Routine.WaitKind.Routine;
                r.WaitingOn = handle.Routine;
                r.NextWaiter = handle.Routine!.FirstWaiter;
                handle.Routine.FirstWaiter = r;
                return true;
            case IAwaitable awaitable:
                if (awaitable.IsDone)
                    return false;
                r.Kind = Routine.WaitKind.Awaitable;
                r.Awaited = awaitable;
                return true;
            default:
                r.WaitFrame();
                return true;
        }
    }

    private void End(Routine r, bool failed)
    {
        if (!r.Running)
            return;
        r.Running = false;
        r.Host.RoutineCount--;
        r.UnlinkFromHost();
        // Each body leaves the stack before it is told, so none is stepped again once it may be reused.
        for (var i = r.Stack.Count - 1; i >= 0; i--)
        {
            var body = r.Stack[i] as IRoutineBody;
            r.Stack.RemoveAt(i);
            body?.RoutineOver();
        }
        r.Unlink();
        var waiter = r.FirstWaiter;
        r.FirstWaiter = null;
        // The list is detached now: a waiter stopped while it is walked stays in it and is skipped.
        for (var w = waiter; w is not null; w = w.NextWaiter)
            w.WaitingOn = null;
        while (waiter is not null)
        {
            var next = waiter.NextWaiter;
            waiter.NextWaiter = null;
            if (waiter.Running && waiter.Kind == Routine.WaitKind.Routine)
            {
                if (failed)
                    End(waiter, failed: true);
                else
                    Step(waiter);
            }
            waiter = next;
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var r = _active[read];
            if (r.Running)
            {
                _active[write++] = r;
                continue;
            }
            r.Reset();
            _pool.Push(r);
        }
        if (write < _active.Count)
            _active.RemoveRange(write, _active.Count - write);
    }
}
