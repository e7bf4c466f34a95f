using System.Collections;

namespace Brelt.Engine.Routines;

/// <summary>One running routine: a stack of enumerators (nested routines run inline) and what it waits for. Pooled.</summary>
internal sealed class Routine
{
    internal enum WaitKind
    {
        Frame,
        Scaled,
        Real,
        Condition,
        Awaitable,
        Routine,
    }

    public readonly List<IEnumerator> Stack = new(4);
    public RoutineRunner Runner = null!;
    public Behaviour Host = null!;
    public int Version;
    public bool Running;
    public int LastStepFrame = -1;
    public WaitKind Kind;
    public double ResumeAt;
    public Func<bool>? Condition;
    public bool ConditionUntil;
    public IAwaitable? Awaited;

    // Routines waiting for this one form a singly linked list; a waiter knows whose list it is in,
    // so that ending it early takes it out before its routine object is pooled and reused.
    public Routine? FirstWaiter;
    public Routine? NextWaiter;
    public Routine? WaitingOn;

    // The running routines of one host form a doubly linked list in start order, its head and tail on the host,
    // so stopping a host's routines never walks the routines of every other host.
    public Routine? PrevOfHost;
    public Routine? NextOfHost;

    /// <summary>Takes this routine out of the waiter list of the routine it waits for.</summary>
    public void Unlink()
    {
        var owner = WaitingOn;
        if (owner is null)
            return;
        WaitingOn = null;
        if (ReferenceEquals(owner.FirstWaiter, this))
        {
            owner.FirstWaiter = NextWaiter;
            NextWaiter = null;
            return;
        }
        for (var w = owner.FirstWaiter; w is not null; w = w.NextWaiter)
        {
            if (ReferenceEquals(w.NextWaiter, this))
            {
                w.NextWaiter = NextWaiter;
                NextWaiter = null;
                return;
            }
        }
    }

    public void LinkToHost()
    {
        var last = Host.LastRoutine;
        PrevOfHost = last;
        NextOfHost = null;
        if (last is null)
            Host.FirstRoutine = this;
        else
            last.NextOfHost = this;
        Host.LastRoutine = this;
    }

    public void UnlinkFromHost()
    {
        if (PrevOfHost is null)
            Host.FirstRoutine = NextOfHost;
        else
            PrevOfHost.NextOfHost = NextOfHost;
        if (NextOfHost is null)
            Host.LastRoutine = PrevOfHost;
        else
            NextOfHost.PrevOfHost = PrevOfHost;
        PrevOfHost = null;
        NextOfHost = null;
    }

    public void WaitFrame() => Kind = WaitKind.Frame;

    public void WaitScaled(float seconds)
    {
        Kind = WaitKind.Scaled;
        ResumeAt = Runner.Time.ScaledTimeExact + seconds;
    }

    public void WaitReal(float seconds)
    {
        Kind = WaitKind.Real;
        ResumeAt = Runner.Time.RealTimeSinceStart + seconds;
    }

    public void WaitCondition(Func<bool> condition, bool until)
    {
        Kind = WaitKind.Condition;
        Condition = condition;
        ConditionUntil = until;
    }

    public void Reset()
    {
        Stack.Clear();
        Host = null!;
        Condition = null;
        Awaited = null;
        FirstWaiter = null;
        NextWaiter = null;
        WaitingOn = null;
        PrevOfHost = null;
        NextOfHost = null;
        LastStepFrame = -1;
    }
}
