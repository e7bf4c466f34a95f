namespace Brelt.Engine.Timers;

/// <summary>
/// Runs the work of the <see cref="FrameScheduler"/>s once per frame, after the routines, on the main thread:
/// real-time work against the host's real clock (<see cref="Timing.TimeState.RealTimeSinceStart"/>, simulated in
/// headless runs), scaled work against scaled game time. Attached on first use; pending work is dropped when the
/// host shuts down.
/// </summary>
public sealed class TimerSystem : EngineSystem
{
    internal TimerQueue Real { get; } = new();

    internal TimerQueue Scaled { get; } = new();

    /// <summary>Work waiting on either clock.</summary>
    public int PendingCount => Real.Count + Scaled.Count;

    /// <summary>The host's timer system, attached when it has none yet.</summary>
    public static TimerSystem For(EngineHost host) => host.GetSystem<TimerSystem>() ?? host.AddSystem(new TimerSystem());

    protected internal override void OnAfterRoutines()
    {
        Real.RunDue(Host.Time.RealTimeSinceStart);
        Scaled.RunDue(Host.Time.ScaledTimeExact);
    }

    protected internal override void OnShutdown()
    {
        Real.Clear();
        Scaled.Clear();
    }
}
