using Brelt.Engine.Animation;

namespace Brelt.Engine.Tweening;

/// <summary>
/// A reference to one tween. The default handle is empty. Once the tween has finished or was killed the handle
/// goes stale: <see cref="IsActive"/> is false and every call on it does nothing, even after the engine reuses
/// the tween's storage. Settings (<see cref="SetEase(Ease)"/>, <see cref="SetDelay"/>, ...) are meant to be chained
/// right after creation; they take effect from the next tween update.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal TweenHandle(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    /// <summary>The empty handle.</summary>
    public static TweenHandle None => default;

    /// <summary>True while the tween runs or is paused; false for the empty handle and once it ended.</summary>
    public bool IsActive => _core is not null && _core.Version == _version && _core.Alive;

    /// <summary>True while the tween is paused.</summary>
    public bool IsPaused => IsActive && _core!.Paused;

    /// <summary>Loops completed so far.</summary>
    public int CompletedLoops => IsActive ? _core!.LoopsDone : 0;

    private TweenCore? Live => IsActive ? _core : null;

    /// <summary>Chooses an easing kind (instead of <see cref="Easing.Default"/>); clears an easing curve.</summary>
    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } c)
        {
            c.Ease = ease;
            c.Curve = null;
        }
        return this;
    }

    /// <summary>Eases by a keyed curve, read from time 0 to its last key's time (0 to 1 for a curve ending at 0).</summary>
    public TweenHandle SetEase(Curve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Live is { } c)
            c.Curve = curve;
        return this;
    }

    /// <summary>Waits this many seconds (on the tween's clock) before starting; the start value is read when it starts.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } c && !c.Started)
            c.DelayLeft = float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
        return this;
    }

    /// <summary>
    /// Plays <paramref name="count"/> loops in all (1 is the default: no repeat); -1 loops without end, so the
    /// completion callback never runs. A tween of duration 0 completes at once whatever its loops.
    /// </summary>
    public TweenHandle SetLoops(int count, LoopKind kind = LoopKind.Restart)
    {
        if (count == 0 || count < -1)
            throw new ArgumentOutOfRangeException(nameof(count), count, "Loops are 1 or more, or -1 for endless.");
        if (Live is { } c)
        {
            c.Loops = count;
            c.LoopKind = kind;
        }
        return this;
    }

    /// <summary>Chooses scaled game time (default) or real time, independent of the time scale.</summary>
    public TweenHandle SetClock(TweenClock clock)
    {
        if (Live is { } c)
            c.Clock = clock;
        return this;
    }

    /// <summary>
    /// Sets the action run once the last loop has ended (replacing an earlier one). It does not run when the
    /// tween is killed without completing, nor when its target is destroyed.
    /// </summary>
    public TweenHandle OnComplete(Action? action)
    {
        if (Live is { } c)
            c.Completed = action;
        return this;
    }

    /// <summary>Holds the tween where it is; time does not count until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        if (Live is { } c)
            c.Paused = true;
    }

    /// <summary>Continues a paused tween from where it was paused.</summary>
    public void Resume()
    {
        if (Live is { } c)
            c.Paused = false;
    }

    /// <summary>
    /// Ends the tween. Without <paramref name="complete"/> the value stays where it is and nothing is called;
    /// with it the value jumps to its end and the completion callback runs. An empty or ended handle does nothing.
    /// </summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    /// <summary>
    /// Jumps to <paramref name="seconds"/> of play (loops included, any remaining delay skipped) and writes the value
    /// there now; at or past the end of the last loop the tween completes. Play goes on from there.
    /// </summary>
    public void Seek(float seconds) => Live?.Seek(seconds);

    /// <summary>Same as <c>Kill(true)</c>.</summary>
    public void Complete() => Kill(true);

    public bool Equals(TweenHandle other) => ReferenceEquals(_core, other._core) && _version == other._version;

    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(_core, _version);

    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);

    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
