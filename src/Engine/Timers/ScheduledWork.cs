namespace Brelt.Engine.Timers;

/// <summary>One piece of work waiting in a <see cref="TimerQueue"/>; disposing it cancels it.</summary>
internal sealed class ScheduledWork : IDisposable
{
    private readonly TimerQueue _queue;
    private readonly Func<IDisposable> _run;
    private IDisposable? _inner;
    private bool _cancelled;

    internal ScheduledWork(TimerQueue queue, double due, long order, Func<IDisposable> run)
    {
        _queue = queue;
        Due = due;
        Order = order;
        _run = run;
    }

    internal double Due { get; }

    /// <summary>Breaks ties between equal due times: earlier scheduled runs first.</summary>
    internal long Order { get; }

    internal bool IsCancelled => Volatile.Read(ref _cancelled);

    internal void Run()
    {
        if (IsCancelled)
            return;
        var inner = _run();
        // Work that schedules more (recursive schedules) hands back what cancels that; keep it for Dispose.
        if (IsCancelled)
            inner.Dispose();
        else
            _inner = inner;
    }

    public void Dispose()
    {
        if (IsCancelled)
            return;
        Volatile.Write(ref _cancelled, true);
        _queue.Remove(this);
        _inner?.Dispose();
        _inner = null;
    }
}
