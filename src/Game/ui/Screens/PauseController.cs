using System.Diagnostics.CodeAnalysis;
using _Brelt.Scripts.Level;
using Brelt.Engine;
using Brelt.Engine.Timing;
using Core.UI.Popups;
using Core.UI.Screens.Base;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Core.Runtime.Levels;
using Quillmoor.UI.Popups.Abstract;

namespace Quillmoor.UI.Screens;

/// <summary>
/// Pauses a level in play on the cancel button (Escape) or when the settings open over it: the popup opens over the
/// screen and the world stands still (no game time passes and the player's control is held) until it closes. Escape
/// again closes it; resume goes on where the level stood; the pause popup's home restarts the level, which then starts
/// at normal speed. A popup opened here belongs to the level on screen: the level's end and the next load close it.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "Its subscriptions end in OnDestroy, the release the scene drives.")]
public sealed class PauseController : Behaviour
{
    public const string CancelButton = "Cancel";

    private string _popupName = "PausePopup";
    private string _settingsPopupName = "SettingsPopup";

    [NonSerialized] private readonly EventDisposal _disposal = new();
    [NonSerialized] private LevelHandler? _level;
    [NonSerialized] private readonly TimeScaleHold _hold = new(0f);
    [NonSerialized] private bool _paused;
    [NonSerialized] private bool _restarted;
    [NonSerialized] private Action? _onClosed;
    [NonSerialized] private Action? _onLevelEnd;
    [NonSerialized] private Popup? _pausePopup;
    [NonSerialized] private Popup? _settingsPopup;

    /// <summary>True while a popup opened over a level in play (pause or settings) holds it.</summary>
    public bool IsPaused => _paused;

    protected override void OnCreate()
    {
        _onLevelEnd = OnLevelEnd;
        EventManager.Add(MainEnumEvent.Restart, OnRestart).AddTo(_disposal);
        EventManager.Add(GameStatesEM.OnWin, _onLevelEnd).AddTo(_disposal);
        EventManager.Add(GameStatesEM.OnFail, _onLevelEnd).AddTo(_disposal);
        LevelManager.LevelBeginLoad += _onLevelEnd;
    }

    protected override void OnDestroy()
    {
        _disposal.Dispose();
        LevelManager.LevelBeginLoad -= _onLevelEnd;
        if (_paused)
            Resume();
    }

    protected override void OnFrame()
    {
        if (!Controls.GetButtonDown(CancelButton))
            return;
        // Escape a second time leaves what the first opened, as the popup's own resume or close would.
        var top = TopPopup();
        if (top is not null && (top == _pausePopup || top == _settingsPopup))
        {
            if (top is PausePopup pause)
                pause.Resume();
            else
                top.Close();
            return;
        }
        TryPause();
    }

    /// <summary>Opens the pause popup when a level is in play and no popup is open; false when there was nothing to pause.</summary>
    public bool TryPause() => TryPause(_popupName, out _pausePopup);

    /// <summary>
    /// Opens the settings: over a level in play they pause it as the pause popup does; elsewhere (over the start
    /// popup, between levels) they open over what is there. One settings popup at a time.
    /// </summary>
    public void OpenSettings()
    {
        if (IsOpen(_settingsPopup))
            return;
        if (TryPause(_settingsPopupName, out _settingsPopup))
            return;
        var screen = BaseScreen.Instance;
        if (EngineObject.Exists(screen))
            _settingsPopup = screen!.OpenPopup<Popup>(_settingsPopupName);
    }

    private bool TryPause(string popupName, out Popup? popup)
    {
        popup = null;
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
        popup = screen.OpenPopup<Popup>(popupName, onCloseByDefault: _onClosed ??= Resume);
        return true;
    }

    private static Popup? TopPopup()
    {
        var screen = BaseScreen.Instance;
        return EngineObject.Exists(screen) && screen!.CurrentPopupsP.Count > 0 && screen.CurrentPopupsP.Peek() is var top
            && EngineObject.Exists(top) ? top : null;
    }

    private static bool IsOpen(Popup? popup) => EngineObject.Exists(popup) && !popup!.IsClosed;

    private void OnRestart()
    {
        if (_paused)
            _restarted = true;
    }

    /// <summary>The level on screen ended or is being replaced: what was opened over it goes, and the pause with it.</summary>
    private void OnLevelEnd()
    {
        if (_paused)
        {
            _restarted = true;
            Resume();
        }
        // The settings may sit over the pause popup: the newer first, so each close takes its own stack entries.
        CloseIfOpen(ref _settingsPopup);
        CloseIfOpen(ref _pausePopup);
    }

    private static void CloseIfOpen(ref Popup? popup)
    {
        if (IsOpen(popup))
            popup!.Close(isInternalClose: true);
        popup = null;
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
            // The level ended or is being replaced: its control stays off and normal speed comes back.
            if (level is { IsPlaying: true })
                level.StopInput();
            return;
        }
        level.SetPaused(false);
    }
}
