using Brelt.Engine;
using Brelt.Engine.Graphs;

namespace Core.UI.Popups.Graph;

/// <summary>
/// A state of a <see cref="StateMachineGraph"/>: it runs when the machine enters it and completes through one of its
/// output ports, and the machine then enters the state connected to that port. The node is part of the shared asset:
/// what a run changes is kept in the <see cref="StateMachineRun"/>.
/// </summary>
[Serializable]
public abstract class State : GraphNode
{
    [NonSerialized] private StateMachineGraph? _stateMachine;

    /// <summary>The state machine that holds this state.</summary>
    public new StateMachineGraph Graph => _stateMachine ??= base.Graph as StateMachineGraph
        ?? throw new InvalidOperationException("Cannot use state out of state machine");

    /// <summary>Enters the state in <paramref name="run"/>; what it keeps until it ends goes in the run's slot for it.</summary>
    public abstract void Run(StateMachineRun run);

    /// <summary>Whether the state may leave through <paramref name="port"/> inside its own run, without waiting for anything.</summary>
    protected internal virtual bool LeavesAtOnce(string port) => false;

    /// <summary>Runs when the state completes, before the machine moves on; not when the machine jumps away from it.</summary>
    protected virtual void OnEnded(StateMachineRun run)
    {
    }

    internal void Ended(StateMachineRun run) => OnEnded(run);

    /// <summary>Leaves the state through its output port called <paramref name="portName"/>.</summary>
    protected void Complete(StateMachineRun run, string portName) => Complete(run, GetOutputPort(portName));

    /// <summary>Leaves the state through <paramref name="output"/>; without that port the machine stays here.</summary>
    protected void Complete(StateMachineRun run, NodePort? output)
    {
        if (output is null)
        {
            Log.Error("output is null");
            return;
        }
        run.Complete(this, output);
    }
}
