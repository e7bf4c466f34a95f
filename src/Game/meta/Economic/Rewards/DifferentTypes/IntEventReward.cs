using EventSystem.Runtime.Core.Assets;
using Quillmoor.Meta.Runtime.Economic.Rewards.Interfaces;

namespace Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes;

/// <summary>Raises an integer event asset with the value set in its file.</summary>
[Serializable]
public sealed class IntEventReward : IReward
{
    private IntEvent? _event;

    public void TakeReward() => (_event ?? throw new InvalidOperationException(CannotTakeReason())).Invoke();

    public string? CannotTakeReason() => _event is null ? "An event reward names no event in its field \"_event\"." : null;
}
