using System.Diagnostics.CodeAnalysis;
using Core.UI.Popups;
using Core.UI.Screens.Base;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes;
using Quillmoor.Modules.Sound.Runtime.Core;
using Quillmoor.UI.Popups.DifferentPopups;

namespace Quillmoor.UI.Screens;

/// <summary>The screen of the game scene: opens the start, win and lose popups on their events, and the settings from its button.</summary>
[SuppressMessage("Design", "CA1001", Justification = "Its subscriptions end in OnDestroy, the release the scene drives.")]
public sealed class GameScreen : BaseScreen
{
    [NonSerialized] private EventDisposal _disposable = new();

    protected override void OnCreate()
    {
        // The popup graph and popups opened without a screen close through the shared instance; in the game scene
        // that is this screen.
        Instance = this;
        _disposable = new EventDisposal();
        EventManager.Add(PopupsEnum.OpenStartGame, OpenStartGame).AddTo(_disposable);
        EventManager.Add(PopupsEnum.OpenLosePopup, OpenLosePopup).AddTo(_disposable);
        EventManager.Add<PopupsEnum, CurrencyReward>(PopupsEnum.OpenWinPopup, OpenWinPopup).AddTo(_disposable);
    }

    protected override void OnDestroy() => _disposable.Dispose();

    /// <summary>
    /// Opens the settings (bound to the settings button). With the pause beside the screen they pause a level in play
    /// and go with the level; without it they simply open.
    /// </summary>
    public void Settings()
    {
        SoundPlayer.PlaySoundFx("Click");
        if (GetComponent<PauseController>() is { } pause && pause.IsActiveAndEnabled)
            pause.OpenSettings();
        else
            OpenPopup<SettingsPopup>("SettingsPopup");
    }

    public void OpenStartGame() =>
        OpenPopup<StartGamePopup>("StartGamePopup", static _ => { }, static () => EventManager.Invoke(GameStatesEM.StartGame));

    public void OpenLosePopup() => OpenPopup<LosePopup>("LosePopup", skipBlackButton: true);

    public void OpenWinPopup(CurrencyReward reward) => OpenPopup<WinPopup>("WinPopup", popup => popup.Initialize(reward), skipBlackButton: true);
}
