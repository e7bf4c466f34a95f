using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;
using Quillmoor.Meta.Runtime.Economic.Products;

namespace Quillmoor.Meta.Runtime.Upgrades;

/// <summary>One step of an upgrade ladder: the level's record and what reaching it costs.</summary>
[Serializable]
public sealed class UpgradableProduct : ProductBase<UpgradeReward, IPrice>
{
    public UpgradableProduct()
    {
    }

    public UpgradableProduct(UpgradeReward reward, IPrice price)
    {
        _reward = reward;
        _price = price;
    }

    /// <summary>The level's record.</summary>
    public UpgradeReward? Upgrade => _reward;
}
