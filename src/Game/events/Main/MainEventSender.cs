using Brelt.Engine;
using EventSystem.Runtime.Core.Managers;

namespace Quillmoor.Core.Runtime.Events;

/// <summary>
/// Raises its level-flow event when <see cref="Send"/> is called from a callback list (a button, an animation
/// event). A scene that wants the game-state controllers to see a win or a loss carries one set to Win or Fail.
/// </summary>
public sealed class MainEventSender : Behaviour
{
    private MainEnumEvent _event;

    public MainEnumEvent Event => _event;

    public void Send() => EventManager.Invoke(_event);
}
