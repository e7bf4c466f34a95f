using Core.Game;
using Core.UI.Popups;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Core.Runtime.Levels;
using Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes;
using Quillmoor.Modules.Sound.Runtime.Core;
using Quillmoor.Modules.Utils.Behaviours;
using Brelt.Engine;

namespace Quillmoor.Core.Runtime.Game;

/// <summary>
/// Turns the main events into game-state events, level loads and popup requests: next level and restart load
/// through the level manager; a win or a loss raises its state event at once and requests its popup a configured
/// stretch of game time later. There is no running-level guard: every win or fail raise requests its own popup.
/// </summary>
public sealed class GameStatesManager : ExtendedBehaviour
{
    [NonSerialized] private InGameEarnedCurrency? _earned;
    [NonSerialized] private readonly EventDisposal _disposal = new();

    /// <summary>Takes the earned-currency counter whose sum a win shows and subscribes to the main events.</summary>
    public void Init(InGameEarnedCurrency currency)
    {
        _earned = currency;
        EventManager.Add(MainEnumEvent.NextLevel, NextLevel).AddTo(_disposal);
        EventManager.Add(MainEnumEvent.Restart, Restart).AddTo(_disposal);
        EventManager.Add(MainEnumEvent.Win, LevelWin).AddTo(_disposal);
        EventManager.Add(MainEnumEvent.Fail, LevelFail).AddTo(_disposal);
    }

    /// <summary>Stores the next level index, then restarts, which loads the level at the new index.</summary>
    public void NextLevel()
    {
        LevelManager.UnlockNextLevel();
        EventManager.Invoke(MainEnumEvent.Restart);
    }

    public void Restart() => LevelManager.RestartLevel();

    public void LevelWin()
    {
        EventManager.Invoke(GameStatesEM.OnWin);
        InvokeAtTime(PopupsConfig.Instance.AfterWin, LevelWinPopup);
    }

    public void LevelFail()
    {
        EventManager.Invoke(GameStatesEM.OnFail);
        InvokeAtTime(PopupsConfig.Instance.AfterLose, LevelFailPopup);
    }

    /// <summary>Requests the win popup with what was earned in the level, counted now.</summary>
    public void LevelWinPopup()
    {
        Log.Info("LevelWinPopup", this);
        SoundPlayer.PlaySoundFx("Win");
        var earned = _earned ?? throw new InvalidOperationException($"The game-state manager on '{Name}' has no earned-currency counter: Init was not called.");
        var reward = earned.GenerateReward();
        EventManager.Invoke<PopupsEnum, CurrencyReward>(PopupsEnum.OpenWinPopup, reward);
    }

    public void LevelFailPopup()
    {
        SoundPlayer.PlaySoundFx("Lose");
        EventManager.Invoke(PopupsEnum.OpenLosePopup);
    }

    protected override void OnDestroy() => _disposal.Dispose();
}
