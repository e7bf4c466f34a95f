using Brelt.Engine;
using Brelt.Engine.Graphs;
using Brelt.Engine.StateMachines;
using Core.UI.Popups.Graph.Events;
using EventSystem.Runtime.Core.Disposal;

namespace Core.UI.Popups.Graph;

/// <summary>
/// One run of a <see cref="StateMachineGraph"/>: always in exactly one state once started, moved on by that state's
/// completion or, from any state, by a listener state's event. Everything a run changes is kept here, so two runs of
/// one cached asset never see each other.
/// </summary>
public sealed class StateMachineRun : IDisposable
{
    private readonly Dictionary<State, StateRecord> _records = new();
    private readonly TransitionPump<Change> _pump;
    private EventDisposal? _eventDisposal;
    private StartupSceneNode? _startNode;

    /// <summary>Prepares <paramref name="graph"/> and subscribes its listener states.</summary>
    /// <param name="routineHost">The component whose object hosts the run's waits.</param>
    public StateMachineRun(StateMachineGraph graph, Behaviour? routineHost)
    {
        ArgumentNullException.ThrowIfNull(graph);
        graph.Prepare();
        Graph = graph;
        RoutineHost = routineHost;
        _pump = new TransitionPump<Change>(Apply, () => RoutineHost, graph);
        _eventDisposal = new EventDisposal();
        foreach (var node in graph.Nodes)
        {
            if (node is StartupSceneNode start)
            {
                _startNode = start;
                break;
            }
        }
        Action<EventListenerState> onListenerRaised = SetState;
        foreach (var node in graph.Nodes)
            if (node is EventListenerState listener)
                listener.Subscribe(onListenerRaised, _eventDisposal);
    }

    public StateMachineGraph Graph { get; }

    /// <summary>The component whose object hosts the run's waits.</summary>
    public Behaviour? RoutineHost { get; private set; }

    public State? CurrentState { get; private set; }

    /// <summary>Whether <paramref name="state"/> has completed in this run.</summary>
    public bool IsDone(State state) => _records.TryGetValue(state, out var r) && r.Done;

    /// <summary>The state reached through the last completion of <paramref name="state"/> in this run.</summary>
    public State? NextState(State state) => _records.TryGetValue(state, out var r) ? r.Next : null;

    /// <summary>What <paramref name="state"/> keeps between its entry and its end in this run, made on first use.</summary>
    public T Slot<T>(State state) where T : class, new()
    {
        var r = Record(state);
        return r.Slot as T ?? (T)(r.Slot = new T());
    }

    /// <summary>Enters the start node.</summary>
    public void RunFromStart()
    {
        if (_startNode is null)
        {
            Log.Error("start node not found in the graph", Graph);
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
        _pump.Request(new Change(state, null));
    }

    /// <summary>Leaves <paramref name="state"/> through <paramref name="output"/>; the machine follows only while it is current.</summary>
    internal void Complete(State state, NodePort output)
    {
        // The graph names the node and the port, where a bare missing reference would say nothing.
        var next = output.Connection
            ?? throw new InvalidOperationException($"{Graph.Describe()}: node '{state.Name}' leaves through '{output.Name}', which is connected to nothing");
        var r = Record(state);
        r.Next = next.Node as State;
        r.Done = true;
        state.Ended(this);
        if (ReferenceEquals(CurrentState, state))
            _pump.Request(new Change(r.Next!, state));
    }

    /// <summary>Stops: forgets the current state and the start node and removes the listener subscriptions.</summary>
    public void Dispose()
    {
        _pump.Clear();
        CurrentState = null;
        _startNode = null;
        RoutineHost = null;
        _eventDisposal?.Dispose();
        _eventDisposal = null;
    }

    private State? Apply(Change change)
    {
        // A completion is followed only while its state is current: a jump that ran before it in the chain left it.
        if (change.CompletedFrom is { } from && !ReferenceEquals(CurrentState, from))
            return null;
        var state = change.Target;
        CurrentState = state;
        state.Run(this);
        return state;
    }

    private StateRecord Record(State state)
    {
        if (!_records.TryGetValue(state, out var r))
            _records.Add(state, r = new StateRecord());
        return r;
    }

    private sealed class StateRecord
    {
        public bool Done;
        public State? Next;
        public object? Slot;
    }

    /// <summary>The state to enter, and the state whose completion leads there (empty for a jump).</summary>
    private readonly record struct Change(State Target, State? CompletedFrom);
}
