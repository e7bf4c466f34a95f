using Core.UI.Economic;
using Core.UI.Main;
using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;

namespace Quillmoor.Meta.Usage.Shop.Scripts.Shop.PriceVisuals;

/// <summary>One way of showing a price in a shop item's view.</summary>
public abstract class PriceVisualizerBase : UIBehaviour, IPriceVisualizer
{
    public abstract bool CanShowPrice(IPrice? price);

    public abstract void Show(IPrice? price, bool canBuy);
}
