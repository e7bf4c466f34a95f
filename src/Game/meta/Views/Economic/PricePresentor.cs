/*
 * Passes a price to PriceVisualizers.Show, with affordability either supplied or asked of the
 * price.
 */
using Core.UI.Economic.PriceVisuals;
using Core.UI.Main;
using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;

namespace Core.UI.Economic;

/// <summary>Shows a price through its visualizers.</summary>
public sealed class PricePresentor : UIBehaviour
{
    private PriceVisualizerBase?[] _prices = [];

    /// <summary>
    /// Needs a non-null price, unlike the other overload.
    /// </summary>
    public void UpdateView(IPrice price) => UpdateView(price, price.IsCanBuy());

    public void UpdateView(IPrice? price, bool canBuy) => PriceVisualizers.Show(_prices, price, canBuy);
}
