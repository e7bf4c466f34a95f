namespace Brelt.Engine.Timers;

/// <summary>
/// Work waiting for a clock to reach its due time, kept sorted with the earliest last so taking it is cheap.
/// Locked because an <c>IScheduler</c> may be handed work from any thread; the work itself runs on the frame loop.
/// </summary>
internal sealed class TimerQueue
{
    private readonly object _gate = new();
    private readonly List<ScheduledWork> _items = new();
    private readonly List<ScheduledWork> _ready = new();
    private long _order;

    internal int Count
    {
        get
        {
            lock (_gate)
                return _items.Count;
        }
    }

    internal ScheduledWork Add(double due, Func<IDisposable> run)
    {
        lock (_gate)
        {
            var work = new ScheduledWork(this, due, _order++, run);
            // Descending by (due, order): find the first slot whose item is due no later than the new one.
            int lo = 0, hi = _items.Count;
            while (lo < hi)
            {
                var mid = (lo + hi) >> 1;
                if (_items[mid].Due > due)
                    lo = mid + 1;
                else
                    hi = mid;
            }
            _items.Insert(lo, work);
            return work;
        }
    }

    internal void Remove(ScheduledWork work)
    {
        lock (_gate)
            _items.Remove(work);
    }

    internal void Clear()
    {
        lock (_gate)
            _items.Clear();
    }

    /// <summary>
    /// Runs, in due order, the work due by <paramref name="now"/>. Work scheduled while this runs waits for the
    /// next frame, even when already due, so work that schedules itself cannot hold the frame forever.
    /// </summary>
    internal void RunDue(double now)
    {
        lock (_gate)
        {
            for (var i = _items.Count - 1; i >= 0 && _items[i].Due <= now; i--)
            {
                _ready.Add(_items[i]);
                _items.RemoveAt(i);
            }
        }
        if (_ready.Count == 0)
            return;
        try
        {
            foreach (var work in _ready)
            {
                try
                {
                    work.Run();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                }
            }
        }
        finally
        {
            _ready.Clear();
        }
    }
}
