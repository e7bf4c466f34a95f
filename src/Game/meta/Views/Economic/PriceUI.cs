/*
 * Forwards a price, null included, to PriceVisualizers.Show; the caller decides canBuy, as the
 * price is not asked here.
 */
using Core.UI.Economic.PriceVisuals;
using Core.UI.Main;
using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;

namespace Core.UI.Economic;

/// <summary>Shows a price through its visualizers.</summary>
public sealed class PriceUI : UIBehaviour
{
    private PriceVisualizerBase?[] _prices = [];

    public void SetPrice(IPrice? price, bool canBuy) => PriceVisualizers.Show(_prices, price, canBuy);
}
