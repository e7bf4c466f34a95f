/*
 * Drives GameLogic through static events and checks three records of the outcome: the ordered
 * _heard list, the recording generator's calls and the stored counters. The constructor writes the
 * configs, starts the world, builds the level manager, subscribes the listeners and only then
 * activates the game logic, so its first events are already heard. Tests raise events through
 * EventManager and advance time with Run, because popups open only after a delay. The listeners
 * sit in a static event manager, so Dispose releases them as well as the world.
 */
using Brelt.Engine;
using Brelt.Game.Tests.Gameplay;
using Core.Game;
using Core.Player;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Main.Levels;
using Main.Levels.Data;
using Quillmoor.Core.Runtime.Game;
using Quillmoor.Meta.Runtime.Economic.Currencies;
using Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes;

namespace Brelt.Game.Tests.Flow;

/// <summary>
/// The older game logic over the legacy level manager with a generator that only records, in a game scene of a
/// headless flow world; what it raises is read from one ordered list.
/// </summary>
public sealed class GameLogicTests : IDisposable
{
    private readonly FlowWorld _world = new(templateGenerator: false);
    private readonly RecordingGenerator _generator;
    private readonly GameLogic _logic;
    private readonly GameStateHandler _states;
    private readonly List<string> _heard = new();
    private readonly EventDisposal _listening = new();

    public GameLogicTests()
    {
        // AfterWin and AfterLose are the popup delays in seconds. The tests wait 2.1 or 2.5
        // seconds to get past them, so raising a delay here means raising those waits too.
        _world.Write("Configs/PopupsConfig", """{ "$type": "Core.UI.Popups.PopupsConfig", "AfterWin": 2, "AfterLose": 1 }""");
        _world.Write("Currencies/Coins", """{ "$type": "Quillmoor.Meta.Runtime.Economic.Currencies.Currency" }""");
        _world.Start();
        var levels = new SceneObject("Levels");
        // The object stays inactive until Generators is assigned, so the manager does not come
        // alive without its generator.
        levels.SetActive(false);
        _generator = levels.AddComponent<RecordingGenerator>();
        levels.AddComponent<LegacyLevelManager>().Generators = [_generator];
        levels.SetActive(true);

        foreach (var key in new[] { MainEnumEvent.Clear, MainEnumEvent.PrepareGame })
            EventManager.Add(key, () => _heard.Add(key.ToString())).AddTo(_listening);
        // These two events carry level data, which may be null; null is written as "none", so
        // preparing without a level can be told from preparing with a named one.
        foreach (var key in new[] { MainEnumEvent.PrepareLevel, MainEnumEvent.PreparePlayer })
            EventManager.Add<MainEnumEvent, LevelDataBase?>(key, d => _heard.Add($"{key} {d?.Name ?? "none"}")).AddTo(_listening);
        foreach (var key in new[] { GameStatesEM.EndGame, GameStatesEM.OnWin, GameStatesEM.OnFail })
            EventManager.Add(key, () => _heard.Add(key.ToString())).AddTo(_listening);
        EventManager.Add(PopupsEnum.OpenStartGame, () => _heard.Add("OpenStartGame")).AddTo(_listening);
        EventManager.Add(PopupsEnum.OpenLosePopup, () => _heard.Add("OpenLosePopup")).AddTo(_listening);
        EventManager.Add<PopupsEnum, CurrencyReward>(PopupsEnum.OpenWinPopup, r => _heard.Add($"OpenWinPopup {r.Count}")).AddTo(_listening);

        var game = new SceneObject("Game Logic");
        game.SetActive(false);
        _states = game.AddComponent<GameStateHandler>();
        // The field is set through its name as a string, so renaming it breaks this at run time,
        // not at compile time. The currency file written above must exist by now.
        game.AddComponent<InGameEarnedCurrency>().Set("_observedCurrency", _world.Engine.Assets.Load<Currency>("Currencies/Coins"));
        _logic = game.AddComponent<GameLogic>();
        _logic.Reset();
        game.SetActive(true);
    }

    public void Dispose()
    {
        _listening.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Turns seconds into frames at 60 per second: 0.1 gives 6 and 2.1 gives 126. Rounding matters,
    /// since 2.1f * 60f falls just below 126 and a plain cast would run 125.
    /// </summary>
    private void Run(float seconds) => _world.Host.RunFrames((int)MathF.Round(seconds * 60f));

    [Fact]
    public void TheFirstFrame_PreparesWithNoLevelData_GeneratesTheStoredLevel_AndCountsAPlayAndAnAttempt()
    {
        Run(0.1f);

        Assert.Same(_logic, GameLogic.Instance);
        Assert.Equal(["Clear", "PrepareLevel none", "PreparePlayer none", "PrepareGame", "OpenStartGame"], _heard);
        Assert.Equal(["Generate T0"], _generator.Calls);
        Assert.Equal(1d, PlayerStats.PlaysCount);
        // The play count is stored as text while the attempt count is an int. Reading the latter
        // with a default of -1 tells a missing key from a stored zero.
        Assert.Equal("1", _world.Store.GetString("PlaysCount"));
        Assert.Equal(1, _world.Store.GetInt("ATTEMPT_COUNT_0", -1));
    }

    [Fact]
    public void ThreeLevelsWonInARow_CountThreePlaysAndWins_OneAttemptEach_AndPrepareWithTheLevelBefore()
    {
        Run(0.1f);
        for (var level = 0; level < 3; level++)
        {
            EventManager.Invoke(GameStatesEM.StartGame);
            EventManager.Invoke(MainEnumEvent.Win);
            Run(2.1f);
            // The third win is not followed by NextLevel, so no fourth level is prepared and the
            // counts stay at three.
            if (level < 2)
                EventManager.Invoke(MainEnumEvent.NextLevel);
            Run(0.1f);
        }

        Assert.Equal((3d, 3d), (PlayerStats.PlaysCount, PlayerStats.WinsCount));
        Assert.Equal([1, 1, 1, -1], Enumerable.Range(0, 4).Select(i => _world.Store.GetInt("ATTEMPT_COUNT_" + i, -1)));
        Assert.Equal(["Generate T0", "CleanUp", "Generate T1", "CleanUp", "Generate M0"], _generator.Calls);
        Assert.Equal(3, _heard.Count(static h => h == "OpenWinPopup 0"));
        // Preparation is announced before the new level replaces the old data, so the event for M0
        // still carries T1.
        Assert.Contains("PrepareLevel T1", _heard);
        Assert.Equal(2, LegacyLevelManager.LevelIndex);
    }

    [Fact]
    public void TwoFailsInARow_TheSecondIsDropped_OnceTheEndOfGameClearedTheRunningFlag()
    {
        Run(0.1f);
        EventManager.Invoke(GameStatesEM.StartGame);
        _heard.Clear();

        // The first Fail ends the running game. The second Fail and the Win then find no running
        // game, which is why only one EndGame is heard.
        EventManager.Invoke(MainEnumEvent.Fail);
        EventManager.Invoke(MainEnumEvent.Fail);
        EventManager.Invoke(MainEnumEvent.Win);
        // Longer than both popup delays, so a wrongly queued win popup would show up in the list
        // as well.
        Run(2.5f);

        Assert.Equal(["EndGame", "OnFail", "OpenLosePopup"], _heard);
        Assert.Equal(0d, PlayerStats.WinsCount);
    }

    [Fact]
    public void AWinBeforeTheLevelStarted_IsIgnored_AndAPendingPopupSurvivesARestart()
    {
        Run(0.1f);
        EventManager.Invoke(MainEnumEvent.Win);
        Assert.DoesNotContain("OnWin", _heard);

        EventManager.Invoke(GameStatesEM.StartGame);
        EventManager.Invoke(MainEnumEvent.Win);
        // Raised before a frame has passed since the win, while its popup is still waiting out the
        // 2 seconds.
        EventManager.Invoke(MainEnumEvent.Restart);
        Run(2.1f);

        Assert.Contains("OpenWinPopup 0", _heard);
        // One play comes from the first frame and one from the restart. Both attempts count for
        // level 0, since NextLevel was not raised.
        Assert.Equal(2d, PlayerStats.PlaysCount);
        Assert.Equal(2, _world.Store.GetInt("ATTEMPT_COUNT_0", -1));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void EachPauseEvent_TogglesThePausedFlag(int raises, bool paused)
    {
        // No frame is run, so the flag must change inside Invoke itself: true after one raise,
        // false after two, true after three.
        for (var i = 0; i < raises; i++)
            EventManager.Invoke(MainEnumEvent.Pause);

        Assert.Equal(paused, _states.IsPaused);
    }
}
