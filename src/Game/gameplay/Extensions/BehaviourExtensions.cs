using System.Collections;
using Brelt.Engine;
using Brelt.Engine.Routines;

namespace _Brelt.Scripts.Extensions;

/// <summary>Routine control through routine slots: a slot holds the handle of a running routine, or nothing.</summary>
public static class BehaviourExtensions
{
    /// <summary>Stops the routine in <paramref name="slot"/>, if any, and empties the slot.</summary>
    public static void TryStopRoutine(this Behaviour component, ref RoutineHandle slot)
    {
        if (slot.IsEmpty)
            return;
        component.StopRoutine(slot);
        slot = default;
    }

    /// <summary>Stops the routine in the slot and starts <paramref name="routine"/> there.</summary>
    public static void RestartRoutine(this Behaviour component, ref RoutineHandle slot, IEnumerator routine)
    {
        TryStopRoutine(component, ref slot);
        slot = component.StartRoutine(routine);
    }

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delay"/> seconds (real time when
    /// <paramref name="ignoreTimeScale"/>, else scaled game time); at once when the delay is exactly 0, and on the next
    /// frame when it is negative.
    /// </summary>
    public static void DoDelayAction(this Behaviour component, float delay, Action? action, bool ignoreTimeScale)
    {
        if (delay == 0f)
        {
            action?.Invoke();
            return;
        }
        DelayBody.Start(component, delay, action, ignoreTimeScale);
    }
}
