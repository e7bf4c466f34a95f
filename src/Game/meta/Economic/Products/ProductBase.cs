using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;
using Quillmoor.Meta.Runtime.Economic.Products.Interfaces;
using Quillmoor.Meta.Runtime.Economic.Rewards.Interfaces;

namespace Quillmoor.Meta.Runtime.Economic.Products;

/// <summary>A reward of kind <typeparamref name="T"/> paired with a price of kind <typeparamref name="T1"/>, both chosen in data.</summary>
[Serializable]
public abstract class ProductBase<T, T1> : IProduct
    where T : class, IReward
    where T1 : class, IPrice
{
    protected T? _reward;
    protected T1? _price;

    public IReward? Reward => _reward;

    public IPrice? Price => _price;

    public virtual bool CanBuy() => RequirePrice().IsCanBuy();

    /// <summary>The price is paid before the reward is taken, so a currency reward sees the balance after payment.</summary>
    public virtual bool TryBuy()
    {
        if (!CanBuy())
            return false;
        _price!.Buy();
        _reward?.TakeReward();
        return true;
    }

    private T1 RequirePrice() =>
        _price ?? throw new InvalidOperationException("A product of " + (_reward?.GetType().Name ?? "no reward") + " has no price; a free product names the price Free.");
}
