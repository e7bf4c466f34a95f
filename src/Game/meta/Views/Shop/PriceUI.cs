using Brelt.Engine;
using Core.UI.Main;
using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;
using Quillmoor.Meta.Usage.Shop.Scripts.Shop.PriceVisuals;

namespace Quillmoor.Meta.Usage.Shop.Scripts.Shop;

/// <summary>A shop item's price view: every visualizer that can show the price is shown and shows it; the others hide.</summary>
public sealed class PriceUI : UIBehaviour
{
    private PriceVisualizerBase?[] _prices = [];

    public void SetPrice(IPrice? price, bool canBuy)
    {
        foreach (var visualizer in _prices)
        {
            if (!EngineObject.Exists(visualizer))
                continue;
            if (visualizer!.CanShowPrice(price))
            {
                visualizer.SetActive(true);
                visualizer.Show(price, canBuy);
            }
            else
                visualizer.SetActive(false);
        }
    }
}
