using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;
using Quillmoor.Meta.Runtime.Economic.Products.Interfaces;
using Quillmoor.Meta.Runtime.Economic.Rewards.Interfaces;
using Quillmoor.Modules.Saving.Runtime;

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

    /// <summary>
    /// The price is paid before the reward is taken, so a currency reward sees the balance after payment; both in one
    /// transaction, so a reward that fails gives the price back. A reward that cannot be taken (it names nothing) is
    /// refused before anything is paid.
    /// </summary>
    /// <exception cref="InvalidOperationException">The reward cannot be taken; nothing was paid.</exception>
    public virtual bool TryBuy()
    {
        if (!CanBuy())
            return false;
        RequireTakeable(_reward);
        return SaveManager.Transaction(this, static product =>
        {
            product._price!.Buy();
            product._reward?.TakeReward();
            return true;
        });
    }

    /// <summary>Raises why <paramref name="reward"/> cannot be taken, if it cannot; a purchase asks before it pays.</summary>
    internal static void RequireTakeable(IReward? reward)
    {
        if (reward?.CannotTakeReason() is { } reason)
            throw new InvalidOperationException(reason + " Nothing was paid.");
    }

    private T1 RequirePrice() =>
        _price ?? throw new InvalidOperationException("A product of " + (_reward?.GetType().Name ?? "no reward") + " has no price; a free product names the price Free.");
}
