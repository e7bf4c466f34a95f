using Brelt.Engine;
using Core.Game;
using Core.UI.Popups;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes;
using Quillmoor.Modules.Sound.Runtime.Core;
using Quillmoor.Modules.Utils.Behaviours;

namespace Quillmoor.Core.Runtime.Game;

/// <summary>
/// What the two controllers of the game flow share: after a win or a loss, the popup is requested a configured
/// stretch of game time later, with its sound and, for a win, the reward of what was earned, counted when the popup
/// is requested. A pending request survives a restart of the level.
/// </summary>
public abstract class GameFlowBehaviour : ExtendedBehaviour
{
    /// <summary>The counter whose sum a win shows; null until it is set.</summary>
    protected abstract InGameEarnedCurrency? EarnedCurrency { get; }

    /// <summary>How the counter is given to this controller, for the error when it was not.</summary>
    protected abstract string EarnedCurrencySource { get; }

    /// <summary>Requests the win popup after <see cref="PopupsConfig.AfterWin"/> seconds of game time.</summary>
    protected void RequestWinPopupLater() => InvokeAtTime(PopupsConfig.Instance.AfterWin, LevelWinPopup);

    /// <summary>Requests the lose popup after <see cref="PopupsConfig.AfterLose"/> seconds of game time.</summary>
    protected void RequestFailPopupLater() => InvokeAtTime(PopupsConfig.Instance.AfterLose, LevelFailPopup);

    /// <summary>Requests the win popup with what was earned in the level, counted now.</summary>
    public void LevelWinPopup()
    {
        Log.Info("LevelWinPopup", this);
        SoundPlayer.PlaySoundFx("Win");
        var earned = EarnedCurrency ?? throw new InvalidOperationException($"The {GetType().Name} on '{Name}' has no earned-currency counter: {EarnedCurrencySource}.");
        var reward = earned.GenerateReward();
        EventManager.Invoke<PopupsEnum, CurrencyReward>(PopupsEnum.OpenWinPopup, reward);
    }

    public void LevelFailPopup()
    {
        SoundPlayer.PlaySoundFx("Lose");
        EventManager.Invoke(PopupsEnum.OpenLosePopup);
    }
}
