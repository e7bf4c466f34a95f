namespace Quillmoor.Meta.Runtime.Upgrades;

/// <summary>What a level of an endless ladder costs.</summary>
public interface IInfinityUpgradePriceAmount
{
    int GetPrice(int level);
}
