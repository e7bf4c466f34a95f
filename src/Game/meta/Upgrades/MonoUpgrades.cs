/*
 * Keeps the level as an index into a list of records. A write is fitted to the list by
 * UpgradeLevels.Clamp and stored, then Upgraded hands subscribers the record now current.
 */
using Brelt.Engine;

namespace Quillmoor.Meta.Runtime.Upgrades;

/// <summary>An upgrade ladder on a scene component; its level lives for the scene only and starts at 0.</summary>
public sealed class MonoUpgrades : Behaviour, IUpgradeHolder
{
    public UpgradeReward[] Upgrades = [];

    public bool IsLoopedUpgrades;

    [NonSerialized] private int _currentUpgradeIndex;

    public event Action<UpgradeReward>? Upgraded;

    UpgradeReward[] IUpgradeHolder.Upgrades => Upgrades;

    bool IUpgradeHolder.IsLoopedUpgrades
    {
        get => IsLoopedUpgrades;
        set => IsLoopedUpgrades = value;
    }

    public int CurrentUpgradeIndex
    {
        get => _currentUpgradeIndex;
        set
        {
            // With five records, writing 7 stores 4, or 3 when looped (7 − 4).
            _currentUpgradeIndex = UpgradeLevels.Clamp(value, Upgrades.Length, IsLoopedUpgrades);
            // Runs even when the clamped index equals the old one.
            Upgraded?.Invoke(Upgrades[_currentUpgradeIndex]);
        }
    }

    public UpgradeReward CurrentUpgrade => Upgrades[_currentUpgradeIndex];

    public UpgradeContainer<T> GetContainer<T>() where T : UpgradeReward => new(this);
}
