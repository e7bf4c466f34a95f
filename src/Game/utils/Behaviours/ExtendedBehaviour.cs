using System.Collections;
using Brelt.Engine;
using Brelt.Engine.Routines;

namespace Quillmoor.Modules.Utils.Behaviours;

/// <summary>The framework's component base: a behaviour with a delayed call in scaled game time.</summary>
public abstract class ExtendedBehaviour : Behaviour
{
    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled game time, from a routine on this
    /// component's object: if the object is deactivated or destroyed first, the action is never called.
    /// </summary>
    public RoutineHandle InvokeAtTime(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return StartRoutine(Delayed(seconds, action));
    }

    private static IEnumerator Delayed(float seconds, Action action)
    {
        yield return new WaitSeconds(seconds);
        action();
    }
}
