using Brelt.Engine;
using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;

namespace Core.UI.Economic;

/// <summary>What the rule of price views asks of a visualizer, in either family of visualizers.</summary>
internal interface IPriceVisualizer
{
    bool CanShowPrice(IPrice? price);

    void Show(IPrice? price, bool canBuy);

    void SetActive(bool isActive);
}

/// <summary>The one rule of price views: every visualizer that can show the price is shown and shows it; the others hide.</summary>
internal static class PriceVisualizers
{
    public static void Show<T>(T?[] visualizers, IPrice? price, bool canBuy) where T : EngineObject, IPriceVisualizer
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
