using Brelt.Engine;
using Brelt.Engine.Graphs;
using Brelt.Engine.StateMachines;
using Core.UI.Popups.Graph.Events;
using EventSystem.Runtime.Core.Disposal;

namespace Core.UI.Popups.Graph;

/// <summary>
/// A graph asset run as a state machine from its first <see cref="StartupSceneNode"/>: always in exactly one state
/// once started, moved on by that state's completion or, from any state, by a listener state's event. Every node is
/// a <see cref="State"/>. The asset is shared: the scene that runs it prepares it and disposes it.
/// </summary>
public abstract class StateMachineGraph : NodeGraph
{
    [NonSerialized] private EventDisposal? _eventDisposal;
    [NonSerialized] private StartupSceneNode? _startNode;
    [NonSerialized] private Action<State>? _onCompleted;
    [NonSerialized] private Action<EventListenerState>? _onListenerRaised;
    [NonSerialized] private TransitionPump<Change>? _pump;

    [field: NonSerialized]
    public State? CurrentState { get; private set; }

    /// <summary>The component whose object hosts the graph's waits; the executor sets itself.</summary>
    [field: NonSerialized]
    public Behaviour? RoutineHost { get; set; }

    protected override void CheckNode(GraphNode node, string field)
    {
        if (node is not State)
            throw Error($"{field}.$type", $"{node.GetType().Name} is not a state; a state machine holds only states");
    }

    protected override bool PassesOnAtOnce(NodePort output) => output.Node is State state && state.LeavesAtOnce(output.Name);

    /// <summary>Prepares the graph and subscribes its listener states.</summary>
    public void Initialize()
    {
        Prepare();
        _eventDisposal?.Dispose();
        _eventDisposal = new EventDisposal();
        _onCompleted ??= OnStateCompleted;
        _onListenerRaised ??= OnListenerRaised;
        _startNode = null;
        foreach (var node in Nodes)
        {
            if (node is StartupSceneNode start)
            {
                _startNode = start;
                break;
            }
        }
        foreach (var node in Nodes)
            if (node is EventListenerState listener)
                listener.Subscribe(_onListenerRaised, _eventDisposal);
    }

    /// <summary>Enters the start node.</summary>
    public void RunFromStart()
    {
        if (_startNode is null)
        {
            Log.Error("start node not found in the graph", this);
            return;
        }
        SetState(_startNode);
    }

    /// <summary>
    /// Enters <paramref name="state"/>; the state left is not ended, only its completion is no longer followed. Asked
    /// for while a state runs, the change waits until that run has returned.
    /// </summary>
    public void SetState(State state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Request(new Change(state, null));
    }

    private void Request(Change change)
    {
        _pump ??= new TransitionPump<Change>(Apply, () => RoutineHost, this);
        _pump.Request(change);
    }

    private object? Apply(Change change)
    {
        // A completion is followed only while its state is current: a jump that ran before it in the chain left it.
        if (change.CompletedFrom is { } from && !ReferenceEquals(CurrentState, from))
            return null;
        var state = change.Target;
        if (CurrentState is not null)
            CurrentState.Completed -= _onCompleted;
        CurrentState = state;
        state.Completed += _onCompleted;
        state.Run();
        return state;
    }

    /// <summary>Stops: forgets the current state and the start node and removes the listener subscriptions.</summary>
    public void Dispose()
    {
        _pump?.Clear();
        if (CurrentState is not null)
            CurrentState.Completed -= _onCompleted;
        CurrentState = null;
        _startNode = null;
        _eventDisposal?.Dispose();
        _eventDisposal = null;
    }

    private void OnStateCompleted(State state) => Request(new Change(state.NextState!, state));

    private void OnListenerRaised(EventListenerState listener) => SetState(listener);

    /// <summary>The state to enter, and the state whose completion leads there (empty for a jump).</summary>
    private readonly record struct Change(State Target, State? CompletedFrom);
}

/// <summary>The graph of the popups shown at start-up and between levels, run by a <see cref="UIGraphExecutor"/>.</summary>
public sealed class PopupsGraph : StateMachineGraph
{
}
