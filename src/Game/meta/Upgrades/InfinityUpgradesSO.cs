using Brelt.Engine.Assets;
using Quillmoor.Meta.Runtime.Economic.Currencies;
using Quillmoor.Meta.Runtime.Economic.Prices.DifferentTypes;
using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;
using Quillmoor.Modules.Saving.Runtime;

namespace Quillmoor.Meta.Runtime.Upgrades;

/// <summary>
/// An endless upgrade ladder: one record computed for any level, a price that grows with the level, and the level
/// stored under "game.meta." + the asset's name + ".level". It is itself a price, so a product can sell the next level.
/// </summary>
public sealed class InfinityUpgradesSO : DataAsset, IUpgradeHolder, IPrice
{
    public const string KeyPrefix = "game.meta.";
    public const string KeyPostfix = ".level";

    private InfinityUpgrade? _upgrade;
    private IInfinityUpgradePriceAmount? _upgradePriceMethod;
    public Currency? Currency;
    public int StartLevel;
    [NonSerialized] private int? _currentUpgradeIndex;

    /// <summary>Kept for the holder contract; an endless ladder never wraps.</summary>
    public bool IsLoopedUpgrades { get; set; }

    /// <summary>Run with the record of the level about to be reached, before the level changes.</summary>
    public event Action<UpgradeReward>? Upgraded;

    public string SaveKey => KeyPrefix + Name + KeyPostfix;

    /// <summary>An endless ladder lists no records.</summary>
    public UpgradeReward[] Upgrades => [];

    /// <summary>
    /// Read once from the store (default <see cref="StartLevel"/>, also for a stored level that is negative or could not
    /// grow); a write is stored as it is, without clamp or notice.
    /// </summary>
    public int CurrentUpgradeIndex
    {
        get => _currentUpgradeIndex ??= SaveManager.Load(SaveKey, StartLevel, StoredRange.Between(0, int.MaxValue - 1));
        set
        {
            _currentUpgradeIndex = value;
            if (SaveManager.InTransaction)
                SaveManager.OnRollback(() => _currentUpgradeIndex = null);
            SaveManager.Save(SaveKey, value);
        }
    }

    /// <summary>The shared record set up for the current level; asking for another level changes the same object.</summary>
    public UpgradeReward CurrentUpgrade => GetUpgradeByIndex(CurrentUpgradeIndex);

    public InfinityUpgrade NextUpgrade => GetUpgradeByIndex(CurrentUpgradeIndex + 1);

    public InfinityUpgrade GetUpgradeByIndex(int level)
    {
        var upgrade = _upgrade ?? throw new InvalidOperationException($"The endless upgrade '{Name}' names no record in its field \"_upgrade\".");
        upgrade.InitByLevel(level);
        return upgrade;
    }

    /// <summary>A new price of <paramref name="level"/> in <see cref="Currency"/>; 0 without a price method.</summary>
    public CurrencyPrice GetPriceByLevel(int level) =>
        new() { Currency = Currency, Count = _upgradePriceMethod?.GetPrice(level) ?? 0 };

    public bool IsCanBuy() => GetPriceByLevel(CurrentUpgradeIndex + 1).IsCanBuy();

    /// <summary>Pays and moves the level on in one transaction: a failing subscriber gives the price back.</summary>
    public void Buy() => SaveManager.Transaction(this, static ladder =>
    {
        ladder.GetPriceByLevel(ladder.CurrentUpgradeIndex + 1).Buy();
        ladder.Upgrade();
    });

    /// <summary>Tells the subscribers the next level's record, then moves the level on by one.</summary>
    public void Upgrade()
    {
        if (Upgraded is { } handlers)
            handlers(NextUpgrade);
        CurrentUpgradeIndex += 1;
    }

    public UpgradeContainer<T> GetContainer<T>() where T : UpgradeReward => new(this);
}
