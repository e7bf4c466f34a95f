/*
 * Prices endless ladder levels by a fixed step, computed on demand.
 */
using Brelt.Engine.Assets;
using Quillmoor.Meta.Runtime.Economic.Currencies;

namespace Quillmoor.Meta.Runtime.Upgrades;

/// <summary>Each level costs <see cref="CountByLevel"/> times its number.</summary>
[Serializable]
public sealed class LinearUpgradeCost : IInfinityUpgradePriceAmount
{
    [ValueRange(AtLeast = 0)]
    public int CountByLevel = 50;

    /// <summary>
    /// Multiplying as long keeps a high level from overflowing before the clamp; level 3 at 50
    /// gives 150.
    /// </summary>
    public int GetPrice(int level) => CurrencyMath.Clamp((long)level * CountByLevel);
}
