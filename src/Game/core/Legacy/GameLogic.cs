using System.Diagnostics.CodeAnalysis;
using Brelt.Engine;
using Core.Game;
using Core.Player;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Main.Levels;
using Main.Levels.Data;

namespace Quillmoor.Core.Runtime.Game;

/// <summary>
/// The older controller of the game flow, which a game scene carries instead of the game-state manager: it starts
/// the first level itself, drives the legacy level manager, counts plays, attempts and wins, and takes a win or a
/// fail only while a level runs (the running flag of <see cref="States"/>), so a second outcome after the first is
/// dropped. It answers the same main events as the game-state manager: a scene that carried both would handle each
/// twice.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "Its subscriptions end in OnDestroy, the release the scene drives.")]
public sealed class GameLogic : GameFlowBehaviour
{
    /// <summary>The last one created.</summary>
    public static GameLogic? Instance { get; private set; }

    /// <summary>The running and paused flags consulted; set in the scene.</summary>
    public GameStateHandler? States;

    private InGameEarnedCurrency? _earned;
    [NonSerialized] private EventDisposal _dispose = new();

    protected override InGameEarnedCurrency? EarnedCurrency => _earned;

    protected override string EarnedCurrencySource => "set its field _earned in the scene";

    /// <summary>Fills <see cref="States"/> and the earned-currency counter with the first ones on this object or below it.</summary>
    public void Reset()
    {
        States = GetComponentInChildren<GameStateHandler>(includeInactive: true);
        _earned = GetComponentInChildren<InGameEarnedCurrency>(includeInactive: true);
    }

    protected override void OnCreate()
    {
        Instance = this;
        EventManager.Add(MainEnumEvent.NextLevel, NextLevel).AddTo(_dispose);
        EventManager.Add(MainEnumEvent.Restart, Restart).AddTo(_dispose);
        EventManager.Add(MainEnumEvent.Win, LevelWin).AddTo(_dispose);
        EventManager.Add(MainEnumEvent.Fail, LevelFail).AddTo(_dispose);
        EventManager.Add(MainEnumEvent.Pause, SetPause).AddTo(_dispose);
    }

    protected override void OnFirstFrame() => EventManager.Invoke(MainEnumEvent.Restart);

    public void Restart()
    {
        PrepareGame();
        StartGame();
    }

    /// <summary>
    /// Tells the scene to clear and prepare, with the level data the legacy manager held before this restart (none on
    /// the first start), then has the manager generate the level.
    /// </summary>
    public void PrepareGame()
    {
        var data = LegacyLevelManager.CurrentLevelData;
        EventManager.Invoke(MainEnumEvent.Clear);
        EventManager.Invoke<MainEnumEvent, LevelDataBase?>(MainEnumEvent.PrepareLevel, data);
        EventManager.Invoke<MainEnumEvent, LevelDataBase?>(MainEnumEvent.PreparePlayer, data);
        EventManager.Invoke(MainEnumEvent.PrepareGame);
        LegacyLevelManager.Restart();
    }

    /// <summary>Counts a play and an attempt at the current level, then asks for the start popup.</summary>
    public void StartGame()
    {
        PlayerStats.PlaysCount += 1;
        GlobalParameters.AttemptCount += 1;
        CallStartGameEvents();
    }

    public void CallStartGameEvents() => EventManager.Invoke(PopupsEnum.OpenStartGame);

    /// <summary>Each pause event toggles the paused flag.</summary>
    public void SetPause()
    {
        var states = RequiredStates();
        states.IsPaused = !states.IsPaused;
    }

    public void NextLevel()
    {
        LegacyLevelManager.UnlockNextLevel();
        EventManager.Invoke(MainEnumEvent.Restart);
    }

    public void LevelWin()
    {
        if (!RequiredStates().IsStarted)
            return;
        PlayerStats.WinsCount += 1;
        CallEndGameEvents();
        CallLevelWinEvents();
        RequestWinPopupLater();
    }

    public void LevelFail()
    {
        if (!RequiredStates().IsStarted)
            return;
        CallEndGameEvents();
        CallLevelFailEvents();
        RequestFailPopupLater();
    }

    public void CallEndGameEvents() => EventManager.Invoke(GameStatesEM.EndGame);

    public void CallLevelWinEvents() => EventManager.Invoke(GameStatesEM.OnWin);

    public void CallLevelFailEvents() => EventManager.Invoke(GameStatesEM.OnFail);

    protected override void OnDestroy() => _dispose.Dispose();

    private GameStateHandler RequiredStates() => this.Required(States, "game logic", nameof(States), "scene");
}
