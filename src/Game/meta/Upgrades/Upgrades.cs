/*
 * Wraps a caller's array as an upgrade holder. Level writes pass through UpgradeLevels.Clamp
 * before Upgraded reports the record reached, while the constructor stores its start level
 * directly.
 */
namespace Quillmoor.Meta.Runtime.Upgrades;

/// <summary>An upgrade ladder held in memory by code, given its records, start level and looping.</summary>
public sealed class Upgrades<T> : IUpgradeHolder where T : UpgradeReward
{
    private int _currentUpgradeIndex;

    public Upgrades(T[] array, int startLevel = 0, bool isLooped = false)
    {
        Array = array ?? throw new ArgumentNullException(nameof(array));
        IsLoopedUpgrades = isLooped;
        // Neither clamped nor announced, so it must already be a valid index for CurrentUpgrade to
        // work.
        _currentUpgradeIndex = startLevel;
    }

    public T[] Array { get; }

    /// <summary>
    /// The same array under its base type; storing a record that is no T through it throws
    /// ArrayTypeMismatchException.
    /// </summary>
    UpgradeReward[] IUpgradeHolder.Upgrades => Array;

    public bool IsLoopedUpgrades { get; set; }

    public event Action<UpgradeReward>? Upgraded;

    public int CurrentUpgradeIndex
    {
        get => _currentUpgradeIndex;
        set
        {
            // With five records, writing -1 gives 0, or 3 when looped (-1 + 4).
            _currentUpgradeIndex = UpgradeLevels.Clamp(value, Array.Length, IsLoopedUpgrades);
            Upgraded?.Invoke(Array[_currentUpgradeIndex]);
        }
    }

    public UpgradeReward CurrentUpgrade => Array[_currentUpgradeIndex];

    /// <exception cref="NotImplementedException">Always: an in-memory ladder gives no containers.</exception>
    public UpgradeContainer<T1> GetContainer<T1>() where T1 : UpgradeReward =>
        throw new NotImplementedException("An in-memory upgrade list gives no containers; read its Array.");
}
