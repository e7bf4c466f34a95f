using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;

namespace Core.UI.Popups.Graph.Events;

/// <summary>
/// A state the machine jumps to, from whatever state it is in, when its event is raised; it then leaves at once
/// through <see cref="Output"/>. It has no input: nothing leads to it but its event.
/// </summary>
[Serializable]
public abstract class EventListenerState : State
{
    public StateTransition Output = new();

    /// <summary>Adds the subscription that calls <paramref name="handler"/> with this state to <paramref name="disposal"/>.</summary>
    public abstract void Subscribe(Action<EventListenerState> handler, EventDisposal disposal);

    protected internal override bool LeavesAtOnce(string port) => true;

    public override void Run(StateMachineRun run) => Complete(run, nameof(Output));
}

/// <summary>Takes over the machine when <see cref="GameState"/> is raised in the plain channel.</summary>
[Serializable]
public sealed class GameStatesListenerState : EventListenerState
{
    public GameStatesEM GameState;

    public override void Subscribe(Action<EventListenerState> handler, EventDisposal disposal) =>
        EventManager.Add(GameState, () => handler(this)).AddTo(disposal);
}

/// <summary>Takes over the machine when the text key <see cref="EventKey"/> is raised in the plain channel.</summary>
[Serializable]
public sealed class VoidEventListenerState : EventListenerState
{
    public string EventKey = "";

    public override void Subscribe(Action<EventListenerState> handler, EventDisposal disposal) =>
        EventManager.Add(EventKey, () => handler(this)).AddTo(disposal);
}
