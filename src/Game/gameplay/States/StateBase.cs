using Brelt.Engine;
using Brelt.Engine.Events;

namespace _Brelt.Scripts.States;

/// <summary>
/// One state of a <see cref="StateMachine"/>: a component that does its entry work, finishes by itself when its
/// work is done, and tells the scene through its entry and exit notifications (listeners are level data).
/// </summary>
public abstract class StateBase : Behaviour
{
    private StateBase? _nextState;
    private Notification? _onEnter;
    private Notification? _onExit;
    [NonSerialized] private readonly TransferData _transferData = new();

    /// <summary>The record handed to the next state; one per state, reused.</summary>
    public TransferData TransferData => _transferData;

    /// <summary>
    /// Set by the machine each time the state is entered and left in place when it is left, so a state that
    /// finishes late still moves its machine on.
    /// </summary>
    public Action<TransferData>? OnFinish { get; set; }

    /// <summary>The entry work, then the entry notification.</summary>
    public void Enter(TransferData? data)
    {
        OnEnter(data);
        _onEnter?.Raise();
    }

    /// <summary>The exit work, then the exit notification.</summary>
    public void Exit()
    {
        OnExit();
        _onExit?.Raise();
    }

    /// <summary>Each concrete state's entry work; <paramref name="data"/> is the finished state's record, or empty.</summary>
    protected abstract void OnEnter(TransferData? data);

    protected virtual void OnExit()
    {
    }

    /// <summary>Ends the state: names the configured next state and calls the machine's finish callback.</summary>
    protected void Finish()
    {
        _transferData.NextState = _nextState;
        OnFinish?.Invoke(_transferData);
    }
}
