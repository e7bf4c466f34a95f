using _Brelt.Scripts.Level;
using Brelt.Engine;
using Brelt.Engine.Timing;
using Core.UI.Popups;
using Core.UI.Screens.Base;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;

namespace Quillmoor.UI.Screens;

/// <summary>
/// Pauses a level in play on the cancel button (Escape): the pause popup opens over the screen and the world stands
/// still (no game time passes and the player's control is held) until the popup closes. Resume goes on where the
/// level stood; the popup's home restarts the level, which then starts at normal speed.
/// </summary>
public sealed class PauseController : Behaviour
{
    public const string CancelButton = "Cancel";

    private string _popupName = "PausePopup";

    [NonSerialized] private readonly EventDisposal _disposal = new();
    [NonSerialized] private LevelHandler? _level;
    [NonSerialized] private readonly TimeScaleHold _hold = new(0f);
    [NonSerialized] private bool _paused;
    [NonSerialized] private bool _restarted;
    [NonSerialized] private Action? _onClosed;

    /// <summary>True while the pause popup is open.</summary>
    public bool IsPaused => _paused;

    protected override void OnCreate() => EventManager.Add(MainEnumEvent.Restart, OnRestart).AddTo(_disposal);

    protected override void OnDestroy()
    {
        _disposal.Dispose();
        if (_paused)
            Resume();
    }

    protected override void OnFrame()
    {
        if (Controls.GetButtonDown(CancelButton))
            TryPause();
    }

    /// <summary>Opens the pause popup when a level is in play and no popup is open; false when there was nothing to pause.</summary>
    public bool TryPause()
    {
        var screen = BaseScreen.Instance;
        if (_paused || !EngineObject.Exists(screen) || screen!.CurrentPopupsP.Count > 0)
            return false;
        var level = Scenes.FindFirst<LevelHandler>();
        if (!EngineObject.Exists(level) || !level!.IsPlaying)
            return false;
        _level = level;
        _paused = true;
        _restarted = false;
        level.SetPaused(true);
        _hold.Hold();
        screen.OpenPopup<PausePopup>(_popupName, onCloseByDefault: _onClosed ??= Resume);
        return true;
    }

    private void OnRestart()
    {
        if (_paused)
            _restarted = true;
    }

    private void Resume()
    {
        if (!_paused)
            return;
        _paused = false;
        _hold.Release();
        var level = EngineObject.Exists(_level) ? _level : null;
        _level = null;
        if (_restarted || level is null)
        {
            // The level is being replaced: its control stays off and normal speed comes back.
            level?.StopInput();
            return;
        }
        level.SetPaused(false);
    }
}
