/*
 * Checks how currency balances start, are stored, are limited and are reported, and how rewards,
 * earners, prices and level events move them. A MetaWorld loads the currency from an asset; a
 * plain or limited balance lives in its preference store under "Currency." and the asset's name,
 * while a runtime one stays in memory. CountChanged carries the difference between the old and new
 * balance, not the balance itself, and InGameEarnedCurrency sums those differences over a level.
 * Handing one MemoryPreferenceStore to two worlds in turn plays two runs of the game.
 */
using Brelt.Engine;
using Brelt.Engine.Storage;
using Brelt.Game.Tests.Gameplay;
using Core.Game;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Meta.Runtime.Economic.Currencies;
using Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes;

namespace Brelt.Game.Tests.Meta;

public sealed class CurrencyTests
{
    [Fact]
    public void ANewPlayer_ReadsTheStartCount_AndARewardIsStoredUnderTheAssetsName_AndHeardByEverySubscriber()
    {
        using var w = new MetaWorld(null, MetaWorld.Currency("Coins", fields: "\"StartCount\": 50"));
        var coins = w.Load<Currency>("Currencies/Coins");
        var first = new List<int>();
        var second = new List<int>();
        coins.CountChanged += first.Add;
        coins.CountChanged += second.Add;

        Assert.Equal(50, coins.Count);
        // Reading the start count writes nothing; the key appears with the first change.
        Assert.False(w.Store.HasKey("Currency.Coins"));
        new CurrencyReward { Сurrency = coins, Count = 25 }.TakeReward();

        Assert.Equal(75, coins.Count);
        Assert.Equal(PreferenceKind.Int, w.Store.KindOf("Currency.Coins"));
        Assert.Equal(75, w.Store.GetInt("Currency.Coins"));
        Assert.Equal([25], first);
        Assert.Equal([25], second);

        // Writing the same balance still reports, with 0. The -25 is raised to the floor of 0
        // first, so the report is 0 - 75 = -75 and not -100.
        coins.Count = 75;
        coins.Count = -25;

        Assert.Equal([25, 0, -75], first);
        Assert.Equal(0, coins.Count);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, w.Store.GetInt("Currency.Coins", -1));
    }

    /// <summary>
    /// The store outlives the first world, so the second reads 8 and not its StartCount of 3. The
    /// handler hears 9 - 3 = 6 and, once removed, nothing of the fall to 8.
    /// </summary>
    [Fact]
    public void AStoredBalance_IsReadByTheNextRun_AndARemovedHandlerHearsNoMore()
    {
        var store = new MemoryPreferenceStore();
        var heard = new List<int>();
        using (var w = new MetaWorld(store, MetaWorld.Currency("Gems", fields: "\"StartCount\": 3")))
        {
            var gems = w.Load<Currency>("Currencies/Gems");
            Currency.CurrencyDifferentChange handler = heard.Add;
            gems.CountChanged += handler;
            gems.Count = 9;
            gems.CountChanged -= handler;
            gems.Count = 8;
        }
        using var next = new MetaWorld(store, MetaWorld.Currency("Gems", fields: "\"StartCount\": 3"));

        Assert.Equal(8, next.Load<Currency>("Currencies/Gems").Count);
        Assert.Equal([6], heard);
    }

    [Theory]
    [InlineData(4, 3, 5, 1)] // capped: a reward of 3 at 4 stores the cap and reports what was really added
    [InlineData(5, 1, 5, 0)]
    [InlineData(2, -9, 0, -2)] // the floor of 0 still holds under the cap
    [InlineData(9, 0, 5, -4)] // a balance stored above the cap (the cap was lowered) falls to it on the next write
    public void ALimitedCurrency_StoresAtMostItsCap_AndReportsTheDifferenceStored(int start, int reward, int stored, int reported)
    {
        using var w = new MetaWorld(null, MetaWorld.Currency("Lives", "LimitedCurrency", "\"MaxCount\": 5"));
        var lives = w.Load<LimitedCurrency>("Currencies/Lives");
        // Written straight to the store, past the cap, which is the only way here to begin at 9
        // with a MaxCount of 5. It happens after loading, so the balance must be read from the
        // store when needed.
        w.Store.SetInt("Currency.Lives", start);
        var heard = new List<int>();
        lives.CountChanged += heard.Add;

        new CurrencyReward { Сurrency = lives, Count = reward }.TakeReward();

        Assert.Equal(stored, lives.Count);
        Assert.Equal(stored, w.Store.GetInt("Currency.Lives", -1));
        Assert.Equal([reported], heard);
    }

    /// <summary>
    /// Both runs share one store and one asset, so the second finding 10 again shows that the -15
    /// of the first was not carried over.
    /// </summary>
    [Fact]
    public void ARuntimeCurrency_StartsAgainEveryRun_MayGoBelowZero_AndIsNeverStored()
    {
        var store = new MemoryPreferenceStore();
        var asset = MetaWorld.Currency("Tokens", "RuntimeCurrency", "\"StartCount\": 10");
        for (var run = 0; run < 2; run++)
        {
            using var w = new MetaWorld(store, asset);
            var tokens = w.Load<RuntimeCurrency>("Currencies/Tokens");
            var heard = new List<int>();
            tokens.CountChanged += heard.Add;

            Assert.Equal(10, tokens.Count);
            tokens.Count -= 25;

            Assert.Equal(-15, tokens.Count);
            Assert.Equal([-25], heard);
            // The balance is held by the instance, so a second load in the same world has to
            // return that instance.
            Assert.Same(tokens, w.Load<Currency>("Currencies/Tokens"));
        }
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void EarnedInALevel_SumsGainsAndSpending_UntilTheEndOfTheGame()
    {
        using var w = new MetaWorld(null, MetaWorld.Currency("Coins"));
        var coins = w.Load<Currency>("Currencies/Coins");
        var earned = NewEarned(coins);

        coins.Count += 10;
        coins.Count -= 4;
        var reward = earned.GenerateReward();

        Assert.Same(coins, reward.Сurrency);
        Assert.Equal(6, reward.Count);
        Assert.Equal(6, earned.GenerateReward().Count); // asking does not reset
        Assert.Equal(6, coins.Count); // and pays nothing a second time

        // The end of the game clears the sum, so the next gain of 3 is counted from 0.
        EventManager.Invoke(GameStatesEM.EndGame);
        Assert.Equal(0, earned.GenerateReward().Count);
        coins.Count += 3;
        Assert.Equal(3, earned.GenerateReward().Count);
    }

    [Fact]
    public void EarnedInALevel_CountsFromTheLevelsStart_NotWhatChangedBetweenLevels()
    {
        using var w = new MetaWorld(null, MetaWorld.Currency("Coins"));
        var coins = w.Load<Currency>("Currencies/Coins");
        var earned = NewEarned(coins);

        coins.Count += 10; // the daily reward, taken before the level starts
        coins.Count -= 4;  // a purchase at the start popup
        // Starting a level drops the 6 gathered so far, leaving only the 15 earned after it.
        EventManager.Invoke(GameStatesEM.StartGame);
        coins.Count += 15;
        Assert.Equal(15, earned.GenerateReward().Count);

        // A restart after a loss starts counting again.
        EventManager.Invoke(GameStatesEM.StartGame);
        coins.Count += 10;
        Assert.Equal(10, earned.GenerateReward().Count);
    }

    [Fact]
    public void EarnedInALevel_LeavesTheCurrencyAndTheEndOfGame_WhenDisabled()
    {
        using var w = new MetaWorld(null, MetaWorld.Currency("Coins"));
        var coins = w.Load<Currency>("Currencies/Coins");
        var earned = NewEarned(coins);
        coins.Count += 5;

        // While disabled the component misses both the +7 and EndGame, which would have cleared
        // the sum, so it keeps 5. Enabled again it goes on from there to 6, without catching up on
        // the 7.
        earned.Enabled = false;
        coins.Count += 7;
        EventManager.Invoke(GameStatesEM.EndGame);
        Assert.Equal(5, earned.Count);

        earned.Enabled = true;
        coins.Count += 1;
        Assert.Equal(6, earned.Count);
        EngineObject.Destroy(earned.SceneObject);
        w.Host.Step();
        coins.Count += 100;
        Assert.Equal(6, earned.Count);
    }

    [Fact]
    public void AnEarner_AddsItsCountOrTheGivenOne_AndOneWithoutCurrencyEarnsNothingAndSaysSo()
    {
        using var log = Log.Capture();
        using var w = new MetaWorld(null, MetaWorld.Currency("Coins"));
        var coins = w.Load<Currency>("Currencies/Coins");
        var earner = new SceneObject("Zone").AddComponent<CurrencyEarner>().Set("_currency", coins).Set("_count", 10);

        earner.Earn();
        earner.Earn(5);
        // With no currency set, Earn logs one error and returns instead of throwing.
        new SceneObject("Broken").AddComponent<CurrencyEarner>().Earn();

        Assert.Equal(15, coins.Count);
        Assert.Contains("names no currency", Assert.Single(log.Errors).Message);
    }

    [Fact]
    public void ALevelsNotification_WiredToAnEarner_AddsItsCountOrTheStoredArgument()
    {
        // The first response has no "arg" and calls Earn(), adding _count, 10; the second passes 5
        // to Earn(int). Each raise runs both and adds 15, so two raises give 30.
        using var w = new MetaWorld(null, MetaWorld.Currency("Coins"),
            ("Events/EnemyEaten", """{ "$type": "Brelt.Engine.Events.Notification" }"""),
            ("Levels/Earning", """
                { "template": { "name": "Level", "components": [
                    { "$type": "Core.Game.CurrencyEarner", "$id": "earner", "_currency": { "$asset": "Currencies/Coins" }, "_count": 10 },
                    { "$type": "Brelt.Engine.Events.NotificationListener", "_notification": { "$asset": "Events/EnemyEaten" },
                      "_response": [ { "target": { "$ref": "earner" }, "method": "Earn" },
                                     { "target": { "$ref": "earner" }, "method": "Earn", "arg": 5 } ] } ] } }
                """));
        SceneObject.Instantiate(w.Load<SceneObject>("Levels/Earning"));

        w.Load<Brelt.Engine.Events.Notification>("Events/EnemyEaten").Raise();
        w.Load<Brelt.Engine.Events.Notification>("Events/EnemyEaten").Raise();

        Assert.Equal(30, w.Load<Currency>("Currencies/Coins").Count);
    }

    /// <summary>How coins change hands: a reward, an earner with a 50 % bonus, a price, and one level's endless-upgrade price.</summary>
    public static TheoryData<string, int, int> NearTheTop => new()
    {
        { "reward", 100, int.MaxValue },
        { "earner", 100, int.MaxValue },
        { "price", 10, int.MaxValue - 17 },
    };

    /// <summary>
    /// From 7 below int.MaxValue, the reward of 100 and the earner's 150 (100 and its 50 % bonus)
    /// both stop at the top, while the price of 10 leaves int.MaxValue - 17.
    /// </summary>
    [Theory]
    [MemberData(nameof(NearTheTop))]
    public void CoinSums_NearTheLargestBalance_StopAtIt_AndNeitherTheBalanceNorTheEarnedSumWrapsRound(string how, int amount, int stored)
    {
        using var w = new MetaWorld(null, MetaWorld.Currency("Coins"));
        var coins = w.Load<Currency>("Currencies/Coins");
        coins.Count = int.MaxValue - 7;
        var earned = NewEarned(coins);
        // Starting 3 below the top makes the 7 really added enough to overflow the sum, which must
        // stop at int.MaxValue. The price's -10 takes it to int.MaxValue - 13.
        earned.Set("_count", int.MaxValue - 3);

        switch (how)
        {
            case "reward":
                new CurrencyReward { Сurrency = coins, Count = amount }.TakeReward();
                break;
            case "earner":
                new SceneObject("Zone").AddComponent<CurrencyEarner>().Set("_currency", coins).Set("_bonusPercent", 50).Earn(amount);
                break;
            default:
                new Quillmoor.Meta.Runtime.Economic.Prices.DifferentTypes.CurrencyPrice { Currency = coins, Count = amount }.Buy();
                break;
        }

        Assert.Equal(stored, coins.Count);
        Assert.Equal(stored, w.Store.GetInt("Currency.Coins", -1));
        Assert.Equal(how == "price" ? int.MaxValue - 13 : int.MaxValue, earned.Count);
    }

    /// <summary>
    /// The true difference is -4,294,967,295, which wraps to +1 in 32 bits and would look like a
    /// gain, so the report is held at int.MinValue. It takes a runtime currency, as the stored
    /// kinds stop at 0.
    /// </summary>
    [Fact]
    public void ARuntimeBalanceFallingFromTheTopToTheBottom_ReportsTheLargestFall_NotAGain()
    {
        using var w = new MetaWorld(null, MetaWorld.Currency("Run", "RuntimeCurrency"));
        var run = w.Load<Currency>("Currencies/Run");
        run.Count = int.MaxValue;
        var heard = new List<int>();
        run.CountChanged += heard.Add;

        run.Count = int.MinValue;

        Assert.Equal([int.MinValue], heard);
    }

    /// <summary>
    /// At 50 a level the product is 5,000,000,000, well above int.MaxValue (2,147,483,647).
    /// </summary>
    [Fact]
    public void AnEndlessUpgradesPrice_AtAHugeLevel_IsTheLargestAmount_NeverANegativeOne() =>
        Assert.Equal(int.MaxValue, new Quillmoor.Meta.Runtime.Upgrades.LinearUpgradeCost { CountByLevel = 50 }.GetPrice(100_000_000));

    /// <summary>
    /// Unlike an earner, which only logs, a reward without a currency throws, and its message
    /// carries the amount.
    /// </summary>
    [Fact]
    public void ARewardWithoutACurrency_FailsNamingTheAmount()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => new CurrencyReward { Count = 7 }.TakeReward());
        Assert.Contains("7", ex.Message);
    }

    /// <summary>
    /// The first letter is U+0421, which looks like a Latin C; the rest is Latin. A Latin spelling
    /// would look the same but fail here, and the reward initialisers in these tests would no
    /// longer compile.
    /// </summary>
    [Fact]
    public void TheRewardsCurrencyMember_IsNamedWithTheCyrillicCapitalEs()
    {
        var member = Assert.Single(typeof(CurrencyReward).GetProperties(), p => p.PropertyType == typeof(Currency));
        Assert.Equal('\u0421', member.Name[0]);
        Assert.Equal("urrency", member.Name[1..]);
    }

    /// <summary>
    /// The currency is set while the object is inactive, so it is in place on activation. The
    /// returned component is already counting, with no StartGame needed.
    /// </summary>
    private static InGameEarnedCurrency NewEarned(Currency coins)
    {
        var o = new SceneObject("Earned");
        o.SetActive(false);
        var earned = o.AddComponent<InGameEarnedCurrency>().Set("_observedCurrency", coins);
        o.SetActive(true);
        return earned;
    }
}
