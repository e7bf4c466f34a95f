namespace Brelt.Engine.Routines;

/// <summary>
/// Something a routine yields to wait. Wait objects keep no per-use state, so one instance can be made once
/// and yielded again and again (by one or many routines).
/// </summary>
public abstract class RoutineWait
{
    /// <summary>Starts the wait for <paramref name="routine"/>; returns true when there is nothing to wait for.</summary>
    internal abstract bool Begin(Routine routine);
}

/// <summary>Waits <see cref="Seconds"/> of scaled game time; stands still while the time scale is 0.</summary>
public sealed class WaitSeconds(float seconds) : RoutineWait
{
    public float Seconds { get; set; } = seconds;

    internal override bool Begin(Routine routine)
    {
        if (Seconds <= 0f)
            return true;
        routine.WaitScaled(Seconds);
        return false;
    }
}

/// <summary>Waits <see cref="Seconds"/> of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : RoutineWait
{
    public float Seconds { get; set; } = seconds;

    internal override bool Begin(Routine routine)
    {
        if (Seconds <= 0f)
            return true;
        routine.WaitReal(Seconds);
        return false;
    }
}

/// <summary>Waits until the condition is true; checked now and then once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    internal override bool Begin(Routine routine)
    {
        if (condition())
            return true;
        routine.WaitCondition(condition, true);
        return false;
    }
}

/// <summary>Waits while the condition is true; checked now and then once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : RoutineWait
{
    internal override bool Begin(Routine routine)
    {
        if (!condition())
            return true;
        routine.WaitCondition(condition, false);
        return false;
    }
}

/// <summary>Waits for the next frame; the same as yielding null.</summary>
public sealed class WaitNextFrame : RoutineWait
{
    public static readonly WaitNextFrame Instance = new();

    internal override bool Begin(Routine routine)
    {
        routine.WaitFrame();
        return false;
    }
}
