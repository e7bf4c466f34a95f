using Brelt.Engine.Graphs;
using EventSystem.Runtime.Core.Managers;

namespace Core.UI.Popups.Graph.Events;

/// <summary>A state that raises a game event and stays current until a listener or another event moves the machine.</summary>
[Serializable]
public abstract class EventInvokerState : State
{
    [Input] public StateTransition Input = new();
}

/// <summary>Raises <see cref="EventKey"/> in the plain channel.</summary>
[Serializable]
public sealed class CustomEventInvokerState : EventInvokerState
{
    public string EventKey = "";

    public override void Run(StateMachineRun run) => EventManager.Invoke(EventKey);
}

/// <summary>Raises <see cref="GameState"/> in the plain channel.</summary>
[Serializable]
public sealed class GameStatesInvokerState : EventInvokerState
{
    public GameStatesEM GameState;

    public override void Run(StateMachineRun run) => EventManager.Invoke(GameState);
}
