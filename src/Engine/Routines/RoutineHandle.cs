namespace Brelt.Engine.Routines;

/// <summary>
/// A reference to a started routine. The default value is the empty handle. A handle outlives its routine:
/// once the routine has finished or was stopped the handle is stale, and stopping it does nothing.
/// Yield a handle from another routine to wait until this one ends.
/// </summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal readonly Routine? Routine;
    internal readonly int Version;

    internal RoutineHandle(Routine routine)
    {
        Routine = routine;
        Version = routine.Version;
    }

    public bool IsEmpty => Routine is null;

    /// <summary>True while the routine has neither finished nor been stopped.</summary>
    public bool IsRunning => Routine is not null && Routine.Version == Version && Routine.Running;

    /// <summary>Stops the routine at once; nothing happens for an empty or stale handle.</summary>
    public void Stop()
    {
        if (IsRunning)
            Routine!.Runner.Stop(Routine);
    }

    public bool Equals(RoutineHandle other) => ReferenceEquals(Routine, other.Routine) && Version == other.Version;

    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(Routine, Version);

    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);

    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}
