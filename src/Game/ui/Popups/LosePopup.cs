using System.Collections;
using _Brelt.Scripts.Level;
using Brelt.Engine;
using Brelt.Engine.Routines;
using Brelt.Engine.UI;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.UI.Popups.Abstract;

namespace Core.UI.Popups;

/// <summary>Offers the restart of a lost level, and says why it was lost where the level names a reason.</summary>
public sealed class LosePopup : Popup
{
    private bool _needExitTime;
    private float _exitTime = 2f;

    /// <summary>The line that names the cause of the loss; hidden when the level names none.</summary>
    private Text? _reason;

    [NonSerialized] private RoutineHandle exitWait;
    [NonSerialized] private string _shownReason = "";

    /// <summary>The cause the popup shows, or empty.</summary>
    public string Reason => _shownReason;

    protected override void OnAwake() => ShowReason(LevelHandler.Current?.LoseReason ?? "");

    /// <summary>Shows <paramref name="reason"/> on the reason line, which is hidden for an empty one.</summary>
    private void ShowReason(string reason)
    {
        _shownReason = EngineObject.Exists(_reason) ? reason ?? "" : "";
        if (!EngineObject.Exists(_reason))
            return;
        _reason!.Content = _shownReason;
        _reason.SceneObject.SetActive(_shownReason != "");
    }

    protected override void OnStart()
    {
        if (_needExitTime)
            exitWait = StartRoutine(ExitAfter());
    }

    public void RestartLevel()
    {
        // Without this, a restart during the wait would be followed by a second one when the time
        // ran out.
        exitWait.Stop();
        exitWait = default;
        EventManager.Invoke(MainEnumEvent.Restart);
        Close();
    }

    private IEnumerator ExitAfter()
    {
        yield return new WaitRealSeconds(_exitTime);
        // Cleared first so that RestartLevel does not stop the very routine it is called from.
        exitWait = default;
        RestartLevel();
    }
}
