using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;
using Quillmoor.Meta.Runtime.Economic.Rewards.Interfaces;

namespace Quillmoor.Meta.Runtime.Economic.Products.Interfaces;

/// <summary>A reward sold for a price.</summary>
public interface IProduct
{
    IReward? Reward { get; }

    IPrice? Price { get; }

    bool CanBuy();

    /// <summary>Pays the price and takes the reward when the price can be paid; false changes nothing.</summary>
    bool TryBuy();
}
