using Brelt.Engine.Assets;
using Quillmoor.Meta.Runtime.Economic.Currencies;
using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;

namespace Quillmoor.Meta.Runtime.Economic.Prices.DifferentTypes;

/// <summary>An amount of one currency, taken from its balance.</summary>
[Serializable]
public sealed class CurrencyPrice : IPrice
{
    public Currency? Currency;

    /// <summary>A negative amount would pay the player for buying: the asset is reported when it loads, and such a price is never payable.</summary>
    [ValueRange(AtLeast = 0)]
    public int Count;

    public bool IsCanBuy() => Count >= 0 && RequireCurrency().Count >= Count;

    /// <summary>Subtracts <see cref="Count"/> through the balance's write, so subscribers hear of it (a balance never goes below zero).</summary>
    public void Buy()
    {
        var currency = RequireCurrency();
        currency.Count = CurrencyMath.Add(currency.Count, -(long)Count);
    }

    private Currency RequireCurrency() =>
        Currency ?? throw new InvalidOperationException("A currency price of " + Count + " names no currency.");
}
