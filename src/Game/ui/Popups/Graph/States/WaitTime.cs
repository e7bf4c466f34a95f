using _Brelt.Scripts.Extensions;
using Brelt.Engine;
using Brelt.Engine.Assets;
using Brelt.Engine.Graphs;
using Brelt.Engine.Routines;

namespace Core.UI.Popups.Graph.States;

/// <summary>
/// Waits <see cref="Second"/> seconds of real time on the shared dispatcher, then leaves through <see cref="OnTimeout"/>;
/// a wait of 0 leaves on the next frame. The wait is not cancelled when the machine jumps elsewhere; its completion is
/// then no longer followed. Entered again while an earlier wait runs, the state waits its full time from the new entry:
/// the earlier wait ends without completing it.
/// </summary>
[Serializable]
public sealed class WaitTime : State
{
    [ValueRange(AtLeast = 0)] public float Second;
    [Input] public StateTransition StartTimer = new();
    public StateTransition OnTimeout = new();

    public override void Run(StateMachineRun run)
    {
        // The shared dispatcher outlives every scene; a graph run without one (a test rig) waits on its own host.
        var host = (Behaviour?)(EngineObject.Exists(RuntimeDispatcher.Instance) ? RuntimeDispatcher.Instance : null) ?? run.RoutineHost
            ?? throw new InvalidOperationException($"{Graph.Describe()}: node '{Name}' waits, but the graph runs without a routine host");
        var slot = run.Slot<Waiting>(this);
        slot.Wait.Stop();
        slot.Wait = DelayBody.Start(host, Second, slot.Timeout ??= () => Complete(run, nameof(OnTimeout)), ignoreTimeScale: true);
    }

    /// <summary>A run's wait in this state.</summary>
    private sealed class Waiting
    {
        public RoutineHandle Wait;
        public Action? Timeout;
    }
}
