using System.Diagnostics.CodeAnalysis;
using Core.Game;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Core.Runtime.Levels;
using Quillmoor.Modules.Saving.Runtime;

namespace Quillmoor.Core.Runtime.Game;

/// <summary>
/// Turns the main events into game-state events, level loads and popup requests: next level and restart load
/// through the level manager; a win or a loss raises its state event at once and requests its popup a configured
/// stretch of game time later. There is no running-level guard: every win or fail raise requests its own popup.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "Its subscriptions end in OnDestroy, the release the scene drives.")]
public sealed class GameStatesManager : GameFlowBehaviour
{
    [NonSerialized] private InGameEarnedCurrency? _earned;
    [NonSerialized] private readonly EventDisposal _disposal = new();

    protected override InGameEarnedCurrency? EarnedCurrency => _earned;

    protected override string EarnedCurrencySource => "Init was not called";

    /// <summary>Takes the earned-currency counter whose sum a win shows and subscribes to the main events.</summary>
    public void Init(InGameEarnedCurrency currency)
    {
        _earned = currency;
        EventManager.Add(MainEnumEvent.NextLevel, NextLevel).AddTo(_disposal);
        EventManager.Add(MainEnumEvent.Restart, Restart).AddTo(_disposal);
        EventManager.Add(MainEnumEvent.Win, LevelWin).AddTo(_disposal);
        EventManager.Add(MainEnumEvent.Fail, LevelFail).AddTo(_disposal);
    }

    /// <summary>
    /// Stores the next level index (the furthest index and the index together), then restarts, which loads the level
    /// at the new index. Inside a continue's transaction the restart waits for its commit: loading is not storing.
    /// </summary>
    public void NextLevel()
    {
        SaveManager.Transaction(LevelManager.UnlockNextLevel);
        SaveManager.AfterCommit(RaiseRestart);
    }

    private static readonly Action RaiseRestart = static () => EventManager.Invoke(MainEnumEvent.Restart);

    public void Restart() => LevelManager.RestartLevel();

    public void LevelWin()
    {
        EventManager.Invoke(GameStatesEM.OnWin);
        RequestWinPopupLater();
    }

    public void LevelFail()
    {
        EventManager.Invoke(GameStatesEM.OnFail);
        RequestFailPopupLater();
    }

    protected override void OnDestroy() => _disposal.Dispose();
}
