using _Brelt.Scripts.Joints;
using _Brelt.Scripts.PlayerInput;
using Brelt.Engine;
using Brelt.Engine.Events;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Core.Runtime.Levels;

namespace _Brelt.Scripts.Level;

/// <summary>
/// The game's level: waits for the start-game event, then shows the joint marks and switches on drag input and
/// time dilation; a scenario ends it through <see cref="Win"/> or <see cref="Lose"/>.
/// </summary>
public class LevelHandler : LevelBase
{
    private JointsHandler? _jointsHandler;
    private DragInput? _dragInput;
    private TimeDilation? _timeDilation;
    private Notification? _onStartGame;
    [NonSerialized] private EventDisposal _dispose = new();
    [NonSerialized] private bool _isPlaying;
    [NonSerialized] private bool _isPaused;

    /// <summary>True from the start of play until the level is won or lost.</summary>
    public bool IsPlaying => _isPlaying;

    /// <summary>True while the player's control is held by <see cref="SetPaused"/>.</summary>
    public bool IsPaused => _isPaused;

    public override void Init() => EventManager.Add(GameStatesEM.StartGame, StartGame).AddTo(_dispose);

    protected override void OnDisable() => _dispose.Dispose();

    private void StartGame()
    {
        var gui = Gui.Instance ?? throw new InvalidOperationException("There is no interface root (Gui) to show the marks on.");
        var joints = _jointsHandler!.Joints;
        var targets = new Transform[joints.Length];
        for (var i = 0; i < joints.Length; i++)
            targets[i] = joints[i].Transform;
        gui.MarksView.Attach(targets);
        _dragInput!.Enabled = true;
        _timeDilation!.Enabled = true;
        _isPlaying = true;
        _onStartGame?.Raise();
    }

    public void Win() => EndLevel(true);

    public void Lose() => EndLevel(false);

    /// <summary>
    /// Holds the player's control while the game is paused (a touch in progress ends; slow motion keeps the scale it
    /// has), and gives it back. Only a level in play pauses; whoever pauses stops time with a hold of its own.
    /// </summary>
    public void SetPaused(bool paused)
    {
        if (paused == _isPaused || (paused && !_isPlaying))
            return;
        _isPaused = paused;
        if (paused)
        {
            _dragInput!.EndTouch();
            _dragInput.Enabled = false;
            _timeDilation!.Hold();
        }
        else if (_isPlaying)
        {
            _dragInput!.Enabled = true;
            _timeDilation!.Enabled = true;
        }
    }

    /// <summary>Ends the player's control: marks cleared, drag input off, normal time restored.</summary>
    public void StopInput()
    {
        _isPlaying = false;
        _isPaused = false;
        var gui = Gui.Instance ?? throw new InvalidOperationException("There is no interface root (Gui) to clear the marks from.");
        gui.MarksView.Clear();
        _dragInput!.Enabled = false;
        _timeDilation!.SetEnable(false);
    }

    private void EndLevel(bool isWin)
    {
        StopInput();
        EventManager.Invoke(isWin ? GameStatesEM.OnWin : GameStatesEM.OnFail);
    }
}
