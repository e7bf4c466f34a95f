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

    [NonSerialized] private RoutineHandle _wait;
    [NonSerialized] private Action? _timeout;

    public override void Run()
    {
        // The shared dispatcher outlives every scene; a graph run without one (a test rig) waits on its own host.
        var host = (Behaviour?)(EngineObject.Exists(RuntimeDispatcher.Instance) ? RuntimeDispatcher.Instance : null) ?? Graph.RoutineHost
            ?? throw new InvalidOperationException($"{Graph.Describe()}: node '{Name}' waits, but the graph runs without a routine host");
        _wait.Stop();
        _wait = DelayBody.Start(host, Second, _timeout ??= () => Complete(nameof(OnTimeout)), ignoreTimeScale: true);
    }
}
