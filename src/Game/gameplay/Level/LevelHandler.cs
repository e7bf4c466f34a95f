using System.Diagnostics.CodeAnalysis;
using _Brelt.Scripts.Joints;
using _Brelt.Scripts.PlayerInput;
using Brelt.Engine;
using Brelt.Engine.Events;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Core.Runtime.Levels;
using Quillmoor.Modules.Saving.Runtime;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace _Brelt.Scripts.Level;

/// <summary>
/// The game's level: waits for the start-game event, then shows the joint marks and switches on drag input and
/// time dilation; a scenario ends it through <see cref="Win"/> or <see cref="Lose()"/>. The level data names why a
/// loss happened where it loses (<see cref="Lose(string)"/>), for the lose popup; the losses in a row are stored per
/// level, and after <see cref="LossesBeforeHint"/> of them the level's hint is shown.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "Its subscriptions end in OnDisable, which the scene runs before it destroys the component.")]
public class LevelHandler : LevelBase
{
    /// <summary>The losses in a row of the level named under <see cref="LossesLevelKey"/>.</summary>
    public const string LossesInARowKey = "Level.LossesInARow";

    /// <summary>The name of the level the stored losses in a row belong to.</summary>
    public const string LossesLevelKey = "Level.LossesLevel";

    /// <summary>Losses in a row in one level after which its hint shows.</summary>
    public const int LossesBeforeHint = 2;

    private JointsHandler? _jointsHandler;
    private DragInput? _dragInput;
    private TimeDilation? _timeDilation;
    private Notification? _onStartGame;

    /// <summary>A line that helps a player who keeps losing this level.</summary>
    private string _hint = "";

    [NonSerialized] private EventDisposal _dispose = new();
    [NonSerialized] private bool _isPlaying;
    [NonSerialized] private bool _held;
    [NonSerialized] private bool _isPaused;
    [NonSerialized] private bool _ended;
    [NonSerialized] private string _loseReason = "";

    /// <summary>True from the start of play until the level is won or lost.</summary>
    public bool IsPlaying => _isPlaying;

    /// <summary>True while the player's control is held by <see cref="SetPaused"/>.</summary>
    public bool IsPaused => _isPaused;

    /// <summary>Why the level was lost, as the level data names it; empty before a loss or for a loss given no reason.</summary>
    public string LoseReason => _loseReason;

    /// <summary>The level's hint, shown or not.</summary>
    public string Hint => _hint ?? "";

    /// <summary>The losses in a row in this level (by its name), stored across restarts and runs; a win ends the row.</summary>
    public int LossesInARow => SaveManager.Load(LossesLevelKey, "") == SceneObject.Name ? Math.Max(0, SaveManager.Load(LossesInARowKey, 0)) : 0;

    /// <summary>The hint to show now: the level's hint after <see cref="LossesBeforeHint"/> losses in a row, else empty.</summary>
    public string ActiveHint => LossesInARow >= LossesBeforeHint ? Hint : "";

    /// <summary>The level on screen (the first found), or null when there is none.</summary>
    public static LevelHandler? Current => Scenes.FindFirst<LevelHandler>() is { } level && EngineObject.Exists(level) ? level : null;

    public override void Init() => EventManager.Add(GameStatesEM.StartGame, StartGame).AddTo(_dispose);

    protected override void OnDisable() => _dispose.Dispose();

    /// <summary>
    /// Starts play, as the start-game event does. A level rebuilt while in play is started this way, so that nothing
    /// else hears of a new start (no play counted, nothing stored).
    /// </summary>
    public void StartGame()
    {
        ShowMarks();
        _dragInput!.Enabled = true;
        _timeDilation!.Enabled = true;
        _isPlaying = true;
        _onStartGame?.Raise();
    }

    private void ShowMarks()
    {
        var gui = Gui.Instance ?? throw new InvalidOperationException("There is no interface root (Gui) to show the marks on.");
        var joints = _jointsHandler!.Joints;
        var targets = new Transform[joints.Length];
        for (var i = 0; i < joints.Length; i++)
            targets[i] = joints[i].Transform;
        gui.MarksView.Attach(targets);
    }

    /// <summary>
    /// Takes the player's control for a moment in a level with more than one deciding move (a bite for each of
    /// several enemies): the marks go, the drag moves nothing and normal time returns, until <see cref="ResumeInput"/>.
    /// </summary>
    public void HoldInput()
    {
        if (!_isPlaying)
            return;
        ClearMarks();
        _isPlaying = false;
        _held = true;
        _dragInput!.Hold();
        _timeDilation!.SetEnable(false);
    }

    /// <summary>
    /// Gives back the control <see cref="HoldInput"/> took, as the start gave it. A finger still down from before the
    /// hold drags nothing until it is lifted; one pressed again during the hold drags from now on. A level that ended
    /// meanwhile stays ended.
    /// </summary>
    public void ResumeInput()
    {
        if (!_held || _ended)
            return;
        _held = false;
        ShowMarks();
        _dragInput!.Resume();
        _timeDilation!.Enabled = true;
        _isPlaying = true;
    }

    public void Win() => EndLevel(true);

    public void Lose() => EndLevel(false);

    /// <summary>Loses the level for <paramref name="reason"/>, the line the lose popup adds ("The dog bit you!").</summary>
    public void Lose(string reason)
    {
        if (!_ended)
            _loseReason = reason ?? "";
        EndLevel(false);
    }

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
        _held = false;
        ClearMarks();
        _dragInput!.Enabled = false;
        _timeDilation!.SetEnable(false);
    }

    private static void ClearMarks()
    {
        var gui = Gui.Instance ?? throw new InvalidOperationException("There is no interface root (Gui) to clear the marks from.");
        gui.MarksView.Clear();
    }

    private void EndLevel(bool isWin)
    {
        StopInput();
        // The first end of this copy of the level counts: a second Win or Lose call is no second try.
        if (!_ended)
        {
            _ended = true;
            CountOutcome(isWin);
            SoundPlayer.PlaySoundFx(isWin ? SoundCues.Win : SoundCues.Lose);
        }
        EventManager.Invoke(isWin ? GameStatesEM.OnWin : GameStatesEM.OnFail);
    }

    private void CountOutcome(bool isWin)
    {
        if (isWin)
        {
            if (LossesInARow != 0)
                SaveManager.Save(LossesInARowKey, 0);
            return;
        }
        var losses = LossesInARow + 1;
        SaveManager.Save(LossesLevelKey, SceneObject.Name);
        SaveManager.Save(LossesInARowKey, losses);
    }
}
