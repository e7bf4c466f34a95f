using Brelt.Engine.Graphs;

namespace Core.UI.Popups.Graph.Conditions;

/// <summary>A yes-or-no question that a condition state asks.</summary>
public interface ICondition
{
    bool Check();
}

/// <summary>Leaves through <see cref="True"/> when the condition holds, else through <see cref="False"/>.</summary>
[Serializable]
public sealed class ConditionState : State
{
    [Input] public StateTransition Input = new();
    public StateTransition True = new();
    public StateTransition False = new();
    public ICondition? Condition;

    protected internal override bool LeavesAtOnce(string port) => true;

    public override void Run(StateMachineRun run)
    {
        var condition = Condition ?? throw new InvalidOperationException($"{Graph.Describe()}: condition node '{Name}' has no condition");
        Complete(run, condition.Check() ? nameof(True) : nameof(False));
    }
}
