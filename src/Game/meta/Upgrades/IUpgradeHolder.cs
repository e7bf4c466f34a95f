namespace Quillmoor.Meta.Runtime.Upgrades;

/// <summary>Something with an upgrade level: its records, the level reached and a notification of every level change.</summary>
public interface IUpgradeHolder
{
    UpgradeReward[] Upgrades { get; }

    bool IsLoopedUpgrades { get; set; }

    int CurrentUpgradeIndex { get; set; }

    UpgradeReward CurrentUpgrade { get; }

    /// <summary>Run with the record of the new level after a level change.</summary>
    event Action<UpgradeReward>? Upgraded;

    UpgradeContainer<T> GetContainer<T>() where T : UpgradeReward;
}
