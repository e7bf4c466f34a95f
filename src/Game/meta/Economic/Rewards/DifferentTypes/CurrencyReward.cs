using Quillmoor.Meta.Runtime.Economic.Currencies;
using Quillmoor.Meta.Runtime.Economic.Rewards.Interfaces;

namespace Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes;

/// <summary>
/// An amount of a currency. The currency's member name begins with the Cyrillic capital Es (U+0421), as the
/// stored data and the other code name it: <c>Сurrency</c>, not <c>Currency</c>.
/// </summary>
[Serializable]
public sealed class CurrencyReward : IReward
{
    public Currency? Сurrency { get; set; }

    public int Count { get; set; }

    public string? CannotTakeReason() => Сurrency is null ? "A currency reward of " + Count + " names no currency." : null;

    /// <summary>Adds <see cref="Count"/> to the currency's balance (through its write, so subscribers hear of it).</summary>
    public void TakeReward()
    {
        if (Сurrency is null)
            throw new InvalidOperationException(CannotTakeReason());
        Сurrency.Count = CurrencyMath.Add(Сurrency.Count, Count);
    }
}
