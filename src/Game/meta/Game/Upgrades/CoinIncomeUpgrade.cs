using Quillmoor.Meta.Runtime.Upgrades;

namespace _Brelt.Scripts.Upgrades;

/// <summary>A level of the coin-income upgrade: every level's coins pay this many percent more.</summary>
[Serializable]
public sealed class CoinIncomeUpgrade : UpgradeReward
{
    public int BonusPercent;
}
