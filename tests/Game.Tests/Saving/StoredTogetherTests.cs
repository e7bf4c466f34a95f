/*
 * Runs operations that write several stored values and makes them fail, then compares a snapshot
 * of the store's entries, and the values held in memory, with those from before. The first three
 * tests use a store whose writes or commit fail: FailOnce counts the writes of a good run, Arm
 * turns the case into a fault, and the operation runs again. The later tests fail in other ways: a
 * reward or a listener throws, a reward is refused up front, or a plain transaction cannot commit.
 */
using Brelt.Engine;
using Brelt.Game.Tests.Gameplay;
using Brelt.Game.Tests.GameState;
using Brelt.Game.Tests.Meta;
using Brelt.Game.Tests.Popups;
using Core.Game;
using Core.UI.Popups;
using Core.UI.StickyFactor;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Core.Runtime.Game;
using Quillmoor.Core.Runtime.Levels;
using Quillmoor.Meta.Runtime.Economic.Currencies;
using Quillmoor.Meta.Runtime.Shop.Items;
using Quillmoor.Modules.Saving.Runtime;
using static Brelt.Game.Tests.Shop.ShopAssets;

namespace Brelt.Game.Tests.Saving;

/// <summary>
/// The values that belong together (a continue, a purchase, the daily reward) change together: a store that fails
/// at any write of one of them, or at its commit, leaves every value as it was, and so does a reward that throws.
/// Each operation is done once before, so the failing one writes keys that exist, as a player's would.
/// </summary>
public sealed class StoredTogetherTests
{
    /// <summary>Which write fails: the n-th of the operation (-1 the last), or 0 for the commit.</summary>
    public static TheoryData<string, int> Faults => new()
    {
        { "its first write fails", 1 },
        { "its second write fails", 2 },
        { "its last write fails", -1 },
        { "its commit fails", 0 },
    };

    /// <summary>
    /// Turns a case into a fault of the store. For an operation of 5 writes, 2 fails the second
    /// write, -1 becomes 5 and fails the last, and 0 lets the writes through and fails the commit.
    /// </summary>
    private static void Arm(FaultyStore store, int fault, int writes)
    {
        if (fault == 0)
            store.FailCommit();
        else
            store.FailWrite(fault < 0 ? writes : fault);
    }

    /// <summary>
    /// Runs <paramref name="operation"/> once to learn its writes, then again with the fault armed, each time after
    /// <paramref name="prepare"/>; the entries before the failing one.
    /// </summary>
    private static string[] FailOnce(FaultyStore store, int fault, Action operation, Action? prepare = null)
    {
        prepare?.Invoke();
        // The counter runs for the whole life of the store, so the operation's own writes are the
        // difference between two readings.
        var before = store.Writes;
        operation();
        var writes = store.Writes - before;
        // With fewer than three writes the second and the last would be the same write, or
        // missing, and the cases would no longer test different points.
        Assert.True(writes >= 3, $"the operation writes {writes} values");
        prepare?.Invoke();
        // Taken after the second prepare, so whatever that wrote belongs to the expected state.
        // The fault is armed later still, so that it hits the operation and not the preparation.
        var entries = store.Entries();
        Arm(store, fault, writes);
        Assert.Throws<IOException>(operation);
        return entries;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void AContinue_WhoseStoreFails_LeavesTheLevelNumberTheIndexAndTheFurthestIndexAsTheyWere_AndLoadsNothing(string name, int fault)
    {
        var store = new FaultyStore();
        using var world = new MetaWorld(store, [MetaWorld.Currency("Coins"), .. LevelRig.Assets]);
        var built = new List<string>();
        LevelRig.Build(built);
        var holder = new SceneObject("Game");
        // Kept inactive until the observed currency is set, so that the component does not wake
        // without it.
        holder.SetActive(false);
        var earned = holder.AddComponent<InGameEarnedCurrency>().Set("_observedCurrency", world.Load<Currency>("Currencies/Coins"));
        var manager = holder.AddComponent<GameStatesManager>();
        holder.SetActive(true);
        manager.Init(earned);
        // Creates the stored keys. Together with the good run inside FailOnce, two continues
        // succeed before the failing one, which is why the number ends at 3 and two levels are
        // built.
        WinPopup.Continue(null);

        // A continue starts a level load, so the preparation waits, for at most 600 frames, until
        // that load is over before the next one is tried.
        var before = FailOnce(store, fault, () => WinPopup.Continue(null), () => world.Host.RunUntil(static () => !LevelManager.IsLoading, 600));
        // Gives a load started by the failed continue time to show up in the list of built levels.
        world.Host.RunFrames(30);

        Assert.True(before.SequenceEqual(store.Entries()), name);
        // The index in memory must agree with the stored one, not merely with its own earlier
        // value.
        Assert.Equal(store.GetInt(LevelManager.LevelIndexSaveKey, -1), LevelManager.LevelIndex);
        Assert.Equal(3d, GlobalParameters.DoubleLevelNumber);
        Assert.Equal(["B", "A"], built);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void APurchase_WhoseStoreFails_LeavesThePriceTheRewardAndTheItemsPlaceAsTheyWere_AndTheCountersHearItBack(string name, int fault)
    {
        var store = new FaultyStore();
        using var world = new MetaWorld(store, [MetaWorld.Currency("Coins"), MetaWorld.Currency("Gems"),
            Item("Row", $"\"IsMultiply\": true, \"Products\": [ {Product(Coins(30), CoinReward(5, "Gems"))}, {Product(Coins(30), CoinReward(5, "Gems"))}, {Product(Coins(30), CoinReward(5, "Gems"))} ]")]);
        var coins = world.Load<Currency>("Currencies/Coins");
        coins.Count = 100;
        var item = world.Load<ShopItem>("Shop/Row");
        // Each product costs 30. This purchase leaves 70 coins and the good run in FailOnce leaves
        // 40, so the failing one is aimed at the third product, at index 2.
        Assert.True(item.TryBuy());
        var heard = new List<int>();
        coins.CountChanged += heard.Add;

        // Clearing the list as the preparation drops the changes of the good run, leaving only
        // what the failing purchase reported.
        var before = FailOnce(store, fault, () => item.TryBuy(), heard.Clear);

        Assert.True(before.SequenceEqual(store.Entries()), name);
        Assert.Equal(40, coins.Count);
        // A sum of zero fits both outcomes: nothing was announced before the failure, or each
        // announced change was followed by its opposite.
        Assert.Equal(0, heard.Sum());
        Assert.Equal(2, item.MultiplyProductIndex);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void TakingTheDailyReward_WhenTheStoreFails_LeavesTheFlagTheDayAndTheCoins_SoTheDayCanStillBeTaken(string name, int fault)
    {
        var store = new FaultyStore();
        using var world = new PopupWorld(store);
        var coins = world.Host.Engine.Assets.Load<Currency>("Currencies/Coins")!;
        var popup = world.Screen.OpenPopup<StickyFactorPopup>();
        world.Run(0.4f);
        // The first collection makes the stored keys exist before the writes are counted.
        popup.CollectButton();
        var balance = 0;
        // Runs before both collections of FailOnce: moves the clock on by two days so that a
        // reward is due again, and notes the balance. The value left at the end is the one from
        // just before the failing collection.
        void NextDay()
        {
            world.Clock.Now = world.Clock.Now.AddDays(2);
            Assert.True(StickyFactorPopup.CanShow());
            balance = coins.Count;
        }

        var before = FailOnce(store, fault, popup.CollectButton, NextDay);

        Assert.True(before.SequenceEqual(store.Entries()), name);
        Assert.True(StickyFactorPopup.CanEarn);
        Assert.Equal(balance, coins.Count);
    }

    /// <summary>
    /// The same failing bundle as a lone product and as a row of one, so that the undoing is
    /// checked with and without a stored row position. The gems come before the failing reward, so
    /// there is something to take back.
    /// </summary>
    public static TheoryData<string, string> ThrowingRewards => new()
    {
        { "a single product", $"\"Product\": {Product(Coins(30), Chest(CoinReward(5, "Gems"), Boom))}" },
        { "a row of products", $"\"IsMultiply\": true, \"Products\": [ {Product(Coins(30), Chest(CoinReward(5, "Gems"), Boom))} ]" },
    };

    /// <summary>
    /// A reward that raises the event "Boom"; it fails only because the test registers a handler
    /// that throws.
    /// </summary>
    private const string Boom = """{ "$type": "Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes.CustomEventReward", "_eventKey": "Boom" }""";

    /// <summary>
    /// In a string opened with two dollar signs, single braces are plain JSON and only doubled
    /// braces insert a value.
    /// </summary>
    private static string Chest(params string[] rewards) =>
        $$"""{ "$type": "Core.Meta.Economic.Rewards.ChestReward", "Rewards": [ {{string.Join(", ", rewards)}} ] }""";

    [Theory]
    [MemberData(nameof(ThrowingRewards))]
    public void ARewardThatThrows_GivesThePriceBack_AndTakesBackWhatItGaveBeforeIt(string name, string members)
    {
        var store = new FaultyStore();
        using var world = new MetaWorld(store, [MetaWorld.Currency("Coins"), MetaWorld.Currency("Gems"), Item("Thing", members)]);
        var coins = world.Load<Currency>("Currencies/Coins");
        var gems = world.Load<Currency>("Currencies/Gems");
        coins.Count = 100;
        gems.Count = 1;
        var item = world.Load<ShopItem>("Shop/Thing");
        // Read before the snapshot, so that anything the first read may store is already part of
        // the expected entries.
        _ = item.MultiplyProductIndex;
        var heard = new List<int>();
        coins.CountChanged += heard.Add;
        // Both currencies report into one list, which makes the order across them visible.
        gems.CountChanged += heard.Add;
        // Held in a variable because removing the handler needs the same delegate that was added.
        Action boom = static () => throw new InvalidOperationException("the reward's handler failed");
        EventManager.Add("Boom", boom);
        var before = store.Entries();
        try
        {
            Assert.Throws<InvalidOperationException>(() => item.TryBuy());
        }
        finally
        {
            // The event manager is static, so a handler left behind would throw in any later test
            // that raises "Boom".
            EventManager.Remove("Boom", boom);
        }

        Assert.True(before.SequenceEqual(store.Entries()), name);
        Assert.Equal((100, 1), (coins.Count, gems.Count));
        // The price goes out (-30), the gems come in (5), then both are undone in reverse order:
        // gems (-5), coins (30).
        Assert.Equal([-30, 5, -5, 30], heard);
        Assert.Equal(0, item.MultiplyProductIndex);
    }

    /// <summary>
    /// Leaves out the currency and gives only a count, which is the mistake the purchase has to
    /// refuse.
    /// </summary>
    private const string NoCurrency = $$"""{ "$type": "{{Rewards}}CurrencyReward", "Count": 5 }""";

    [Fact]
    public void AnUpgradeWhoseListenerThrows_GivesThePriceBack_AndTellsTheListenersBeforeItTheLevelAgain()
    {
        static string Step(int damage, int price) =>
            $$"""{ "_reward": { "$type": "Quillmoor.Meta.Runtime.Upgrades.UpgradeExample", "Damage": {{damage}} }, "_price": {{Coins(price)}} }""";
        var store = new FaultyStore();
        using var world = new MetaWorld(store, [MetaWorld.Currency("Coins"),
            Item("Ladder", $"\"IsUpgradable\": true, \"Upgrades\": [ {Step(1, 0)}, {Step(2, 40)}, {Step(3, 40)} ]")]);
        var coins = world.Load<Currency>("Currencies/Coins");
        coins.Count = 100;
        var item = world.Load<ShopItem>("Shop/Ladder");
        _ = item.CurrentUpgradeIndex;
        var applied = new List<int>();
        item.Upgraded += r => applied.Add(((Quillmoor.Meta.Runtime.Upgrades.UpgradeExample)r).Damage);
        // Registered second on purpose: the recording listener has already heard the new level
        // when this one throws.
        item.Upgraded += static _ => throw new InvalidOperationException("the upgrade could not be applied");
        var before = store.Entries();

        Assert.Throws<InvalidOperationException>(() => item.TryBuy());

        Assert.Equal(before, store.Entries());
        Assert.Equal((100, 0), (coins.Count, item.CurrentUpgradeIndex));
        // The purchase aims at the second step, so the recorder hears damage 2; after the failure
        // it is told the first step's 1 again.
        Assert.Equal([2, 1], applied);
    }

    [Fact]
    public void ARewardThatNamesNoCurrency_IsRefusedBeforeThePriceIsTaken()
    {
        var store = new FaultyStore();
        using var world = new MetaWorld(store, [MetaWorld.Currency("Coins"),
            Item("Thing", $"\"Product\": {Product(Coins(30), NoCurrency)}")]);
        var coins = world.Load<Currency>("Currencies/Coins");
        coins.Count = 100;
        // Counted after the balance is set. An unchanged count shows that the price was never
        // written, which an equal balance alone would not: it could have been taken and given
        // back.
        var writes = store.Writes;

        var error = Assert.Throws<InvalidOperationException>(() => world.Load<ShopItem>("Shop/Thing").TryBuy());

        Assert.Contains("names no currency", error.Message);
        Assert.Equal(100, coins.Count);
        Assert.Equal(writes, store.Writes);
    }

    [Fact]
    public void ACommitThatFails_PutsBackANewKeyAndItsIndex_SoTheNextNewKeyTakesTheFreeSlot()
    {
        var store = new FaultyStore();
        using var host = new SaveHost(store);
        SaveManager.Save("a", 1);
        var before = store.Entries();
        store.FailCommit();

        Assert.Throws<IOException>(() => SaveManager.Transaction(static () => SaveManager.Save("b", 2)));

        Assert.Equal(before, store.Entries());
        SaveManager.Save("c", 3);
        Assert.Equal(["a", "c"], SaveManager.GetAllKeys());
        // "a" holds slot 0. Had the failed "b" kept its index, "c" would be listed in slot 2 and
        // not in slot 1.
        Assert.Equal("c", store.GetString("ss.1"));
    }
}
