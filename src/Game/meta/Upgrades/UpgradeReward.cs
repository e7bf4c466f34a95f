using Quillmoor.Meta.Runtime.Economic.Rewards.Interfaces;

namespace Quillmoor.Meta.Runtime.Upgrades;

/// <summary>
/// The values of one upgrade level. Taking it does nothing: buying a level only moves its holder's level, and game
/// code reads the record of the level reached.
/// </summary>
[Serializable]
public abstract class UpgradeReward : IReward
{
    public void TakeReward()
    {
    }
}
