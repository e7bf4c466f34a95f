using Brelt.Engine;
using Brelt.Engine.Events;
using Quillmoor.Modules.Saving.Runtime;

namespace Quillmoor.Meta.Runtime.Economic.Products;

/// <summary>A product sold straight from a scene button: bind <see cref="Buy"/> or <see cref="CanBuy"/> to it.</summary>
public sealed class MonoProduct : Behaviour
{
    public Product Product = new();

    public ProductEvents Events = new();

    /// <summary>Whether the product can be bought now; runs <see cref="ProductEvents.CanBuy"/> or <see cref="ProductEvents.CannotBuy"/> to match.</summary>
    public bool CanBuy()
    {
        var can = Product.CanBuy();
        (can ? Events.CanBuy : Events.CannotBuy).Invoke();
        return can;
    }

    /// <summary>Pays and takes the reward, then runs <see cref="ProductEvents.Buy"/>; an unpayable price stops it without callbacks.</summary>
    public void Buy()
    {
        var price = Product.Price;
        if (price is not null && !price.IsCanBuy())
            return;
        Product.RequireTakeable(Product.Reward);
        SaveManager.Transaction(this, static mono =>
        {
            mono.Product.Price?.Buy();
            mono.Product.Reward?.TakeReward();
        });
        Events.Buy.Invoke();
    }

    [Serializable]
    public sealed class ProductEvents
    {
        public CallbackList Buy = new();
        public CallbackList CannotBuy = new();
        public CallbackList CanBuy = new();
    }
}
