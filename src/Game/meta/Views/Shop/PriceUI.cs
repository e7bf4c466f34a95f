using Core.UI.Economic;
using Core.UI.Main;
using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;
using Quillmoor.Meta.Usage.Shop.Scripts.Shop.PriceVisuals;

namespace Quillmoor.Meta.Usage.Shop.Scripts.Shop;

/// <summary>A shop item's price view: every visualizer that can show the price is shown and shows it; the others hide.</summary>
public sealed class PriceUI : UIBehaviour
{
    private PriceVisualizerBase?[] _prices = [];

    public void SetPrice(IPrice? price, bool canBuy) => PriceVisualizers.Show(_prices, price, canBuy);
}
