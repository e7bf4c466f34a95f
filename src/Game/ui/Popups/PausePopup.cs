using Brelt.Engine.UI;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Modules.Sound.Runtime.Core;
using Quillmoor.UI.Popups.Abstract;

namespace Core.UI.Popups;

/// <summary>Stops the game while open: resume goes on, home restarts the level.</summary>
public sealed class PausePopup : Popup
{
    private Text? _coinsCountText;

    /// <summary>An authored label the popup does not write.</summary>
    public Text? CoinsCountText => _coinsCountText;

    protected override void OnAwake()
    {
    }

    protected override void OnStart() => SoundPlayer.PlaySoundFx("Click");

    public void Resume()
    {
        SoundPlayer.PlaySoundFx("Click");
        EventManager.Invoke(MainEnumEvent.Pause);
        Close();
    }

    public void Home()
    {
        SoundPlayer.PlaySoundFx("Click");
        EventManager.Invoke(MainEnumEvent.Restart);
        Close();
    }
}
