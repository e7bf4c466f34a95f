using Brelt.Engine;
using Quillmoor.Meta.Runtime.Economic.Rewards.Interfaces;
using Quillmoor.Modules.Saving.Runtime;

namespace Core.Meta;

/// <summary>
/// A free, looped row of day rewards: each purchase gives the reward of the stored day and moves on to the next,
/// back to the first after the last. The products and the ladder are the same list.
/// </summary>
[Serializable]
public sealed class DailyRewardRow : IRewardItem
{
    private IReward?[] _rewards = [];
    private string _prefsKey = "shop.DailyRewards.Upgrades";

    public IReadOnlyList<IReward?> Rewards => _rewards;

    /// <summary>Where the day reached is stored (32-bit integer, 0 when absent).</summary>
    public string PrefsKey => _prefsKey;

    public int ProductCount => _rewards.Length;

    public int UpgradeCount => _rewards.Length;

    /// <summary>The stored day, from 0; a stored value outside the row counts as the first day, with an error naming the key.</summary>
    public int CurrentUpgradeIndex =>
        _rewards.Length == 0 ? 0 : SaveManager.Load(_prefsKey, 0, StoredRange.Between(0, _rewards.Length - 1));

    public IReward GetProductReward(int index) =>
        _rewards[index] ?? throw new InvalidOperationException($"The daily reward row has no reward for day {index + 1}: entry {index} of \"_rewards\" is empty.");

    /// <summary>The reward and the day moved on, in one transaction.</summary>
    public bool TryBuy() => SaveManager.Transaction(this, static row => row.Buy());

    private bool Buy()
    {
        if (_rewards.Length == 0)
        {
            Log.Error("The daily reward row holds no rewards: nothing was given.");
            return false;
        }
        var index = CurrentUpgradeIndex;
        GetProductReward(index).TakeReward();
        SaveManager.Save(_prefsKey, (index + 1) % _rewards.Length);
        return true;
    }
}
