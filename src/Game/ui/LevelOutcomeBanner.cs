using Brelt.Engine;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace Core.UI;

/// <summary>
/// Shows one of two banners (with the win or lose effect) when a level is won or lost, and hides both when a game starts. It stands in for
/// the end-of-level popups until they exist, so a finished level never looks frozen.
/// </summary>
public sealed class LevelOutcomeBanner : Behaviour
{
    private SceneObject? _won;
    private SceneObject? _lost;
    [NonSerialized] private EventDisposal _subscriptions = new();

    protected override void OnEnable()
    {
        EventManager.Add(GameStatesEM.OnWin, ShowWon).AddTo(_subscriptions);
        EventManager.Add(GameStatesEM.OnFail, ShowLost).AddTo(_subscriptions);
        EventManager.Add(GameStatesEM.StartGame, Hide).AddTo(_subscriptions);
    }

    protected override void OnDisable() => _subscriptions.Dispose();

    private void ShowWon()
    {
        Show(won: true, lost: false);
        SoundPlayer.PlaySoundFx("Win");
    }

    private void ShowLost()
    {
        Show(won: false, lost: true);
        SoundPlayer.PlaySoundFx("Lose");
    }

    private void Hide() => Show(won: false, lost: false);

    private void Show(bool won, bool lost)
    {
        SetActive(_won, won);
        SetActive(_lost, lost);
    }

    private static void SetActive(SceneObject? banner, bool active)
    {
        if (EngineObject.Exists(banner))
            banner!.SetActive(active);
    }
}
