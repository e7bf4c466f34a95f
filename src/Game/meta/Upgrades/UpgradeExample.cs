namespace Quillmoor.Meta.Runtime.Upgrades;

/// <summary>A sample upgrade record: the damage of one level.</summary>
[Serializable]
public sealed class UpgradeExample : UpgradeReward
{
    public int Damage;
}
