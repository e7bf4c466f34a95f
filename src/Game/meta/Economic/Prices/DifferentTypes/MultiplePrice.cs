using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;

namespace Quillmoor.Meta.Runtime.Economic.Prices.DifferentTypes;

/// <summary>Several prices at once: payable when every one is, and paying pays each in order.</summary>
[Serializable]
public sealed class MultiplePrice : IPrice
{
    private IPrice[] _prices = [];

    public bool IsCanBuy()
    {
        foreach (var price in _prices)
            if (!price.IsCanBuy())
                return false;
        return true;
    }

    public void Buy()
    {
        foreach (var price in _prices)
            price.Buy();
    }
}
