using Quillmoor.Meta.Runtime.Economic.Prices.DifferentTypes;
using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;
using Quillmoor.Meta.Runtime.Economic.Rewards.Interfaces;

namespace Quillmoor.Meta.Runtime.Economic.Products;

/// <summary>Any reward for any price; free until data names a price.</summary>
[Serializable]
public sealed class Product : ProductBase<IReward, IPrice>
{
    public Product()
    {
        _price = new Free();
    }

    public Product(IReward? reward, IPrice price)
    {
        _reward = reward;
        _price = price;
    }
}
