using System.Numerics;
using _Brelt.Scripts.CameraTools;
using _Brelt.Scripts.GameplaySettings;
using _Brelt.Scripts.Interactions.Blobkin;
using _Brelt.Scripts.Joints;
using _Brelt.Scripts.Level;
using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Engine.Input;
using Quillmoor.Modules.Saving.Runtime;

namespace _Brelt.Scripts.UI.Hints;

/// <summary>What counts as the player having done a hint's gesture once.</summary>
public enum HintDone
{
    /// <summary>A press that picked the hint's joint, then the finger lifted.</summary>
    PressAndRelease,

    /// <summary>The mouth opened wide enough to eat while in play, then closed again (back under "open").</summary>
    MouthOpenAndClose,

    /// <summary>The hint's notification was raised (a shot).</summary>
    Notification,

    /// <summary>The hint's joint, dragged by the player, moved faster than the swat speed.</summary>
    SwatSpeed,
}

/// <summary>
/// Teaches one mechanic the first time a level of it is played: a ghost hand on the interface canvas performs the
/// gesture over the real joint, in a loop, while the level is in play and no finger is down. Once the player has done
/// the gesture it goes, and "True" stored under <see cref="KeyPrefix"/> + mechanic keeps it away from every later
/// build. It is only drawn: it takes no input and changes nothing in the level.
/// </summary>
public sealed class TutorialHint : Behaviour
{
    public const string KeyPrefix = "Tutorial.Hint.";

    private string _mechanic = "";
    private string _caption = "";
    private LevelHandler? _level;
    private JointsHandler? _jointsHandler;
    private Joint? _joint;
    private List<GhostMove> _gesture = new();
    private HintDone _done;
    private MouthObserver? _mouthObserver;
    private Notification? _notification;
    private float _swatSpeed;
    private GhostHandView? _viewTemplate;
    private CameraToolsVariable? _cameraTools;

    [NonSerialized] private string _key = "";
    [NonSerialized] private GhostHandView? _view;
    [NonSerialized] private MouthSettings _mouth = null!;
    [NonSerialized] private Action? _onNotification;
    [NonSerialized] private bool _broken;
    [NonSerialized] private bool _isDone;
    [NonSerialized] private bool _armed;
    [NonSerialized] private bool _hasLast;
    [NonSerialized] private Vector3 _last;
    [NonSerialized] private float _time;

    /// <summary>The key the done gesture is stored under.</summary>
    public string Key => _key;

    /// <summary>True once the gesture was done, in this build or an earlier one.</summary>
    public bool IsDone => _isDone;

    /// <summary>True while the ghost hand is on screen.</summary>
    public bool IsShown => EngineObject.Exists(_view) && _view!.SceneObject.ActiveSelf;

    /// <summary>The drawn hand, once it was first shown; null before.</summary>
    public GhostHandView? View => _view;

    /// <summary>Seconds of one loop of the gesture.</summary>
    public float Period => GhostGesture.Period(_gesture);

    protected override void OnCreate()
    {
        _key = KeyPrefix + _mechanic;
        _mouth = Settings.Instance.Mouth;
        if (Problem() is { } problem)
        {
            // A hint is a help, not the level: a broken one is reported and left out, and the level plays on.
            _broken = true;
            Log.Error($"'{SceneObject.Name}': TutorialHint {problem}; the hint is not shown.", this);
            return;
        }
        _isDone = SaveManager.Load(_key, "") == "True";
        if (!_isDone && _done == HintDone.Notification)
        {
            _onNotification = Done;
            _notification!.Register(_onNotification);
        }
    }

    private string? Problem()
    {
        if (string.IsNullOrWhiteSpace(_mechanic))
            return "_mechanic is empty (it names the stored key)";
        if (!EngineObject.Exists(_level))
            return "_level is not set";
        if (!EngineObject.Exists(_jointsHandler))
            return "_jointsHandler is not set";
        if (!EngineObject.Exists(_joint))
            return "_joint is not set";
        if (!EngineObject.Exists(_viewTemplate))
            return "_viewTemplate is not set";
        if (_cameraTools is null)
            return "_cameraTools is not set";
        if (GhostGesture.Problem(_gesture, "_gesture") is { } gesture)
            return gesture;
        return _done switch
        {
            HintDone.MouthOpenAndClose when !EngineObject.Exists(_mouthObserver) => "_mouthObserver is not set (MouthOpenAndClose needs it)",
            HintDone.Notification when _notification is null => "_notification is not set (Notification needs it)",
            HintDone.SwatSpeed when !(_swatSpeed > 0f) || !float.IsFinite(_swatSpeed) => $"_swatSpeed is {_swatSpeed}, not a speed above 0 (SwatSpeed needs it)",
            _ => null,
        };
    }

    protected override void OnDestroy()
    {
        if (_onNotification is not null)
            _notification?.Unregister(_onNotification);
        _onNotification = null;
        if (EngineObject.Exists(_view))
            EngineObject.Destroy(_view!.SceneObject);
    }

    // After the frame's input and drag have run, so the pick and the joints are this frame's.
    protected override void OnLateFrame()
    {
        if (_broken || _isDone)
            return;
        var level = _level!;
        var playing = level.IsPlaying && !level.IsPaused;
        Watch(playing);
        if (_isDone)
            return;
        // The player trying it (a finger down) sees the level, not the ghost; it starts over once the finger lifts.
        if (!playing || Controls.GetPointer())
        {
            Hide();
            return;
        }
        Show();
    }

    private void Watch(bool playing)
    {
        switch (_done)
        {
            case HintDone.PressAndRelease:
                if (playing && PickedByTouch())
                    _armed = true;
                if (_armed && !Controls.GetPointer())
                    Done();
                break;
            case HintDone.MouthOpenAndClose:
                // The eat threshold teaches the bite; the mouth may close after the level ended (it closes on a win).
                var opened = _mouthObserver!.GetAngle() - _mouthObserver.StartAngle;
                if (playing && opened > _mouth.AngleForEat)
                    _armed = true;
                if (_armed && MathF.Abs(opened) < _mouth.OpenedAngle)
                    Done();
                break;
            case HintDone.SwatSpeed:
                var position = _joint!.Transform.Position;
                var dragged = playing && Controls.GetPointer() && ReferenceEquals(_jointsHandler!.CurrentJoint, _joint);
                var dt = Clock.DeltaTime;
                if (dragged && _hasLast && dt > 0f && Vector3.Distance(position, _last) / dt > _swatSpeed)
                    Done();
                _hasLast = dragged;
                _last = position;
                break;
        }
    }

    /// <summary>A finger is down, or tapped this frame, and the drag it started picked the hint's joint.</summary>
    private bool PickedByTouch()
    {
        var touched = Controls.GetPointer() || Controls.GetPointerEdges() == PointerEdges.PressThenRelease;
        return touched && ReferenceEquals(_jointsHandler!.CurrentJoint, _joint);
    }

    private void Done()
    {
        if (_isDone)
            return;
        _isDone = true;
        SaveManager.Save(_key, "True");
        if (_onNotification is not null)
            _notification?.Unregister(_onNotification);
        _onNotification = null;
        if (EngineObject.Exists(_view))
            EngineObject.Destroy(_view!.SceneObject);
        _view = null;
    }

    private void Show()
    {
        if (!EngineObject.Exists(_view))
        {
            var gui = Gui.Instance;
            if (gui is null)
                return;
            _view = SceneObject.Instantiate(_viewTemplate!, gui.Transform);
            _view.SetCaption(_caption);
            _time = 0f;
        }
        if (!_view!.SceneObject.ActiveSelf)
        {
            _view.SceneObject.SetActive(true);
            _time = 0f;
        }
        else
        {
            _time += Clock.UnscaledDeltaTime;
        }
        Place();
    }

    private void Hide()
    {
        if (EngineObject.Exists(_view) && _view!.SceneObject.ActiveSelf)
            _view.SceneObject.SetActive(false);
    }

    private void Place()
    {
        if (_cameraTools!.Value is not { } tools)
            return;
        var period = Period;
        if (_time >= period)
            _time %= period;
        var pose = GhostGesture.Sample(_gesture, _time);
        var joint = _joint!.Transform.Position;
        var p = tools.WorldToScreenPoint(joint + pose.Offset);
        var from = tools.WorldToScreenPoint(joint + pose.PressedAt);
        _view!.Place(new Vector2(p.X, p.Y), pose.Pressed, new Vector2(from.X, from.Y));
    }
}
