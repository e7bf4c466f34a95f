using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;

namespace Core.UI.Economic.PriceVisuals;

/// <summary>A visualizer of one price kind <typeparamref name="T"/>; any other kind, or none, it does not show.</summary>
public abstract class PriceVisualizer<T> : PriceVisualizerBase where T : class, IPrice
{
    public override bool CanShowPrice(IPrice? price) => price is T typed && CanShowPrice(typed);

    public override void Show(IPrice? price, bool canBuy) => Show((T)price!, canBuy);

    public virtual bool CanShowPrice(T price) => true;

    public abstract void Show(T price, bool canBuy);
}
