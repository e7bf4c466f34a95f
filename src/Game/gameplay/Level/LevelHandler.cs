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
        _onStartGame?.Raise();
    }

    public void Win() => EndLevel(true);

    public void Lose() => EndLevel(false);

    /// <summary>Ends the player's control: marks cleared, drag input off, normal time restored.</summary>
    public void StopInput()
    {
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
