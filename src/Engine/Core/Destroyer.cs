namespace Brelt.Engine;

/// <summary>Deferred destruction: objects scheduled during a frame are destroyed at its end; timed ones after scaled seconds.</summary>
internal sealed class Destroyer
{
    private readonly List<EngineObject> _pending = new();
    private readonly List<EngineObject> _batch = new();
    private readonly List<(EngineObject Target, double DueAt)> _timed = new();

    public void Schedule(EngineObject obj)
    {
        if (obj.DestroyPending || obj.DestroyedFlag)
            return;
        obj.DestroyPending = true;
        _pending.Add(obj);
    }

    public void ScheduleTimed(EngineObject obj, float seconds) =>
        _timed.Add((obj, EngineHost.Current.Time.ScaledTimeExact + seconds));

    /// <summary>Schedules the timed destructions that are due, in the order they were asked for, in one pass.</summary>
    public void AdvanceTimed(double scaledNow)
    {
        var write = 0;
        for (var read = 0; read < _timed.Count; read++)
        {
            var entry = _timed[read];
            if (!entry.Target.IsAlive)
                continue;
            if (scaledNow < entry.DueAt)
            {
                _timed[write++] = entry;
                continue;
            }
            Schedule(entry.Target);
        }
        _timed.RemoveRange(write, _timed.Count - write);
    }

    /// <summary>Makes every pending destruction take effect, including those scheduled by destroyed calls.</summary>
    public void Flush()
    {
        while (_pending.Count > 0)
        {
            _batch.AddRange(_pending);
            _pending.Clear();
            foreach (var obj in _batch)
            {
                obj.DestroyPending = false;
                try
                {
                    obj.DestroyNow();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, obj);
                }
            }
            _batch.Clear();
        }
    }
}
