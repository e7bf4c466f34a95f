using Brelt.Engine.Assets;
using Core.Meta;
using Core.Meta.Unlocks;
using Quillmoor.Meta.Runtime.Economic.Prices.Interfaces;
using Quillmoor.Meta.Runtime.Economic.Products;
using Quillmoor.Meta.Runtime.Economic.Products.Interfaces;
using Quillmoor.Meta.Runtime.Economic.Rewards.Interfaces;
using Quillmoor.Meta.Runtime.Unlocks;
using Quillmoor.Meta.Runtime.Upgrades;
using Quillmoor.Modules.Saving.Runtime;

namespace Quillmoor.Meta.Runtime.Shop.Items;

/// <summary>
/// One thing the shop sells, named by its asset: a single product, a row of products bought one after another, or
/// a ladder of upgrades (tested in that order: upgrades first, then the row, then the single product), optionally
/// locked behind conditions with a one-time reward for unlocking. The position in the row is stored under
/// "shop." + name + ".m", the upgrade level under "shop." + name + ".Upgrades", the unlock state under "Unlocks." + name.
/// </summary>
public sealed class ShopItem : DataAsset, IProduct, IUnlockable, IUpgradeHolder, IRewardItem
{
    public const string KeyPrefix = "shop.";
    public const string UpgradesKeyPostfix = ".Upgrades";
    public const string MultiplyKeyPostfix = ".m";
    public const string UnlockKeyPrefix = "Unlocks.";

    public bool IsMultiply;
    public bool IsInfinityBuy;
    public Product[] Products = [];
    public Product Product = new();
    public ISelected? Selected;
    public bool IsUnlockable;
    public IUnlockCondition[] UnlockConditions = [];
    private bool _isUnlockFromStart;
    private bool _isEarnedFromStart;
    [NonSerialized] private UnlockableItem? _unlockableItem;
    public bool IsUpgradable;
    public UpgradableProduct[] Upgrades = [];
    [NonSerialized] private UpgradeReward[]? _upgrades;
    [NonSerialized] private Action? _tellLevelAgain;

    /// <summary>Run with the record of the new level after every write of <see cref="CurrentUpgradeIndex"/>.</summary>
    public event Action<UpgradeReward>? Upgraded;

    public IReward? Reward => Product.Reward;

    public IPrice? Price => Product.Price;

    /// <summary>The unlock state, made on first use with the single product's reward as the unlock reward.</summary>
    public UnlockableItem UnlockableItem => _unlockableItem ??= new UnlockableItem(
        UnlockKeyPrefix + Name, UnlockConditions, _isUnlockFromStart, _isEarnedFromStart, TakeUnlockReward);

    IUnlockCondition[]? IUnlockable.UnlockConditions => UnlockConditions;

    public bool IsUnlockFromStart
    {
        get => _isUnlockFromStart;
        set
        {
            _isUnlockFromStart = value;
            UnlockableItem.IsUnlockFromStart = value;
        }
    }

    public bool IsEarnedFromStart
    {
        get => _isEarnedFromStart;
        set
        {
            _isEarnedFromStart = value;
            UnlockableItem.IsEarnedFromStart = value;
        }
    }

    public bool IsLoopedUpgrades { get; set; }

    /// <summary>
    /// The upgrade level; a write is wrapped or clamped into the ladder, stored, and told to <see cref="Upgraded"/>. A
    /// stored level outside the ladder is read as its nearest level (with an error naming the key), as a write would store it.
    /// </summary>
    public int CurrentUpgradeIndex
    {
        get => SaveManager.Load(UpgradesKey, 0, StoredRange.ClampedTo(0, Math.Max(Upgrades.Length - 1, 0)));
        set
        {
            var stored = UpgradeLevels.Clamp(value, Upgrades.Length, IsLoopedUpgrades);
            SaveManager.Save(UpgradesKey, stored);
            if (Upgraded is not { } handlers)
                return;
            // A purchase put back restores the level: whoever applied the new one is given the old one again.
            SaveManager.OnRollback(_tellLevelAgain ??= TellLevelAgain);
            handlers(UpgradeAt(stored).Upgrade!);
        }
    }

    private void TellLevelAgain() => Upgraded?.Invoke(CurrentUpgrade);

    /// <summary>The position in the row; a write is wrapped or clamped into the row and stored, telling nobody. A stored position outside the row reads as the nearest one.</summary>
    public int MultiplyProductIndex
    {
        get => SaveManager.Load(MultiplyKey, 0, StoredRange.ClampedTo(0, Math.Max(Products.Length - 1, 0)));
        set => SaveManager.Save(MultiplyKey, UpgradeLevels.Clamp(value, Products.Length, IsInfinityBuy));
    }

    /// <summary>The records of the ladder, collected once.</summary>
    UpgradeReward[] IUpgradeHolder.Upgrades => _upgrades ??= CollectUpgrades();

    public UpgradeReward CurrentUpgrade => UpgradeAt(CurrentUpgradeIndex).Upgrade!;

    private string UpgradesKey => KeyPrefix + Name + UpgradesKeyPostfix;

    private string MultiplyKey => KeyPrefix + Name + MultiplyKeyPostfix;

    private bool IsLocked => IsUnlockable && !UnlockableItem.IsUnlocked();

    // As the holder of the daily rewards: its products are the days shown, its ladder the days taken.
    int IRewardItem.ProductCount => Products.Length;

    IReward IRewardItem.GetProductReward(int index) =>
        Products[index].Reward ?? throw new InvalidOperationException($"{Name}: product {index} of \"Products\" has no reward.");

    int IRewardItem.UpgradeCount => Upgrades.Length;

    public bool CanBuy()
    {
        if (IsLocked)
            return false;
        if (IsUpgradable)
        {
            var level = CurrentUpgradeIndex;
            return Upgrades.Length != level + 1 && NextUpgradeProduct(level).CanBuy();
        }
        if (IsMultiply)
            return !IsReachMultiplyLimit() && GetCurrentMultiplyProduct().CanBuy();
        return Product.CanBuy();
    }

    /// <summary>
    /// Buys the next upgrade level, the current product of the row, or the single product. At the last level the
    /// last product is bought again and the level stays (or wraps when looped): only <see cref="CanBuy"/> refuses it.
    /// The price, the reward and the item's stored level or position change in one transaction: all or nothing.
    /// </summary>
    public bool TryBuy() => SaveManager.Transaction(this, static item => item.Buy());

    private bool Buy()
    {
        if (IsLocked)
            return false;
        if (IsUpgradable)
        {
            var level = CurrentUpgradeIndex;
            if (!NextUpgradeProduct(level).TryBuy())
                return false;
            CurrentUpgradeIndex = level + 1;
            return true;
        }
        if (IsMultiply)
        {
            if (IsReachMultiplyLimit() || !GetCurrentMultiplyProduct().TryBuy())
                return false;
            MultiplyProductIndex += 1;
            return true;
        }
        return Product.TryBuy();
    }

    /// <summary>The ladder's product at the current level.</summary>
    public IProduct GetProduct() => UpgradeAt(Math.Min(CurrentUpgradeIndex, Upgrades.Length - 1));

    /// <summary>The ladder's product of the level after the current one (the last one at the top).</summary>
    public UpgradableProduct GetNextUpgradeProduct() => NextUpgradeProduct(CurrentUpgradeIndex);

    public IProduct GetCurrentMultiplyProduct()
    {
        var i = Math.Min(MultiplyProductIndex, Products.Length - 1);
        if ((uint)i >= (uint)Products.Length)
#pragma warning disable CA2201 // Callers catch this type as the code has always thrown it; kept.
            throw new IndexOutOfRangeException($"The shop item '{Name}' has no product in its row \"Products\".");
#pragma warning restore CA2201
        return Products[i];
    }

    public bool IsReachMultiplyLimit() => MultiplyProductIndex >= Products.Length && !IsInfinityBuy;

    public bool TryUnlock() => UnlockableItem.TryUnlock();

    public void ForceUnlock() => UnlockableItem.ForceUnlock();

    public void ForceEarnReward() => UnlockableItem.ForceEarnReward();

    public bool TryEarnReward() => UnlockableItem.TryEarnReward();

    public bool IsUnlocked() => !IsUnlockable || UnlockableItem.IsUnlocked();

    public bool IsEarnedReward() => IsUnlockable && UnlockableItem.IsEarnedReward();

    public UpgradeContainer<T> GetContainer<T>() where T : UpgradeReward => new(this);

    private UpgradableProduct NextUpgradeProduct(int level) => UpgradeAt(Math.Min(level + 1, Upgrades.Length - 1));

    private UpgradableProduct UpgradeAt(int i)
    {
        if ((uint)i >= (uint)Upgrades.Length)
#pragma warning disable CA2201 // Callers catch this type as the code has always thrown it; kept.
            throw new IndexOutOfRangeException($"The shop item '{Name}' has no upgrade {i} in its ladder \"Upgrades\" of {Upgrades.Length}.");
#pragma warning restore CA2201
        return Upgrades[i];
    }

    private UpgradeReward[] CollectUpgrades()
    {
        var records = new UpgradeReward[Upgrades.Length];
        for (var i = 0; i < records.Length; i++)
            records[i] = Upgrades[i].Upgrade!;
        return records;
    }

    private void TakeUnlockReward() => Product.Reward?.TakeReward();
}
