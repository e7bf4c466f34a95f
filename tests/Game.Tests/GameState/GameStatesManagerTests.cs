/*
 * Raises wins, losses and level changes through EventManager and checks what GameStatesManager
 * does in answer, and in which order. A win or loss is passed on at once as OnWin or OnFail; the
 * sound and the popup request follow after a delay of game time, 3 s for a win and 2 s for a loss.
 * The handlers and the recording sound system write into one shared list, so a test can compare
 * the whole sequence. Handlers are put on static events, so their removal is noted when they are
 * added and carried out in Dispose.
 */
using Brelt.Engine;
using Brelt.Game.Tests.Gameplay;
using Brelt.Game.Tests.Meta;
using Core.Game;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Core.Runtime.Game;
using Quillmoor.Core.Runtime.Levels;
using Quillmoor.Meta.Runtime.Economic.Currencies;
using Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes;
using Quillmoor.Modules.Sound.Runtime.Configuration;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace Brelt.Game.Tests.GameState;

/// <summary>
/// The game-state manager in a headless scene with an earned-coins counter, the popup delays of a written popups
/// configuration, a sound system that only records, and two main levels loaded behind a splash screen by a generator
/// that only records which level it built. What the manager does is read from one ordered list of
/// everything it raised, logged and played.
/// </summary>
public sealed class GameStatesManagerTests : IDisposable
{
    private readonly MetaWorld _world;
    /// <summary>
    /// Shared by the event handlers and the sound recorder; the order of its entries is the order
    /// in which things happened.
    /// </summary>
    private readonly List<string> _heard = new();
    /// <summary>
    /// One removal for each handler added, run by Dispose, because EventManager is static and would
    /// otherwise keep calling handlers of a finished test.
    /// </summary>
    private readonly List<Action> _unsubscribe = new();
    private readonly LogCapture _log;
    private readonly GameStatesManager _manager;
    private readonly Currency _coins;
    /// <summary>
    /// Names of the levels in the order the generator built them.
    /// </summary>
    private readonly List<string> _built = new();

    public GameStatesManagerTests()
    {
        _world = new MetaWorld(null, [
            MetaWorld.Currency("Coins"),
            ("Configs/PopupsConfig", """{ "$type": "Core.UI.Popups.PopupsConfig", "AfterWin": 3, "AfterLose": 2 }"""),
            .. LevelRig.Assets]);
        LevelRig.Build(_built);
        _coins = _world.Load<Currency>("Currencies/Coins");
        var holder = new SceneObject("Game");
        // Inactive until the counter has its currency, so that neither component starts half
        // wired.
        holder.SetActive(false);
        var earned = holder.AddComponent<InGameEarnedCurrency>().Set("_observedCurrency", _coins);
        _manager = holder.AddComponent<GameStatesManager>();
        holder.SetActive(true);
        _manager.Init(earned);
        // Starts after the set-up, so messages from building the world are not among the entries.
        _log = Log.Capture();
        SoundPlayer.Initialize(new RecordingSounds(_heard));
        Listen(GameStatesEM.OnWin);
        Listen(GameStatesEM.OnFail);
        Listen(PopupsEnum.OpenLosePopup);
        // The win popup carries its reward, so it needs a typed handler in place of Listen. With
        // 15 coins earned the entry reads "OpenWinPopup 15 Coins".
        Action<CurrencyReward> win = r => _heard.Add($"{PopupsEnum.OpenWinPopup} {r.Count} {r.Сurrency?.Name}");
        EventManager.Add(PopupsEnum.OpenWinPopup, win);
        _unsubscribe.Add(() => EventManager.Remove(PopupsEnum.OpenWinPopup, win));
    }

    private void Listen<TEnum>(TEnum key) where TEnum : struct, Enum
    {
        // Kept in a variable so that the removal gets the very delegate that was added.
        Action handler = () => _heard.Add(key.ToString());
        EventManager.Add(key, handler);
        _unsubscribe.Add(() => EventManager.Remove(key, handler));
    }

    private List<string> Heard()
    {
        var all = new List<string>(_heard);
        all.AddRange(_log.Entries.Where(static e => e.Message == "LevelWinPopup").Select(static e => "log " + e.Message));
        return all;
    }

    /// <summary>Runs whole frames of 1/60 s of real time until <paramref name="seconds"/> of game time passed.</summary>
    private void RunGameSeconds(float seconds, float timeScale = 1f)
    {
        // Stays set after this call; the next call sets its own value, 1 unless told otherwise.
        Clock.TimeScale = timeScale;
        // Game time is divided by the scale to get real time: 2.9 s at half speed are 5.8 s, or
        // 348 frames.
        _world.Host.RunFrames((int)MathF.Round(seconds / timeScale * 60f));
    }

    [Fact]
    public void AWin_RaisesOnWinAtOnce_AndRequestsTheWinPopupWithTheEarnedCoins_AfterTheDelayOfGameTime()
    {
        _coins.Count += 12;
        EventManager.Invoke(MainEnumEvent.Win);
        Assert.Equal(["OnWin"], _heard);

        // Half speed: three seconds of game time are six of real time.
        RunGameSeconds(2.9f, timeScale: 0.5f);
        Assert.Equal(["OnWin"], _heard);
        _coins.Count += 3; // counted when the popup is requested, not at the win
        // Brings the total to 3.1 s of game time, just past the delay of 3 s.
        RunGameSeconds(0.2f, timeScale: 0.5f);

        Assert.Equal(["OnWin", "sound Win", "OpenWinPopup 15 Coins"], _heard);
        Assert.Single(_log.Entries, e => e.Message == "LevelWinPopup");
    }

    [Fact]
    public void EveryFailRaise_RequestsItsOwnLosePopup_ThereIsNoRunningLevelGuard()
    {
        // The first popup is due at 2 s and the second, raised at 1 s, at 3 s. The checks at 2.1 s
        // and 3.1 s therefore find one and then both: the second loss neither replaces the first
        // nor restarts its delay.
        EventManager.Invoke(MainEnumEvent.Fail);
        RunGameSeconds(1f);
        EventManager.Invoke(MainEnumEvent.Fail);
        RunGameSeconds(1.1f);
        Assert.Equal(["OnFail", "OnFail", "sound Lose", "OpenLosePopup"], _heard);
        RunGameSeconds(1f);

        Assert.Equal(["OnFail", "OnFail", "sound Lose", "OpenLosePopup", "sound Lose", "OpenLosePopup"], _heard);
    }

    [Fact]
    public void AWinAfterALoss_GetsBothPopups_AndAnEndOfGameBetweenDoesNotCancelThem()
    {
        EventManager.Invoke(MainEnumEvent.Fail);
        EventManager.Invoke(MainEnumEvent.Win);
        EventManager.Invoke(GameStatesEM.EndGame);
        RunGameSeconds(3.1f);

        // The loss comes first because its delay is shorter, not because it was raised first.
        Assert.Equal(["OnFail", "OnWin", "sound Lose", "OpenLosePopup", "sound Win", "OpenWinPopup 0 Coins"], _heard);
    }

    [Fact]
    public void NextLevel_StoresTheNextIndexBeforeTheRestartReloads_AndWrapsAfterTheLastLevel()
    {
        Action<int> changed = i => _heard.Add($"index {i}");
        // Reads the index at the moment of the restart, which shows whether it had been stored by
        // then.
        Action restart = () => _heard.Add($"Restart at {LevelManager.LevelIndex}");
        LevelManager.LevelIndexChanged += changed;
        EventManager.Add(MainEnumEvent.Restart, restart);
        _unsubscribe.Add(() => EventManager.Remove(MainEnumEvent.Restart, restart));
        try
        {
            for (var i = 0; i < 2; i++)
            {
                EventManager.Invoke(MainEnumEvent.NextLevel);
                // The level loads over several frames, so the next request waits until loading has
                // ended.
                _world.Host.RunUntil(static () => !LevelManager.IsLoading, 600);
            }
        }
        finally
        {
            // Removed even when a step above throws, since the event is static.
            LevelManager.LevelIndexChanged -= changed;
        }

        Assert.Equal(["index 1", "Restart at 1", "index 0", "Restart at 0"], _heard);
        // The game starts at index 0, level A, so the first step builds B and the second wraps
        // round to A.
        Assert.Equal(["B", "A"], _built);
        // The default of -1 tells a missing save from a stored 0.
        Assert.Equal(0, _world.Store.GetInt(LevelManager.LevelIndexSaveKey, -1));
    }

    [Fact]
    public void APendingWinPopup_SurvivesARestartOfTheLevel()
    {
        EventManager.Invoke(MainEnumEvent.Win);
        EventManager.Invoke(MainEnumEvent.Restart);
        // Past the 3 s of the win delay, counted from before the restart, so a restart that
        // dropped or reset the wait would show.
        RunGameSeconds(3.1f);

        Assert.Equal(["A"], _built);
        Assert.Equal(["OnWin", "sound Win", "OpenWinPopup 0 Coins"], _heard);
    }

    [Fact]
    public void ADelayedPopup_IsDropped_WhenTheManagersObjectIsDeactivatedFirst()
    {
        EventManager.Invoke(MainEnumEvent.Win);
        // Switching the object off is enough to drop the waiting popup; switching it on again does
        // not bring it back, even after 4 s, which is longer than the delay.
        _manager.SceneObject.SetActive(false);
        _manager.SceneObject.SetActive(true);
        RunGameSeconds(4f);

        Assert.Equal(["OnWin"], _heard);
    }

    [Theory]
    [InlineData(MainEnumEvent.Win, "OnWin", "sound Win", "OpenWinPopup 0 Coins")]
    [InlineData(MainEnumEvent.Fail, "OnFail", "sound Lose", "OpenLosePopup")]
    public void ASceneSenderOfAWinOrALoss_DrivesTheManagerJustAsTheRaise(MainEnumEvent outcome, string state, string sound, string popup)
    {
        var sender = new SceneObject("Goal").AddComponent<Quillmoor.Core.Runtime.Events.MainEventSender>().Set("_event", outcome);

        sender.Send();
        // 3.1 s cover both delays, the 2 s of a loss and the 3 s of a win, so both cases can share
        // one wait.
        RunGameSeconds(3.1f);

        Assert.Equal([state, sound, popup], _heard);
    }

    public void Dispose()
    {
        // The player is static too, so the recorder is taken out before the world it was used with
        // goes away.
        SoundPlayer.Initialize(null);
        foreach (var u in _unsubscribe)
            u();
        _log.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Writes the one-shot effects into the shared list as "sound " and the key, whichever method
    /// played them. Loops are left out, so they can't get between the expected entries.
    /// </summary>
    private sealed class RecordingSounds(List<string> heard) : ISoundSystem
    {
        public void PlayFx(string key) => heard.Add("sound " + key);

        /// <summary>
        /// The end action is not called, as nothing is really played that could end.
        /// </summary>
        public void PlayFx(string key, Action? endAction) => PlayFx(key);

        public void PlayUnplayedFx(string key) => PlayFx(key);

        public void PlayNonRepeatingFx(string key) => PlayFx(key);

        public void PlayLoopFx(string key)
        {
        }

        public void StopLoop(string key)
        {
        }

        public SoundEntry? GetRandomSound(string soundName) => null;
    }
}
