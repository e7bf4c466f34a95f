using EventSystem.Runtime.Core.Managers;
using Quillmoor.Meta.Runtime.Economic.Rewards.Interfaces;

namespace Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes;

/// <summary>Raises a text key in the event manager's plain channel, for whatever listens to hand the reward out.</summary>
[Serializable]
public sealed class CustomEventReward : IReward
{
    private string _eventKey = "";

    public void TakeReward() => EventManager.Invoke(_eventKey);
}
