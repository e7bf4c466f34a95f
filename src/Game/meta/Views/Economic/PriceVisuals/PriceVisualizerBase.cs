using Core.UI.Main;
using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;

namespace Core.UI.Economic.PriceVisuals;

/// <summary>One way of showing a price; a price view shows every visualizer that can show its price.</summary>
public abstract class PriceVisualizerBase : UIBehaviour, IPriceVisualizer
{
    public abstract bool CanShowPrice(IPrice? price);

    public abstract void Show(IPrice? price, bool canBuy);
}
