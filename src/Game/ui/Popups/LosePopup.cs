/*
 * Raises the Restart event and closes the popup when RestartLevel is called, which the timed wait
 * begun in OnStart also does if _needExitTime is set.
 */
using System.Collections;
using Brelt.Engine.Routines;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.UI.Popups.Abstract;

namespace Core.UI.Popups;

/// <summary>Offers the restart of a lost level.</summary>
public sealed class LosePopup : Popup
{
    private bool _needExitTime;
    private float _exitTime = 2f;
    [NonSerialized] private RoutineHandle exitWait;

    protected override void OnAwake()
    {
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
