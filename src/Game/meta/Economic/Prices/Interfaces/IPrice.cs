namespace Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;

/// <summary>What a product costs: a test whether it can be paid now, and the payment.</summary>
public interface IPrice
{
    bool IsCanBuy();

    void Buy();
}
