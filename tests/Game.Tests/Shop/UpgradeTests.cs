/*
 * Checks buying and moving through upgrade levels in shop items, list holders, endless ladders and
 * upgrade behaviours. The tests build a world from JSON assets, put coins and a level in the
 * store, load the object by path, act on it, then compare the stored level, the coins left and the
 * records heard through the Upgraded event. The level index ties these together: it selects the
 * current record and is what a purchase moves. Stored levels are written before the object that
 * reads them is loaded or created.
 */
using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Game.Tests.Gameplay;
using Core.Meta;
using Core.Meta.Shop.Upgrades;
using Quillmoor.Meta.Runtime.Economic.Currencies;
using Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes;
using Quillmoor.Meta.Runtime.Shop.Items;
using Quillmoor.Meta.Runtime.Upgrades;
using static Brelt.Game.Tests.Shop.ShopAssets;

namespace Brelt.Game.Tests.Shop;

/// <summary>A level of an endless ladder whose damage grows by 10 a level.</summary>
[Serializable]
public sealed class GrowingDamage : InfinityUpgrade
{
    /// <summary>
    /// Filled by OnInitByLevel, so the JSON of a ladder names the type and gives no damage.
    /// </summary>
    public int Damage;

    /// <summary>
    /// Level 3 gives damage 30, which lets a test tell from the damage alone which level a record
    /// was set up for.
    /// </summary>
    protected override void OnInitByLevel(int level) => Damage = 10 * level;
}

public sealed class UpgradeTests
{
    /// <summary>A ladder of four levels: level 0 is free, then 10, 20 and 40 coins; level i deals damage i + 1.</summary>
    private static (string, string) Ladder(bool looped = false, int levels = 4)
    {
        // Indexed by level, so a ladder can have at most five levels; a sixth would read past the
        // end. The 0 selects FreePrice instead of a coin price.
        int[] prices = [0, 10, 20, 40, 80];
        var steps = Enumerable.Range(0, levels).Select(i =>
            $$"""{ "_reward": { "$type": "Quillmoor.Meta.Runtime.Upgrades.UpgradeExample", "Damage": {{i + 1}} }, "_price": {{(prices[i] == 0 ? FreePrice : Coins(prices[i]))}} }""");
        return Item("Ladder", $"\"IsUpgradable\": true, \"IsLoopedUpgrades\": {(looped ? "true" : "false")}, \"Upgrades\": [ {string.Join(", ", steps)} ]");
    }

    /// <summary>
    /// Row one pays level 1's price: 10 - 10 leaves 0 coins and level 1. The last row starts on the
    /// top level, where CanBuy says no, yet TryBuy takes the last price: 100 - 40 leaves 60. A
    /// refused purchase leaves both level and coins as they were.
    /// </summary>
    [Theory]
    [InlineData(0, 10, true, true, 1, 0)] // the next level's price, not the current one's
    [InlineData(0, 9, false, false, 0, 9)]
    [InlineData(2, 40, true, true, 3, 0)]
    [InlineData(2, 39, false, false, 2, 39)]
    // At the top nothing is offered, but a direct purchase sells the last level again and the level stays.
    [InlineData(3, 100, false, true, 3, 60)]
    public void AnUpgradeLadder_SellsTheNextLevelAtItsPrice_AndOffersNothingAtTheTop(
        int level, int balance, bool canBuy, bool bought, int levelAfter, int balanceAfter)
    {
        using var w = World(Ladder());
        var coins = w.Load<Currency>("Currencies/Coins");
        coins.Count = balance;
        // Stored ahead of the load, so the item finds this level whenever it first reads it.
        w.Store.SetInt("shop.Ladder.Upgrades", level);
        var item = w.Load<ShopItem>("Shop/Ladder");
        var heard = new List<int>();
        item.Upgraded += r => heard.Add(((UpgradeExample)r).Damage);

        Assert.Equal(canBuy, item.CanBuy());
        // Called even where CanBuy was false, because the two answers differ at the top of the
        // ladder.
        Assert.Equal(bought, item.TryBuy());

        Assert.Equal(levelAfter, w.Store.GetInt("shop.Ladder.Upgrades"));
        Assert.Equal(balanceAfter, coins.Count);
        // Damage is the level index plus one, so reaching level 1 is heard as 2. The repeated
        // purchase at the top is heard as 4 although the index stays 3, and a refused one is not
        // heard.
        Assert.Equal(bought ? [levelAfter + 1] : [], heard);
        Assert.Equal(levelAfter + 1, ((UpgradeExample)item.CurrentUpgrade).Damage);
        // The product is the record of the level now held, while the price asked is that of the
        // level after it.
        Assert.Same(item.Upgrades[Math.Min(levelAfter, 3)], item.GetProduct());
    }

    /// <summary>
    /// Products and upgrades are separate lists with their own counts, here 2 and 3. Buying moves
    /// along the upgrades: one free purchase takes the index from 0 to 1.
    /// </summary>
    [Fact]
    public void AShopItem_CanHoldTheDailyRewards_ItsProductsShownByDay_AndItsLadderTakenDayByDay()
    {
        var free = $$"""{ "_reward": { "$type": "Quillmoor.Meta.Runtime.Upgrades.UpgradeExample", "Damage": 1 }, "_price": {{FreePrice}} }""";
        using var w = World(Item("Days", $"\"Products\": [ {Product(FreePrice, CoinReward(10))}, {Product(FreePrice, CoinReward(20))} ], " +
            $"\"IsUpgradable\": true, \"Upgrades\": [ {free}, {free}, {free} ]"));
        IRewardItem days = w.Load<ShopItem>("Shop/Days");

        Assert.Equal(2, days.ProductCount);
        Assert.Equal(20, ((CurrencyReward)days.GetProductReward(1)).Count);
        Assert.Equal(3, days.UpgradeCount);
        Assert.True(days.TryBuy());
        Assert.Equal(1, days.CurrentUpgradeIndex);
    }

    /// <summary>
    /// The loop has a period of one less than the number of records: with five, the step after
    /// index 3 is 0, so purchases do not reach index 4.
    /// </summary>
    [Fact]
    public void ALoopedLadderOfFive_StepsZeroToThree_ThenBackToZero()
    {
        using var w = World(Ladder(looped: true, levels: 5));
        // No price in the ladder is above 80, so five purchases cost at most 400 and the coins
        // cannot run out.
        w.Load<Currency>("Currencies/Coins").Count = 1000;
        var item = w.Load<ShopItem>("Shop/Ladder");
        var levels = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            Assert.True(item.TryBuy());
            levels.Add(item.CurrentUpgradeIndex);
        }
        Assert.Equal([1, 2, 3, 0, 1], levels);
    }

    /// <summary>
    /// Without looping, a written level is clamped to the range 0 to 2: 7 becomes 2 and -1 becomes
    /// 0. With looping it wraps with period 2, so 3 becomes 1, 2 becomes 0 and -1 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(false, 7, 2)]
    [InlineData(false, -1, 0)]
    [InlineData(false, 1, 1)]
    [InlineData(true, 3, 1)] // three records wrap with period 2
    [InlineData(true, -1, 1)]
    [InlineData(true, 2, 0)]
    public void AListHolder_ClampsOrWrapsAWrittenLevel_AndNotifiesWithThatRecord(bool looped, int written, int stored)
    {
        using var w = World();
        var records = new[] { new UpgradeExample { Damage = 1 }, new UpgradeExample { Damage = 2 }, new UpgradeExample { Damage = 3 } };
        var mono = new SceneObject("Upgrades").AddComponent<MonoUpgrades>();
        mono.Upgrades = records;
        mono.IsLoopedUpgrades = looped;
        // Both holders share the same record objects, so one expected record serves for both and
        // can be compared by reference.
        IUpgradeHolder[] holders = [mono, new Upgrades<UpgradeExample>(records, 0, looped)];
        foreach (var holder in holders)
        {
            var heard = new List<UpgradeReward>();
            holder.Upgraded += heard.Add;

            holder.CurrentUpgradeIndex = written;

            Assert.Equal(stored, holder.CurrentUpgradeIndex);
            // One write raises the event once, with the record of the corrected level and not of
            // the number written.
            Assert.Same(records[stored], Assert.Single(heard));
            Assert.Same(records[stored], holder.CurrentUpgrade);
        }
        // Index 1 is the plain Upgrades holder, which offers no container.
        Assert.Throws<NotImplementedException>(() => holders[1].GetContainer<UpgradeExample>());
    }

    /// <summary>
    /// The purchase moves level 0 to 1 and is heard as damage 2; writing 3 through the container is
    /// heard as 4.
    /// </summary>
    [Fact]
    public void AContainer_ForwardsEveryLevelChangeOfAShopItem_AsItsRecordClass_UntilDisposed()
    {
        using var w = World(Ladder());
        w.Load<Currency>("Currencies/Coins").Count = 100;
        var item = w.Load<ShopItem>("Shop/Ladder");
        var container = item.GetContainer<UpgradeExample>();
        var heard = new List<int>();
        container.Upgraded += r => heard.Add(r.Damage);

        item.TryBuy();
        container.CurrentUpgradeIndex = 3;
        Assert.Equal([1, 2, 3, 4], container.Upgrades.Select(static u => u.Damage));
        Assert.Equal(4, container.CurrentUpgrade!.Damage);
        container.Dispose();
        // Made on the item after the container is disposed. A subscription still in place would
        // add a 1 to the list.
        item.CurrentUpgradeIndex = 0;

        Assert.Equal([2, 4], heard);
        Assert.Throws<InvalidCastException>(() => item.GetContainer<Growing>());
    }

    /// <summary>
    /// A record class that the ladder does not hold, used to make GetContainer fail on the cast.
    /// </summary>
    [Serializable]
    private sealed class Growing : UpgradeReward;

    /// <summary>
    /// The price depends on the level being bought: level 3 costs 150, three steps of 50. The JSON
    /// sets no step, so the value comes from LinearUpgradeCost itself.
    /// </summary>
    [Fact]
    public void AnEndlessLadder_CostsItsLevelTimesTheStep_StoresEachBuy_AndTellsTheRecordOfTheLevelReached()
    {
        using var w = World(("Upgrades/Damage", """
            { "$type": "Quillmoor.Meta.Runtime.Upgrades.InfinityUpgradesSO", "StartLevel": 1,
              "_upgrade": { "$type": "Brelt.Game.Tests.Shop.GrowingDamage" },
              "_upgradePriceMethod": { "$type": "Quillmoor.Meta.Runtime.Upgrades.LinearUpgradeCost" },
              "Currency": { "$asset": "Currencies/Coins" } }
            """));
        var coins = w.Load<Currency>("Currencies/Coins");
        // The stored level 2 takes precedence over the StartLevel of 1. The key contains the
        // asset's name, Damage.
        w.Store.SetInt("game.meta.Damage.level", 2);
        var ladder = w.Load<InfinityUpgradesSO>("Upgrades/Damage");
        var heard = new List<(int Level, int Damage)>();
        ladder.Upgraded += r => heard.Add((((GrowingDamage)r).LevelIndex, ((GrowingDamage)r).Damage));

        Assert.Equal(150, ladder.GetPriceByLevel(3).Count);
        coins.Count = 149;
        Assert.False(ladder.IsCanBuy());
        coins.Count = 150;
        Assert.True(ladder.IsCanBuy());
        ladder.Buy();

        Assert.Equal(0, coins.Count);
        Assert.Equal(3, w.Store.GetInt("game.meta.Damage.level"));
        // The record arrives already set up for the level reached: level 3, damage 10 * 3.
        Assert.Equal([(3, 30)], heard);
        Assert.Equal(30, ((GrowingDamage)ladder.CurrentUpgrade).Damage);
        // Levels are produced from the single _upgrade record, so there is no list to show.
        Assert.Empty(ladder.Upgrades);
    }

    /// <summary>
    /// With no stored level the index is StartLevel, 4, and one purchase stores 5. Without a price
    /// method even level 9 costs 0, so no coins are put in.
    /// </summary>
    [Fact]
    public void AnEndlessLadderWithNothingStored_StartsAtItsStartLevel_AndWithoutAPriceMethodCostsNothing()
    {
        using var w = World(("Upgrades/Speed", """
            { "$type": "Quillmoor.Meta.Runtime.Upgrades.InfinityUpgradesSO", "StartLevel": 4,
              "_upgrade": { "$type": "Brelt.Game.Tests.Shop.GrowingDamage" }, "Currency": { "$asset": "Currencies/Coins" } }
            """));
        var ladder = w.Load<InfinityUpgradesSO>("Upgrades/Speed");

        Assert.Equal(4, ladder.CurrentUpgradeIndex);
        Assert.Equal(0, ladder.GetPriceByLevel(9).Count);
        Assert.True(ladder.IsCanBuy());
        ladder.Buy();
        Assert.Equal(5, w.Store.GetInt("game.meta.Speed.level"));
    }

    /// <summary>
    /// Records the levels applied to it. Its postfix makes the store key upgrades.speed, and Init
    /// runs from OnCreate, so the stored level is applied as soon as the component is created.
    /// </summary>
    private sealed class Speed : UpgradeBehavior
    {
        public readonly List<int> Applied = new();

        protected override string KeyPostfix => "speed";

        protected override void SetLevelInternal(int levelIndex) => Applied.Add(levelIndex);

        protected override void OnCreate() => Init();
    }

    [Fact]
    public void AnUpgradeBehaviour_AppliesItsStoredLevel_ThenEachUpgradeStoredAndApplied_ThenItsAction()
    {
        using var w = World();
        // Must come before AddComponent, because creation already applies the stored level; it is
        // the 4 at the head of Applied.
        w.Store.SetInt("upgrades.speed", 4);
        var speed = new SceneObject("Car").AddComponent<Speed>();
        var fired = new List<int>();
        ((CallbackList)speed.Get("_upgradeAction")!).AddListener(() => fired.Add(speed.Level));

        speed.Upgrade();

        Assert.Equal([4, 5], speed.Applied);
        Assert.Equal(5, w.Store.GetInt("upgrades.speed"));
        // The listener reads Level when it fires, so 5 shows that the level had been raised before
        // the action ran.
        Assert.Equal([5], fired);
    }
}
