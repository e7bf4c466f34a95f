using System.Reactive.Linq;

namespace Brelt.Engine.Timers;

/// <summary>Shorthands for one-shot timers on the frame loop.</summary>
public static class FrameTimers
{
    /// <summary>
    /// Calls <paramref name="action"/> once, <paramref name="seconds"/> of real time from now (independent of the
    /// time scale), on the main thread. Dispose the result to cancel it; add it to a <c>CompositeDisposable</c> to
    /// cancel it with others.
    /// </summary>
    public static IDisposable AfterRealSeconds(double seconds, Action action) => After(FrameScheduler.RealTime, seconds, action);

    /// <summary>As <see cref="AfterRealSeconds"/>, in scaled game time.</summary>
    public static IDisposable AfterSeconds(double seconds, Action action) => After(FrameScheduler.ScaledTime, seconds, action);

    private static IDisposable After(FrameScheduler scheduler, double seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (double.IsNaN(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "The delay must be a number.");
        var delay = TimeSpan.FromSeconds(Math.Max(0d, Math.Min(seconds, TimeSpan.MaxValue.TotalSeconds / 2)));
        return Observable.Timer(delay, scheduler).Subscribe(_ => action());
    }
}
