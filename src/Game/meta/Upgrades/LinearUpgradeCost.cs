namespace Quillmoor.Meta.Runtime.Upgrades;

/// <summary>Each level costs <see cref="CountByLevel"/> times its number.</summary>
[Serializable]
public sealed class LinearUpgradeCost : IInfinityUpgradePriceAmount
{
    public int CountByLevel = 50;

    public int GetPrice(int level) => level * CountByLevel;
}
