/*
 * Checks how shop items are unlocked, how their unlock reward is paid and how both are remembered,
 * along with two neighbours: a saved counter condition and a scene lock. Lockable writes an item
 * as JSON and Tracked writes a condition for it; a world built from them loads the item, and the
 * tests call it and read the stored record under "Unlocks.Box". The from-start flags count only
 * while no readable record exists, so the order of storing, loading and first reading matters
 * throughout.
 */
using Brelt.Engine;
using Brelt.Engine.Storage;
using Brelt.Game.Tests.Gameplay;
using Brelt.Game.Tests.Meta;
using Core.Meta.Unlocks.Conditions;
using Core.Meta.Unlocks.SceneInteraction;
using Quillmoor.Meta.Runtime.Analytics;
using Quillmoor.Meta.Runtime.Economic.Currencies;
using Quillmoor.Meta.Runtime.Shop.Items;
using static Brelt.Game.Tests.Shop.ShopAssets;

namespace Brelt.Game.Tests.Shop;

public sealed class UnlockTests
{
    /// <summary>A lockable item sold for 10 coins whose reward (also its unlock reward) is 25 gems.</summary>
    private static (string, string) Lockable(bool unlockFromStart, bool earnedFromStart, string conditions = "") =>
        Item("Box", $$"""
            "IsUnlockable": true, "_isUnlockFromStart": {{(unlockFromStart ? "true" : "false")}}, "_isEarnedFromStart": {{(earnedFromStart ? "true" : "false")}},
            "UnlockConditions": [ {{conditions}} ], "Product": {{Product(Coins(10), CoinReward(25, "Gems"))}}
            """);

    /// <summary>
    /// The flags are independent: the last row is an item still locked whose reward already counts
    /// as taken.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, false, true)]
    public void TheFirstRead_StoresTheFromStartFlags_AndTheUnlockRewardIsTakenOnceAfterUnlocking(
        bool unlockFromStart, bool earnedFromStart, bool unlocked, bool earned)
    {
        using var w = World(Lockable(unlockFromStart, earnedFromStart));
        var gems = w.Load<Currency>("Currencies/Gems");
        var item = w.Load<ShopItem>("Shop/Box");

        Assert.Equal(unlocked, item.IsUnlocked());
        Assert.Equal(earned, item.IsEarnedReward());
        // The reads above have already written the record, though nothing was unlocked or earned
        // by a call.
        Assert.Equal($$"""{"IsUnlocked":{{(unlocked ? "true" : "false")}},"IsRewardEarned":{{(earned ? "true" : "false")}}}""", w.Store.GetString("Unlocks.Box"));

        // Only the unlocked, unearned row pays here, before TryUnlock is called.
        Assert.Equal(unlocked && !earned, item.TryEarnReward());
        // With an empty condition list this succeeds in each row, including those already
        // unlocked.
        Assert.True(item.TryUnlock());
        var firstAfterUnlock = item.TryEarnReward();
        Assert.False(item.TryEarnReward());

        // Comes down to neither unlocked nor earned at the start: only the first row still has its
        // reward to take at this point.
        Assert.Equal(!earned && !(unlocked && !earned), firstAfterUnlock);
        // Whichever call paid, the sum is 25 gems once, or none where the reward counted as earned
        // from the start.
        Assert.Equal(earned ? 0 : 25, gems.Count);
        Assert.True(item.IsEarnedReward());
        Assert.Equal("""{"IsUnlocked":true,"IsRewardEarned":true}""", w.Store.GetString("Unlocks.Box"));
    }

    [Fact]
    public void ALockedItem_IsNeitherBuyableNorBought_UntilUnlocked()
    {
        using var w = World(Lockable(false, false));
        var coins = w.Load<Currency>("Currencies/Coins");
        coins.Count = 50;
        var item = w.Load<ShopItem>("Shop/Box");

        Assert.False(item.CanBuy());
        Assert.False(item.TryBuy());
        Assert.Equal(50, coins.Count);
        // Opens the item without asking its conditions; the same purchase that was refused then
        // takes 10 of the 50 coins.
        item.ForceUnlock();
        Assert.True(item.TryBuy());
        Assert.Equal(40, coins.Count);
        Assert.False(item.IsEarnedReward()); // buying is not the unlock reward
    }

    /// <summary>
    /// The "$type" entry names the condition class to create; the result is one element for the
    /// UnlockConditions array.
    /// </summary>
    private static string Tracked(string key, string type, float target) =>
        $$"""{ "$type": "Core.Meta.Unlocks.CheckTrackingVariable", "Variable": { "Key": "{{key}}" }, "TrackingType": "{{type}}", "Target": {{target}} }""";

    /// <summary>
    /// The values are successive states of the statistic, not steps to add: "2,4" rises from 0 to 4
    /// in all, and "5,3" falls by 2, each just reaching its target.
    /// </summary>
    [Theory]
    [InlineData("Max", "2", 3, false)]
    [InlineData("Max", "3", 3, true)]
    [InlineData("Max", "5,1", 3, true)] // the highest value stays reached after a fall
    [InlineData("Current", "5,1", 3, false)]
    [InlineData("Added", "2,4", 4, true)]
    [InlineData("Reduced", "5,3", 2, true)]
    public void ATrackedVariableCondition_UnlocksOnceItsStatisticReachesTheTarget(string type, string values, float target, bool unlocks)
    {
        using var w = World(Lockable(false, false, Tracked("Stars", type, target)));
        // The values are recorded before the item is loaded, so the condition has to work from the
        // kept statistics.
        foreach (var v in values.Split(','))
            VariableTracker.UpdateValue("Stars", int.Parse(v, System.Globalization.CultureInfo.InvariantCulture));
        var item = w.Load<ShopItem>("Shop/Box");

        Assert.Equal(unlocks, item.TryUnlock());
        Assert.Equal(unlocks, item.IsUnlocked());
    }

    [Fact]
    public void EveryConditionMustMatch()
    {
        // The comma joins two conditions into one JSON array. Only Stars is raised at first, so
        // the first attempt fails, and that failure must not block the later one.
        using var w = World(Lockable(false, false, Tracked("Stars", "Max", 1) + ", " + Tracked("Keys", "Max", 1)));
        VariableTracker.UpdateValue("Stars", 3);
        var item = w.Load<ShopItem>("Shop/Box");

        Assert.False(item.TryUnlock());
        VariableTracker.UpdateValue("Keys", 1);
        Assert.True(item.TryUnlock());
    }

    [Fact]
    public void AStoredUnlockRecord_OutlivesTheRun_AndLaterFromStartFlagsDoNotChangeIt()
    {
        // One store handed to three worlds in turn stands for three runs of the game.
        var store = new MemoryPreferenceStore();
        // Asking IsUnlocked is what writes the locked record; without this read the next world
        // would take its own flags.
        using (var w = new MetaWorld(store, MetaWorld.Currency("Coins"), MetaWorld.Currency("Gems"), Lockable(false, false)))
            Assert.False(w.Load<ShopItem>("Shop/Box").IsUnlocked());
        using (var w = new MetaWorld(store, MetaWorld.Currency("Coins"), MetaWorld.Currency("Gems"), Lockable(true, false)))
        {
            var item = w.Load<ShopItem>("Shop/Box");
            // The flag now says unlocked from the start, but the record of the first run wins.
            Assert.False(item.IsUnlocked());
            item.ForceUnlock();
        }
        using var next = new MetaWorld(store, MetaWorld.Currency("Coins"), MetaWorld.Currency("Gems"), Lockable(false, false));
        Assert.True(next.Load<ShopItem>("Shop/Box").IsUnlocked());
    }

    /// <summary>
    /// The first text is no JSON at all; the second is valid JSON with a number where a boolean
    /// belongs.
    /// </summary>
    [Theory]
    [InlineData("not a record")]
    [InlineData("{\"IsUnlocked\": 7}")]
    public void ADamagedUnlockRecord_StartsAgainFromTheFlags_WithOneErrorNamingTheKey(string stored)
    {
        using var log = Log.Capture();
        using var w = World(Lockable(true, false));
        // Planted before the item's first read, which is when the record is looked up.
        w.Store.SetString("Unlocks.Box", stored);
        var item = w.Load<ShopItem>("Shop/Box");

        Assert.True(item.IsUnlocked());
        Assert.True(item.TryEarnReward());
        // One error for several reads: the damage is reported once, and the record is then
        // replaced by a valid one, as the next check shows.
        Assert.Contains("\"Unlocks.Box\"", Assert.Single(log.Errors).Message);
        Assert.Equal("""{"IsUnlocked":true,"IsRewardEarned":true}""", w.Store.GetString("Unlocks.Box"));
    }

    [Fact]
    public void ASavedCounter_IsMetOneStepEarly_AndStoresItsCountAsText()
    {
        using var w = World();
        // The condition is built directly, with no item around it, and its storage key is filled
        // in by hand.
        var counter = new SavedCounterCondition().Set("_prefsKey", "Ads.Watched");
        var met = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            // Read before each Process call, so the list holds the answers after 0, 1, 2, 3 and 4
            // calls, and only the last is true.
            met.Add(counter.IsMet());
            counter.Process();
        }
        met.Add(counter.IsMet());

        Assert.Equal([false, false, false, false, true], met);
        Assert.Equal("4", w.Store.GetString("Ads.Watched"));
        counter.Clear();
        Assert.False(counter.IsMet());
        // Clear leaves the key in place with the text "0".
        Assert.Equal("0", w.Store.GetString("Ads.Watched"));
    }

    [Fact]
    public void ASceneLock_TellsItsStateAtCreation_AndOnlyRealChanges()
    {
        using var w = World();
        var o = new SceneObject("Door");
        // Kept inactive until the start state and both listeners are set; otherwise the "locked"
        // call made at creation would come before anyone listens.
        o.SetActive(false);
        var door = o.AddComponent<MonoUnlock>();
        door.IsLockedAtStart = true;
        var heard = new List<string>();
        door.callbacks.Locked.AddListener(() => heard.Add("locked"));
        door.callbacks.Unlocked.AddListener(() => heard.Add("unlocked"));
        o.SetActive(true);

        // The door is already locked, so this adds nothing, and neither does the second Unlock.
        // The three entries are the creation, one unlocking and one locking.
        door.Lock();
        door.Unlock();
        door.Unlock();
        door.Lock();

        Assert.Equal(["locked", "unlocked", "locked"], heard);
        Assert.True(door.IsLocked());
    }
}
