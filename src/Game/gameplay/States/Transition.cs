using Brelt.Engine;

namespace _Brelt.Scripts.States;

/// <summary>
/// A jump between two states that the level data triggers through <see cref="Execute"/>: from one state only,
/// or from whatever state is current when <c>_fromState</c> is empty.
/// </summary>
public class Transition : Behaviour
{
    private StateBase? _fromState;
    private StateBase? _toState;

    /// <summary>Set by the machine that owns the transition when it starts.</summary>
    public Action<StateBase?, StateBase?>? OnExecute { get; set; }

    public void Execute() => OnExecute?.Invoke(_fromState, _toState);
}
