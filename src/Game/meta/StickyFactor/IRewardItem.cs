using Quillmoor.Meta.Runtime.Economic.Rewards.Interfaces;

namespace Core.Meta;

/// <summary>
/// What the daily reward needs of the item that holds its day rewards: the products shown (one per day), the length
/// of its upgrade ladder, the ladder's current level and the purchase that gives the current day's reward.
/// </summary>
public interface IRewardItem
{
    /// <summary>The number of products, one per day view.</summary>
    int ProductCount { get; }

    /// <summary>The reward of the product at <paramref name="index"/>.</summary>
    IReward GetProductReward(int index);

    /// <summary>The length of the upgrade ladder.</summary>
    int UpgradeCount { get; }

    /// <summary>The level reached on the ladder.</summary>
    int CurrentUpgradeIndex { get; }

    /// <summary>Pays the price, if any, gives the current reward and moves the ladder on; false when nothing was bought.</summary>
    bool TryBuy();
}
