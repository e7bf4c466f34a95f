using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Rendering;

namespace Brelt.App.Autoplay;

/// <summary>
/// Records the player's own moves in a level as solution steps, so that the autoplay plays them again as they were
/// made: each press of the primary pointer the level saw (a press the interface took is none of the level's) becomes
/// a move along the points it passed, frame by frame, with the waits between moves. It samples right after the
/// frame's pointer events, before the camera moves in the frame, so every point is placed through the camera the
/// autoplay aims with in that frame. Waits are chosen half a frame short of the frame before the press: the autoplay
/// ends a wait in the first frame that reaches it and presses in the next one.
/// </summary>
public sealed class PlayRecorder : EngineSystem
{
    /// <summary>How far a point may be from the line between its neighbours and still be left out, in world units.</summary>
    public const float Thinning = 2e-5f;

    private readonly List<SolutionStep> _steps = new();
    private readonly List<PathPoint> _points = new();
    private readonly List<PathPoint> _dropped = new(); // left out since the point before the last, each still in reach
    private double _frame = double.NaN, _framePrev = double.NaN, _frameBefore = double.NaN;
    private double _stepEnd, _begun;
    private double _pressedAt;
    private Vector3 _from;
    private bool _recording, _open, _noCamera;

    /// <summary>The level started: recording begins, its clock at <paramref name="now"/> (the autoplay's real clock).</summary>
    public void Begin(double now)
    {
        _steps.Clear();
        _points.Clear();
        _open = false;
        _recording = true;
        _stepEnd = now;
        _begun = now;
    }

    /// <summary>
    /// How long a move still held at the level's end is held on past it, where it was: a play replayed a moment early
    /// still holds when what it waited for comes. Twice the shift the level tests play with, and less than the time an
    /// ended level is shown, so the run moves on no later for it.
    /// </summary>
    public const double HeldPastEnd = 0.5;

    /// <summary>
    /// The level ended at <paramref name="now"/>: the moves made so far, a move still held kept where it was for
    /// <see cref="HeldPastEnd"/> more (within the time a level's run gives a play), and a wait up to the end. Null when
    /// no level was being recorded.
    /// </summary>
    public List<SolutionStep>? End(double now)
    {
        if (!_recording)
            return null;
        _recording = false;
        if (_open)
        {
            var frame = double.IsNaN(_framePrev) ? 1.0 / 60 : Math.Max(_frame - _framePrev, 1e-4);
            var end = Math.Max(now, _frame);
            var release = end + Math.Max(frame, Math.Min(HeldPastEnd, LevelSolutionValidator.PlaySecondsMax - (end - _begun)));
            var last = _points.Count > 0 ? _points[^1].At : _from;
            AddPoint(release - _pressedAt, last);
            CloseMove(release);
        }
        if (now - _stepEnd > 0)
            _steps.Add(new SolutionStep.Wait((float)(now - _stepEnd)));
        return [.. _steps];
    }

    /// <summary>A real time at which the run quits (a window run once its play is recorded); null to play on.</summary>
    public double? QuitAt { get; set; }

    protected override void OnPointerEvents()
    {
        var now = Host.Time.RealTimeSinceStart;
        if (now >= QuitAt)
        {
            QuitAt = null;
            Host.App.Quit();
        }
        _frameBefore = _framePrev;
        _framePrev = _frame;
        _frame = now;
        if (!_recording)
            return;
        var input = Host.Input;
        switch (input.GetPointerEdges())
        {
            case Engine.Input.PointerEdges.Press:
                Open(now, input.PointerDownPosition(), input.PointerPosition);
                break;
            case Engine.Input.PointerEdges.PressThenRelease:
                if (Open(now, input.PointerDownPosition(), input.PointerPosition) && _points.Count == 0)
                    AddPoint(0, _from);
                CloseMove(now);
                break;
            case Engine.Input.PointerEdges.Release:
                if (_open && World(input.PointerPosition) is { } up)
                    AddPoint(now - _pressedAt, up);
                CloseMove(now);
                break;
            case Engine.Input.PointerEdges.ReleaseThenPress:
                // The new press is played a frame late: a step begins in the frame after the one before it ends.
                if (_open && World(input.PointerPosition) is { } at)
                    AddPoint(now - _pressedAt, at);
                CloseMove(now);
                Open(now, input.PointerDownPosition(), input.PointerPosition);
                break;
            default:
                if (_open && input.GetPointer() && World(input.PointerPosition) is { } p)
                    AddPoint(now - _pressedAt, p);
                break;
        }
    }

    private bool Open(double now, Vector2 down, Vector2 pointer)
    {
        if (World(down) is not { } from)
            return false;
        // The autoplay presses in the frame after a wait ends: the wait ends in the frame before this press.
        if (_framePrev > _stepEnd + 1e-9 && !double.IsNaN(_frameBefore))
            _steps.Add(new SolutionStep.Wait((float)((_framePrev + Math.Max(_frameBefore, _stepEnd)) / 2 - _stepEnd)));
        _from = from;
        _pressedAt = now;
        _open = true;
        _points.Clear();
        _dropped.Clear();
        if (pointer != down && World(pointer) is { } moved)
            _points.Add(new PathPoint(0, moved));
        return true;
    }

    private void AddPoint(double time, Vector3 at)
    {
        if (_points.Count > 0 && time <= _points[^1].Time)
            return;
        // The last point goes when it, and every point left out before it, lies on the line from the point before it
        // to the new one at its time: the line says as much.
        if (_points.Count >= 2 && Between(_points[^2], at, time, _points[^1]) && _dropped.TrueForAll(d => Between(_points[^2], at, time, d)))
        {
            _dropped.Add(_points[^1]);
            _points[^1] = new PathPoint(time, at);
            return;
        }
        _dropped.Clear();
        _points.Add(new PathPoint(time, at));
    }

    private static bool Between(PathPoint a, Vector3 b, double bTime, PathPoint middle)
    {
        var t = (float)((middle.Time - a.Time) / (bTime - a.Time));
        return Vector3.Distance(Vector3.Lerp(a.At, b, t), middle.At) <= Thinning;
    }

    private void CloseMove(double now)
    {
        if (!_open)
            return;
        _open = false;
        if (_points.Count == 0)
            _points.Add(new PathPoint(now - _pressedAt, _from));
        _steps.Add(new SolutionStep.Path(null, _from, [.. _points]));
        _points.Clear();
        _stepEnd = now;
    }

    /// <summary>The point of the game plane (z = 0) under a window pixel, through the main camera.</summary>
    private Vector3? World(Vector2 pixel)
    {
        if (Camera.Main is not { } camera)
        {
            if (!_noCamera)
                Log.Error("Recording the play: there is no main camera to place the pointer with.");
            _noCamera = true;
            return null;
        }
        var ray = camera.ScreenPointToRay(pixel);
        if (MathF.Abs(ray.Direction.Z) > 1e-6f)
        {
            var distance = -ray.Origin.Z / ray.Direction.Z;
            if (distance > 0)
                return ray.GetPoint(distance);
        }
        return camera.ScreenToWorldPoint(new Vector3(pixel, 10f));
    }
}
