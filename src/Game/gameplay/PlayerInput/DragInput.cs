using System.Numerics;
using _Brelt.Scripts.CameraTools;
using _Brelt.Scripts.GameplaySettings;
using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Engine.Input;
using Brelt.Engine.Physics;

namespace _Brelt.Scripts.PlayerInput;

/// <summary>Turns the finger's travel over the invisible game plane into per-frame drag offsets.</summary>
public class DragInput : Behaviour
{
    public const string MissedPlaneMessage = "Can't get world position from game plane";

    /// <summary>
    /// The frame time the offset is scaled by, in seconds, whatever the frame's own: the tuning of the sensitivity
    /// assumes 60 frames per second, and scaling by the real frame time made the hand overshoot the finger below it.
    /// </summary>
    public const float NominalFrameTime = 1f / 60f;

    private LayerMask _layer = LayerMask.Everything;
    private CameraToolsVariable? _cameraTools;
    private Vector3Notification? _onStartDrag;
    private Notification? _onStopDrag;
    private Vector3Notification? _onDragOffsetChanged;
    [NonSerialized] private Vector3 _prevPosition;
    [NonSerialized] private bool _held;
    [NonSerialized] private bool _pressedWhileHeld;
    [NonSerialized] private bool _waitForRelease;
    [NonSerialized] private GameplaySettings.PlayerInput _settings = null!;

    protected override void OnCreate() => _settings = Settings.Instance.PlayerInput;

    public void SetEnable(bool isEnable) => Enabled = isEnable;

    /// <summary>
    /// Drags nothing until <see cref="Resume"/>, while still telling a press made meanwhile from the finger that was
    /// down before: a move that is over (a bite) keeps the finger that made it from making the next one.
    /// </summary>
    public void Hold()
    {
        _held = true;
        _pressedWhileHeld = false;
    }

    /// <summary>
    /// Drags again after <see cref="Hold"/>: a finger pressed during the hold and still down starts a drag now; the
    /// finger from before the hold, still down, drags nothing and its lifting ends nothing.
    /// </summary>
    public void Resume()
    {
        if (!_held)
            return;
        _held = false;
        _waitForRelease = false;
        if (!Controls.GetPointer())
            return;
        if (_pressedWhileHeld)
            TryStartDrag();
        else
            _waitForRelease = true;
    }

    /// <summary>Ends a touch in progress as a release would, so nothing stays picked while input is held.</summary>
    public void EndTouch()
    {
        if (Enabled && Controls.GetPointer())
            _onStopDrag?.Raise();
    }

    protected override void OnFrame()
    {
        var edges = Controls.GetPointerEdges();
        if (_held)
        {
            // The later edge of a frame says whether the finger down now was pressed during the hold.
            if (edges is PointerEdges.Press or PointerEdges.ReleaseThenPress)
                _pressedWhileHeld = true;
            else if (edges is PointerEdges.Release or PointerEdges.PressThenRelease)
                _pressedWhileHeld = false;
            return;
        }
        if (_waitForRelease)
        {
            // The left-out finger is gone once it is lifted; a press in the same frame is a new touch.
            if (edges is PointerEdges.Release or PointerEdges.ReleaseThenPress || !Controls.GetPointer())
                _waitForRelease = false;
            if (edges != PointerEdges.ReleaseThenPress)
                return;
            edges = PointerEdges.Press;
        }
        // Both edges in one frame: a release then a new press ends the earlier touch first; a press then a
        // release (a quick tap) ends the drag it starts at once. Otherwise the pick, its followers and its
        // highlighted mark would outlive the touch.
        switch (edges)
        {
            case PointerEdges.Press:
                TryStartDrag();
                break;
            case PointerEdges.Release:
                _onStopDrag?.Raise();
                break;
            case PointerEdges.ReleaseThenPress:
                _onStopDrag?.Raise();
                TryStartDrag();
                break;
            case PointerEdges.PressThenRelease:
                if (TryStartDrag())
                    _onStopDrag?.Raise();
                break;
            default:
                if (Controls.GetPointer())
                    RaiseOffset();
                break;
        }
    }

    private bool TryStartDrag()
    {
        if (!TryGetWorldPosition(out var p))
            return false;
        _prevPosition = p;
        _onStartDrag?.Raise(p);
        return true;
    }

    private void RaiseOffset()
    {
        if (!TryGetWorldPosition(out var p))
            return;
        // The time scale still slows the drag down in slow motion; the frame rate no longer changes it.
        var offset = (p - _prevPosition) * (_settings._sensitivity * (NominalFrameTime * Clock.TimeScale));
        _prevPosition = p;
        offset = new Vector3(ZeroIfTiny(offset.X), ZeroIfTiny(offset.Y), ZeroIfTiny(offset.Z));
        _onDragOffsetChanged?.Raise(offset);
    }

    private static float ZeroIfTiny(float v) => MathX.Approximately(v, 0f) ? 0f : v;

    private bool TryGetWorldPosition(out Vector3 position)
    {
        position = default;
        var tools = _cameraTools?.Value;
        if (tools is null)
        {
            Log.Error("DragInput has no camera tools: the level needs a CameraToolsInit with the same variable.", this);
            return false;
        }
        var pointer = Controls.PointerPosition;
        var ray = tools.ScreenPointToRay(new Vector3(pointer, 0f));
        if (!PhysicsWorld.RayCast(ray.Origin, ray.Direction, out var hit, _layer))
        {
            Log.Error(MissedPlaneMessage, this);
            return false;
        }
        position = hit.Point;
        return true;
    }
}
