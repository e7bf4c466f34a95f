using Quillmoor.Meta.Runtime.Economic.Prices.DifferentTypes;
using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;

namespace Core.UI.Economic.PriceVisuals;

/// <summary>Shown for a free product (or one without a price); its own content says so.</summary>
public sealed class FreePriceVisualizer : PriceVisualizerBase
{
    public override bool CanShowPrice(IPrice? price) => price is null or Free;

    public override void Show(IPrice? price, bool canBuy)
    {
    }
}
