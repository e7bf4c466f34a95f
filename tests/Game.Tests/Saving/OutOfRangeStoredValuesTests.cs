/*
 * Plants unusable values straight in a memory preference store, reads them through the game
 * classes that own them, and checks the result and the log. The main theory takes its cases from a
 * table that pairs a writer with a reader, so one body serves them all. The other tests cover
 * values that must pass untouched, the save that follows a bad read, and the memory cost of
 * repeated reads. xUnit builds a new instance for each case, so each starts with its own host and
 * store.
 */
using Brelt.Engine;
using Brelt.Engine.Storage;
using Core.Meta;
using Core.Meta.Analytics;
using Core.Player;
using Core.UI.Popups.Graph.Conditions;
using Core.UI.StickyFactor;
using Main.Levels;
using Main.Levels.Configuration;
using Quillmoor.Core.Runtime.Levels;
using Quillmoor.Meta.Runtime.Analytics;
using Quillmoor.Meta.Runtime.Economic.Currencies;
using Quillmoor.Meta.Runtime.Shop.Items;
using Quillmoor.Modules.Saving.Runtime;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace Brelt.Game.Tests.Saving;

/// <summary>
/// Stored values that read but lie outside what their owner can use: each owner reads its default (or the nearest
/// value in range, where that is what its writes would store) with one error naming the key and the value, and the
/// next save replaces it.
/// </summary>
public sealed class OutOfRangeStoredValuesTests : IDisposable
{
    private readonly SaveHost _host = new(new MemoryPreferenceStore());

    public OutOfRangeStoredValuesTests() => _host.WithScene();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Tutorial and main levels share one run of indexes, so the last usable one is this sum minus
    /// one, which is what a stored 2147483647 is expected to read as.
    /// </summary>
    private static int LevelCount => LevelsConfig.Instance.Tutorial.Count + LevelsConfig.Instance.Main.Count;

    /// <summary>
    /// Loads through the current host, so it works only while one is alive; a missing asset throws
    /// with its path instead of surfacing later as a null reference.
    /// </summary>
    private static T Asset<T>(string path) where T : EngineObject =>
        EngineHost.Current.Assets.Load<T>(path) ?? throw new InvalidOperationException("no " + path);

    /// <summary>
    /// Looked up on each use and not kept in a field, because the table's lambdas can run only once
    /// the case's host exists.
    /// </summary>
    private static ShopItem CoinIncome => Asset<ShopItem>("Shop/CoinIncome");

    private static IRewardItem DailyRow => MetaGameConfig.Instance.Rewards!;

    /// <summary>The key, what is stored under it, the owner's read, what it reads, and the stored value as the error quotes it.</summary>
    public static TheoryData<string, Action<IPreferenceStore>, Func<object>, object, string> OutOfRange => new()
    {
        { "LevelIndexSaveKey", static s => s.SetInt("LevelIndexSaveKey", -1), static () => LevelManager.LevelIndex, 0, "-1" },
        { "LevelIndexSaveKey", static s => s.SetInt("LevelIndexSaveKey", int.MaxValue), static () => LevelManager.LevelIndex == LevelCount - 1, true, "2147483647" },
        { "LastOpenedLevelIndex", static s => s.SetInt("LastOpenedLevelIndex", -7), static () => LevelManager.LastOpenedLevelIndex, 0, "-7" },
        { "LevelIndex", static s => s.SetInt("LevelIndex", -2), static () => LegacyLevelManager.LevelIndex, 0, "-2" },
        { "LEVELNUM", static s => s.SetString("LEVELNUM", "NaN"), static () => GlobalParameters.DoubleLevelNumber, 1d, "NaN" },
        { "LEVELNUM", static s => s.SetString("LEVELNUM", "-4"), static () => GlobalParameters.DoubleLevelNumber, 1d, "-4" },
        { "Currency.Coins", static s => s.SetInt("Currency.Coins", -50), static () => Asset<Currency>("Currencies/Coins").Count, 0, "-50" },
        { "shop.CoinIncome.Upgrades", static s => s.SetInt("shop.CoinIncome.Upgrades", 99), static () => CoinIncome.CurrentUpgradeIndex == CoinIncome.Upgrades.Length - 1, true, "99" },
        { "shop.CoinIncome.Upgrades", static s => s.SetInt("shop.CoinIncome.Upgrades", -3), static () => CoinIncome.CurrentUpgrade == CoinIncome.Upgrades[0].Upgrade, true, "-3" },
        { "shop.DailyRewards.Upgrades", static s => s.SetInt("shop.DailyRewards.Upgrades", 100), static () => DailyRow.CurrentUpgradeIndex, 0, "100" },
        { "shop.DailyRewards.Upgrades", static s => s.SetInt("shop.DailyRewards.Upgrades", -1), static () => DailyRow.CurrentUpgradeIndex, 0, "-1" },
        { "Meta.Daily.CanTake", static s => s.SetInt("Meta.Daily.CanTake", 7), static () => StickyFactorPopup.CanEarn, true, "7" },
        { "Meta.Daily.Timer", static s => s.SetString("Meta.Daily.Timer", """{"DataForSerializable": -5}"""), static () => new RealTimeTimer("Meta.Daily.Timer", 60).IsTimeOut(), true, "-5 ticks" },
        { "LicenseAccept", static s => s.SetInt("LicenseAccept", 7), static () => new EulaAcceptedCondition().Check(), false, "7" },
        { "Sound_Enabled", static s => s.SetInt("Sound_Enabled", -1), static () => SoundPlayer.SoundEnabled, true, "-1" },
        { "SKIN_LOCKED_3", static s => s.SetString("SKIN_LOCKED_3", "7"), static () => SkinLocks.IsLocked(3, true), true, "'7'" },
        { "PlaysCount", static s => s.SetString("PlaysCount", "Infinity"), static () => PlayerStats.PlaysCount, 0d, "Infinity" },
        { "WinsCount", static s => s.SetString("WinsCount", "-3"), static () => PlayerStats.WinsCount, 0d, "-3" },
        { "Analytics.FTUE.Time", static s => s.SetFloat("Analytics.FTUE.Time", float.NaN), static () => SaveManager.Load("Analytics.FTUE.Time", 0f, StoredRange.NotNegative), 0f, "NaN" },
        { "Analytics.Level", static s => s.SetString("Analytics.Level", """{"Key": "Level", "Type": 5}"""), static () => VariableTracker.GetDataAnyWay("Level").Type, TrackingVariableType.Int, "type 5" },
    };

    /// <summary>
    /// Expected values that depend on the shipped assets are written as a comparison inside the
    /// reader, with true as the expected result, since the table can be built before any host. The
    /// policy differs by owner: 99 stored for CoinIncome reads as its last upgrade, while 100
    /// stored for DailyRewards reads as 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void AStoredValueOutOfItsRange_IsReadInRange_WithOneErrorNamingTheKeyAndTheValue(string key, Action<IPreferenceStore> store, Func<object> read, object expected, string quoted)
    {
        store(_host.Store);
        using var log = Log.Capture();

        Assert.Equal(expected, read());
        // The second read must give the same result without logging again; a repeated error would
        // break the Assert.Single below.
        Assert.Equal(expected, read());

        var error = Assert.Single(log.Errors).Message;
        Assert.Contains($"\"{key}\" cannot be read", error);
        // The quoted form varies by owner, such as -5 ticks for the timer and a 7 in single quotes
        // for the skin lock.
        Assert.Contains(quoted, error);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void AStoredValueInRange_IsReadAsItIs_WithoutAWord(int index)
    {
        _host.Store.SetInt(LevelManager.LevelIndexSaveKey, index);
        _host.Store.SetInt("shop.CoinIncome.Upgrades", 2);
        // The largest int is a valid coin count, so it must come back unclamped and unlogged.
        _host.Store.SetInt("Currency.Coins", int.MaxValue);
        using var log = Log.Capture();

        Assert.Equal(index, LevelManager.LevelIndex);
        Assert.Equal(2, CoinIncome.CurrentUpgradeIndex);
        Assert.Equal(int.MaxValue, Asset<Currency>("Currencies/Coins").Count);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ANegativeLevelIndex_BuildsTheFirstLevelsData_AndTheNextSaveRepairsIt()
    {
        _host.Store.SetInt(LevelManager.LevelIndexSaveKey, -1);
        using var log = Log.Capture();

        Assert.Same(LevelManager.GetLevelData(0), LevelManager.GetLevelData(LevelManager.LevelIndex));
        LevelManager.UnlockNextLevel();

        // The unlock counts on from the index as read, 0 + 1 = 1; counting from the raw -1 would
        // store 0. The -1 fallback makes a missing entry fail too.
        Assert.Equal(1, _host.Store.GetInt(LevelManager.LevelIndexSaveKey, -1));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void AValueOutOfRange_ReadAgainAndAgain_AllocatesNothingAfterItsError()
    {
        _host.Store.SetInt(SoundPlayer.SoundActiveKey, 2);
        using var log = Log.Capture();
        // The first read logs the error and so allocates; it is done before the counter is taken
        // to keep that cost out of the measurement.
        Assert.True(SoundPlayer.SoundEnabled);

        // The counter covers this thread only, so work on other threads cannot disturb the
        // expected zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            Assert.True(SoundPlayer.SoundEnabled);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Single(log.Errors);
    }
}
