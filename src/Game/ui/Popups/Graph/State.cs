using Brelt.Engine;
using Brelt.Engine.Graphs;

namespace Core.UI.Popups.Graph;

/// <summary>
/// A state of a <see cref="StateMachineGraph"/>: it runs when the machine enters it and completes through one of its
/// output ports, and the machine then enters the state connected to that port.
/// </summary>
[Serializable]
public abstract class State : GraphNode
{
    [NonSerialized] private StateMachineGraph? _stateMachine;

    /// <summary>Run when the state completes, with the state.</summary>
    public event Action<State>? Completed;

    [field: NonSerialized]
    public bool IsDone { get; private set; }

    /// <summary>The state reached through the last completion.</summary>
    [field: NonSerialized]
    public State? NextState { get; private set; }

    /// <summary>The state machine that holds this state.</summary>
    public new StateMachineGraph Graph => _stateMachine ??= base.Graph as StateMachineGraph
        ?? throw new InvalidOperationException("Cannot use state out of state machine");

    public abstract void Run();

    /// <summary>Whether the state may leave through <paramref name="port"/> inside its own run, without waiting for anything.</summary>
    protected internal virtual bool LeavesAtOnce(string port) => false;

    /// <summary>Runs when the state completes, before <see cref="Completed"/>; not when the machine jumps away from it.</summary>
    protected virtual void OnEnded()
    {
    }

    /// <summary>Leaves the state through its output port called <paramref name="portName"/>.</summary>
    protected void Complete(string portName) => Complete(GetOutputPort(portName));

    /// <summary>Leaves the state through <paramref name="output"/>; without that port the machine stays here.</summary>
    protected void Complete(NodePort? output)
    {
        if (output is null)
        {
            Log.Error("output is null");
            return;
        }
        // The graph names the node and the port, where a bare missing reference would say nothing.
        var next = output.Connection
            ?? throw new InvalidOperationException($"{Graph.Describe()}: node '{Name}' leaves through '{output.Name}', which is connected to nothing");
        NextState = next.Node as State;
        IsDone = true;
        OnEnded();
        Completed?.Invoke(this);
    }
}
