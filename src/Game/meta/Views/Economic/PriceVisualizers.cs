using Brelt.Engine;
using Core.UI.Economic.PriceVisuals;
using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;

namespace Core.UI.Economic;

/// <summary>The one rule of price views: every visualizer that can show the price is shown and shows it; the others hide.</summary>
internal static class PriceVisualizers
{
    public static void Show(PriceVisualizerBase?[] visualizers, IPrice? price, bool canBuy)
    {
        foreach (var visualizer in visualizers)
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
