/*
 * Checks prices, rewards, products and rows of products through the shop items that hold them.
 * Most tests write an item as JSON with the ShopAssets helpers, load it in a small world, set the
 * balances, buy, and compare what is left and what was announced. Listeners are attached after the
 * balances are set, so they hear the purchase alone. Two tests build a product in code instead.
 */
using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Game.Tests.Gameplay;
using EventSystem.Runtime.Core.Assets;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Meta.Runtime.Economic.Currencies;
using Quillmoor.Meta.Runtime.Economic.Prices.DifferentTypes;
using Quillmoor.Meta.Runtime.Economic.Products;
using Quillmoor.Meta.Runtime.Shop.Items;
using static Brelt.Game.Tests.Shop.ShopAssets;

namespace Brelt.Game.Tests.Shop;

public sealed class PriceAndProductTests
{
    /// <summary>
    /// The columns are the name, the price as JSON, the coins held, the stored wins (null for no
    /// entry), whether it is payable, and the coins left. A combined price is all or nothing: with
    /// the wins short, all 60 coins stay. Two prices in the same currency add up: 45 - 20 - 20 = 5.
    /// </summary>
    public static TheoryData<string, string, int, string?, bool, int> PriceCases => new()
    {
        { "free", FreePrice, 0, null, true, 0 },
        { "50 coins of 40", Coins(50), 40, null, false, 40 },
        { "50 coins of 50", Coins(50), 50, null, true, 0 },
        { "50 coins of 60", Coins(50), 60, null, true, 10 },
        { "4 wins (default) of 3", Wins(null), 0, "3", false, 0 },
        { "4 wins (default) of 4", Wins(null), 0, "4", true, 0 },
        { "3 wins of 3", Wins(3), 0, "3", true, 0 },
        { "4 wins of none stored", Wins(null), 0, null, false, 0 },
        { "50 coins and 4 wins, both held", All(Coins(50), Wins(null)), 60, "4", true, 10 },
        { "50 coins and 4 wins, wins short", All(Coins(50), Wins(null)), 60, "3", false, 60 },
        { "50 coins and 4 wins, coins short", All(Coins(50), Wins(null)), 40, "4", false, 40 },
        { "no prices at all", All(), 5, null, true, 5 },
        { "twice 20 coins", All(Coins(20), Coins(20)), 45, null, true, 5 },
    };

    [Theory]
    [MemberData(nameof(PriceCases))]
    public void APrice_IsPayableOnlyWhenItHolds_AndPayingTakesItsCoinsOnce_ButNeverTheWins(
        string name, string price, int balance, string? wins, bool payable, int balanceAfter)
    {
        using var w = World(Item("Thing", $"\"Product\": {Product(price)}"));
        var coins = w.Load<Currency>("Currencies/Coins");
        coins.Count = balance;
        if (wins is not null)
            w.Store.SetString("WinsCount", wins);
        var item = w.Load<ShopItem>("Shop/Thing");

        // The price, the item and the purchase must give the same answer. TryBuy comes last
        // because it changes the balance the others look at.
        Assert.True(payable == item.Price!.IsCanBuy(), name);
        Assert.Equal(payable, item.CanBuy());
        Assert.Equal(payable, item.TryBuy());
        Assert.Equal(balanceAfter, coins.Count);
        // The wins are a condition, not a payment: the entry keeps its text, and no entry appears
        // where there was none.
        Assert.Equal(wins, w.Store.HasKey("WinsCount") ? w.Store.GetString("WinsCount") : null);
    }

    [Fact]
    public void ANegativeCoinPrice_IsReportedWithItsFileAndFieldWhenItLoads_AndPaysNothingOut()
    {
        // Opened before the world, because the error is logged while the item loads.
        using var log = Log.Capture();
        using var w = World(Item("Gift", $"\"Products\": [ {Product(Coins(5))}, {Product(Coins(-50))} ], \"IsMultiply\": true"));
        var coins = w.Load<Currency>("Currencies/Coins");
        coins.Count = 10;
        var item = w.Load<ShopItem>("Shop/Gift");

        Assert.Equal(["Shop/Gift.json: Gift: field 'Products[1]._price.Count': must be at least 0, is -50"], log.Errors.Select(static e => e.Message));
        // Buys the first product for 5 of the 10 coins and moves on to the one priced at -50.
        // Paying that would add 50 coins, so it has to be refused and the balance stays at 5.
        Assert.True(item.TryBuy());
        Assert.False(item.CanBuy());
        Assert.False(item.TryBuy());
        Assert.Equal(5, coins.Count);
    }

    [Fact]
    public void ADamagedWinCount_LocksAVictoryPrice_WithOneErrorNamingTheKey()
    {
        using var log = Log.Capture();
        using var w = World(Item("Thing", $"\"Product\": {Product(Wins(1))}"));
        // An unreadable count is read as 0, which is short of even the single win asked for here.
        w.Store.SetString("WinsCount", "lots");

        Assert.False(w.Load<ShopItem>("Shop/Thing").CanBuy());
        Assert.Contains("\"WinsCount\"", Assert.Single(log.Errors).Message);
    }

    [Fact]
    public void AProductPayingWhatItRewards_LeavesTheBalance_AfterReportingThePaymentThenTheReward()
    {
        using var w = World(Item("Swap", $"\"Product\": {Product(Coins(30), CoinReward(30))}"));
        var coins = w.Load<Currency>("Currencies/Coins");
        // Exactly the price: the payment has to come before the reward, and the two are announced
        // separately, not as a net change of zero.
        coins.Count = 30;
        var heard = new List<int>();
        coins.CountChanged += heard.Add;

        Assert.True(w.Load<ShopItem>("Shop/Swap").TryBuy());

        Assert.Equal(30, coins.Count);
        Assert.Equal([-30, 30], heard);
    }

    [Fact]
    public void ABundle_TakesEveryRewardInOrder_NestedBundlesIncluded()
    {
        // Mixes currency, a named event, two event assets and a nested bundle, so that one list
        // can show the order across different kinds of reward.
        var bundle = $$"""
            { "$type": "Core.Meta.Economic.Rewards.ChestReward", "Rewards": [
                {{CoinReward(5)}},
                { "$type": "{{Rewards}}CustomEventReward", "_eventKey": "ChestOpened" },
                { "$type": "{{Rewards}}IntEventReward", "_event": { "$asset": "Events/Bonus" } },
                { "$type": "{{Rewards}}VoidEventReward", "_event": { "$asset": "Events/Opened" } },
                { "$type": "Core.Meta.Economic.Rewards.ChestReward", "Rewards": [ {{CoinReward(2, "Gems")}}, {{CoinReward(1)}} ] } ] }
            """;
        using var w = World(Item("Chest", $"\"Product\": {Product(Coins(10), bundle)}"),
            ("Events/Bonus", """{ "$type": "EventSystem.Runtime.Core.Assets.IntEvent", "_value": 7 }"""),
            ("Events/Opened", """{ "$type": "EventSystem.Runtime.Core.Assets.VoidEvent" }"""));
        var coins = w.Load<Currency>("Currencies/Coins");
        var gems = w.Load<Currency>("Currencies/Gems");
        coins.Count = 10;
        var order = new List<string>();
        coins.CountChanged += d => order.Add("coins " + d);
        gems.CountChanged += d => order.Add("gems " + d);
        // Takes the handler off the static event manager at the end of the test, so that it does
        // not hear events of later ones.
        using var subscriptions = new EventDisposal();
        EventManager.Add("ChestOpened", () => order.Add("event")).AddTo(subscriptions);
        w.Load<IntEvent>("Events/Bonus").RegisterListener(new Heard<int>(v => order.Add("int " + v)));
        w.Load<VoidEvent>("Events/Opened").RegisterListener(new Heard<EventSystem.Runtime.Core.Assets.Void>(_ => order.Add("void")));

        Assert.True(w.Load<ShopItem>("Shop/Chest").TryBuy());

        // The price comes first, then the rewards as listed; the nested bundle is opened in its
        // place, at the end. The coins come to 10 - 10 + 5 + 1 = 6.
        Assert.Equal(["coins -10", "coins 5", "event", "int 7", "void", "gems 2", "coins 1"], order);
        Assert.Equal(6, coins.Count);
        Assert.Equal(2, gems.Count);
    }

    /// <summary>
    /// Wraps a delegate as a listener, since event assets take an object with the listener
    /// interface and not a plain callback.
    /// </summary>
    private sealed class Heard<T>(Action<T> heard) : IEventAssetListener<T>
    {
        public void OnEventInvoked(T item) => heard(item);
    }

    [Theory]
    [InlineData(19, false, 19, "cannot")]
    [InlineData(25, true, 5, "can buy")]
    public void ASceneProduct_RunsItsCallbacks_ForATestAndForABuy(int balance, bool payable, int balanceAfter, string testCallback)
    {
        using var w = World();
        var coins = w.Load<Currency>("Currencies/Coins");
        coins.Count = balance;
        var gems = w.Load<Currency>("Currencies/Gems");
        var product = new SceneObject("Button").AddComponent<MonoProduct>();
        product.Product = new Product(new Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes.CurrencyReward { Сurrency = gems, Count = 3 },
            new CurrencyPrice { Currency = coins, Count = 20 });
        var calls = new List<string>();
        product.Events.CanBuy.AddListener(() => calls.Add("can buy"));
        product.Events.CannotBuy.AddListener(() => calls.Add("cannot"));
        product.Events.Buy.AddListener(() => calls.Add("bought"));

        Assert.Equal(payable, product.CanBuy());
        product.Buy();

        // The test callback fires once, from CanBuy. Buy adds only "bought", and when the price
        // cannot be paid it calls none of the three.
        Assert.Equal(payable ? [testCallback, "bought"] : [testCallback], calls);
        Assert.Equal(balanceAfter, coins.Count);
        Assert.Equal(payable ? 3 : 0, gems.Count);
    }

    [Theory]
    [InlineData(false, "1,2,3,3", "1,2,2,2")] // the last product of a row that does not wrap is sold again
    [InlineData(true, "1,2,1,2", "1,0,1,0")] // three products wrap with period 2: the third is never reached
    public void ARow_SellsItsProductsInOrder_AndStoresThePositionReached(bool wraps, string gemsBought, string positions)
    {
        // Product i costs 10 * i coins and gives i gems, so the gems heard name the product that
        // was sold.
        var row = string.Join(", ", Enumerable.Range(1, 3).Select(i => Product(Coins(10 * i), CoinReward(i, "Gems"))));
        using var w = World(Item("Row", $"\"IsMultiply\": true, \"IsInfinityBuy\": {(wraps ? "true" : "false")}, \"Products\": [ {row} ]"));
        var coins = w.Load<Currency>("Currencies/Coins");
        // Enough for all four purchases (at most 10 + 20 + 30 + 30 = 90), so only the position
        // decides what is sold.
        coins.Count = 1000;
        var gems = w.Load<Currency>("Currencies/Gems");
        var item = w.Load<ShopItem>("Shop/Row");
        var bought = new List<int>();
        var stored = new List<int>();
        gems.CountChanged += bought.Add;

        for (var i = 0; i < 4; i++)
        {
            Assert.True(item.CanBuy());
            Assert.True(item.TryBuy());
            // Read from the store after each purchase, with -1 for a missing entry, so the
            // position must be saved at once and not only kept in memory.
            stored.Add(w.Store.GetInt("shop.Row.m", -1));
        }

        Assert.Equal(gemsBought, string.Join(",", bought));
        Assert.Equal(positions, string.Join(",", stored));
        Assert.False(item.IsReachMultiplyLimit());
    }

    [Fact]
    public void ARowThatCannotPayItsCurrentProduct_BuysNothing_AndKeepsItsPosition()
    {
        var row = string.Join(", ", Product(Coins(10), CoinReward(1, "Gems")), Product(Coins(50), CoinReward(2, "Gems")));
        using var w = World(Item("Row", $"\"IsMultiply\": true, \"Products\": [ {row} ]"));
        // Pays the first product (10) and leaves 20, too little for the second (50). The refusal
        // must not skip ahead: the position stays at 1.
        w.Load<Currency>("Currencies/Coins").Count = 30;
        var item = w.Load<ShopItem>("Shop/Row");

        Assert.True(item.TryBuy());
        Assert.False(item.CanBuy());
        Assert.False(item.TryBuy());

        Assert.Equal(1, item.MultiplyProductIndex);
        Assert.Equal(20, w.Load<Currency>("Currencies/Coins").Count);
        Assert.Equal(1, w.Load<Currency>("Currencies/Gems").Count);
    }

    [Fact]
    public void AProductMadeWithoutData_IsFree()
    {
        Assert.IsType<Free>(new Product().Price);
        // Needs no world, store or currency: without data there is nothing to pay and nothing to
        // give, and the purchase still counts as done.
        Assert.True(new Product().TryBuy());
    }
}
