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

    public void AdvanceTimed(double scaledNow)
    {
        for (var i = _timed.Count - 1; i >= 0; i--)
        {
            var (target, due) = _timed[i];
            if (!target.IsAlive)
            {
                _timed.RemoveAt(i);
                continue;
            }
            if (scaledNow < due)
                continue;
            _timed.RemoveAt(i);
            Schedule(target);
        }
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
