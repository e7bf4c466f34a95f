namespace Brelt.Engine.Tweening;

/// <summary>
/// Runs every tween of a host, once per frame after the routines (before animation and the late per-frame calls),
/// in creation order: when two tweens write the same value, the newer one's write is the one left standing.
/// A tween's time starts when it is created: the frame it is created in only reads its start value (when it has
/// no delay), and its first step of time comes in the next frame, also when a completion callback chains it.
/// Attached on first use by <see cref="Tweens"/>; tween objects are pooled, so steady frames allocate nothing.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<TweenCore> _active = new(64);
    private readonly Stack<TweenCore> _pool = new(64);

    /// <summary>Tweens running or paused (finished ones leave at the next update).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var c in _active)
                if (c.Alive)
                    n++;
            return n;
        }
    }

    /// <summary>The host's tween system, attached when it has none yet.</summary>
    public static TweenSystem For(EngineHost host) => host.GetSystem<TweenSystem>() ?? host.AddSystem(new TweenSystem());

    /// <summary>Ends every tween whose target is <paramref name="target"/>; returns how many were running.</summary>
    public int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = 0;
        // Completion callbacks may start new tweens of the same target: those are not part of this kill.
        var count = _active.Count;
        for (var i = 0; i < count && i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.Alive && ReferenceEquals(c.Target, target))
            {
                c.Kill(complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>Ends every tween of this host without completing it.</summary>
    public void KillEverything()
    {
        foreach (var c in _active)
            c.Kill(false);
    }

    internal TweenCore Rent(TweenKind kind, object target, EngineObject? owner, float duration)
    {
        var core = _pool.Count > 0 ? _pool.Pop() : new TweenCore();
        core.Reset(this, kind, target, owner, duration);
        _active.Add(core);
        return core;
    }

    protected internal override void OnAfterRoutines()
    {
        var time = Host.Time;
        var scaled = time.DeltaTime;
        var real = time.UnscaledDeltaTime;
        var frame = time.FrameCount;
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var core = _active[read];
            bool keep;
            try
            {
                keep = core.Advance(scaled, real, frame);
            }
            catch (Exception ex)
            {
                // A setter that throws (a UI target torn down under us) ends its tween, not the frame.
                Log.Exception(ex, core.Owner);
                core.Kill(false);
                keep = false;
            }
            if (keep)
            {
                _active[write++] = core;
            }
            else
            {
                core.Clear();
                _pool.Push(core);
            }
        }
        if (write < _active.Count)
            _active.RemoveRange(write, _active.Count - write);
    }

    protected internal override void OnShutdown()
    {
        foreach (var c in _active)
        {
            c.Kill(false);
            c.Clear();
        }
        _active.Clear();
        _pool.Clear();
    }
}
