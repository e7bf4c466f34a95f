using System.Reactive.Concurrency;
using System.Reactive.Disposables;

namespace Brelt.Engine.Timers;

/// <summary>
/// A reactive scheduler that runs its work on the engine's frame loop, on the main thread, in the tween-and-timer
/// phase of the first frame whose clock has reached the due time. Use it with the reactive operators, for example
/// <c>Observable.Timer(TimeSpan.FromSeconds(2), FrameScheduler.RealTime).Subscribe(...)</c>, and collect the
/// subscriptions in a <c>CompositeDisposable</c> to cancel them together. Work goes to the running host; work
/// still pending when that host shuts down never runs.
/// </summary>
public sealed class FrameScheduler : IScheduler, IServiceProvider, IStopwatchProvider
{
    private static readonly DateTimeOffset Epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly bool _real;

    private FrameScheduler(bool real)
    {
        _real = real;
    }

    /// <summary>Real time: independent of the time scale (the host's real clock; simulated in headless runs).</summary>
    public static FrameScheduler RealTime { get; } = new(true);

    /// <summary>Scaled game time: slows with the time scale and waits forever at 0.</summary>
    public static FrameScheduler ScaledTime { get; } = new(false);

    /// <summary>A fixed epoch plus this scheduler's clock since the host started.</summary>
    public DateTimeOffset Now => Epoch + TimeSpan.FromSeconds(Seconds(EngineHost.Current));

    /// <summary>Runs the work in the next timer phase (this frame's, if it has not run yet).</summary>
    public IDisposable Schedule<TState>(TState state, Func<IScheduler, TState, IDisposable> action) =>
        Schedule(state, TimeSpan.Zero, action);

    public IDisposable Schedule<TState>(TState state, TimeSpan dueTime, Func<IScheduler, TState, IDisposable> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var host = EngineHost.Current;
        var delay = dueTime > TimeSpan.Zero ? dueTime.TotalSeconds : 0d;
        return Queue(host).Add(Seconds(host) + delay, () => action(this, state) ?? Disposable.Empty);
    }

    public IDisposable Schedule<TState>(TState state, DateTimeOffset dueTime, Func<IScheduler, TState, IDisposable> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var host = EngineHost.Current;
        return Queue(host).Add((dueTime - Epoch).TotalSeconds, () => action(this, state) ?? Disposable.Empty);
    }

    /// <summary>A stopwatch on this scheduler's clock; periodic operators use it to keep their period.</summary>
    public IStopwatch StartStopwatch() => new FrameStopwatch(this, Seconds(EngineHost.Current));

    /// <summary>Hands the reactive operators our stopwatch, so periodic work follows the frame clock, not the wall clock.</summary>
    public object? GetService(Type serviceType) => serviceType == typeof(IStopwatchProvider) ? this : null;

    private double Seconds(EngineHost host) => _real ? host.Time.RealTimeSinceStart : host.Time.ScaledTimeExact;

    private sealed class FrameStopwatch(FrameScheduler scheduler, double start) : IStopwatch
    {
        public TimeSpan Elapsed => TimeSpan.FromSeconds(Math.Max(0d, scheduler.Seconds(EngineHost.Current) - start));
    }

    private TimerQueue Queue(EngineHost host)
    {
        var system = TimerSystem.For(host);
        return _real ? system.Real : system.Scaled;
    }
}
