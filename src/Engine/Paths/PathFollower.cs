using System.Numerics;

namespace Brelt.Engine.Paths;

/// <summary>
/// Walks its object along a <see cref="BezierSpline"/> at <see cref="Speed"/> world units per second of scaled
/// time, once, in a loop or back and forth (<see cref="Travel"/>). The place is kept as a distance along the path,
/// so when the path's points move the object moves with the path. Disabling the component stops it where it is;
/// enabling it again goes on from there. Moves in the per-frame calls; it sets the world position (and, with
/// <see cref="RotateAlongPath"/>, the world rotation), so it suits kinematic bodies and plain objects.
/// </summary>
public sealed class PathFollower : Behaviour
{
    /// <summary>The path to walk; without one the follower does nothing.</summary>
    public BezierSpline? Spline;

    /// <summary>World units per second of scaled time; a negative speed walks the path backwards.</summary>
    public float Speed = 1f;

    public PathTravel Travel = PathTravel.Loop;

    /// <summary>Turns the object to face along the path (world up as up). Off by default.</summary>
    public bool RotateAlongPath;

    /// <summary>Where the walk starts and restarts, in world units from the first point.</summary>
    public float StartDistance;

    [NonSerialized] private float _distance;
    [NonSerialized] private int _heading = 1;
    [NonSerialized] private bool _started;
    [NonSerialized] private bool _finished;

    /// <summary>The distance along the path from its first point, in world units.</summary>
    public float Distance
    {
        get => _started ? _distance : StartDistance;
        set
        {
            _started = true;
            _distance = value;
            _finished = false;
            Advance(0f);
        }
    }

    /// <summary>+1 while walking from the first point towards the last, -1 on the way back (back and forth).</summary>
    public int Heading => _heading;

    /// <summary>True once a <see cref="PathTravel.Once"/> walk has reached its end.</summary>
    public bool IsFinished => _finished;

    /// <summary>Goes back to <see cref="StartDistance"/>, heading forwards, and places the object there.</summary>
    public void Restart()
    {
        _started = true;
        _distance = StartDistance;
        _heading = 1;
        _finished = false;
        Advance(0f);
    }

    protected override void OnFirstFrame()
    {
        if (!_started)
            Restart();
    }

    protected override void OnFrame()
    {
        if (!_started)
            Restart();
        Advance(Speed * Clock.DeltaTime);
    }

    /// <summary>Moves <paramref name="step"/> world units along the way it is heading and places the object.</summary>
    public void Advance(float step)
    {
        var spline = Spline;
        if (!EngineObject.Exists(spline))
            return;
        var length = spline!.Length;
        if (length <= 0f)
        {
            _distance = 0f;
            Place(spline, step);
            return;
        }
        switch (Travel)
        {
            case PathTravel.Once:
                {
                    var d = _distance + step;
                    _distance = Math.Clamp(d, 0f, length);
                    if (step > 0f && d >= length || step < 0f && d <= 0f)
                        _finished = true;
                    break;
                }
            case PathTravel.Loop:
                _distance = MathX.Repeat(_distance + step, length);
                break;
            default:
                {
                    // One lap out and back is 2 × length; the place on that lap gives both the distance and the heading.
                    var lap = _heading > 0 ? _distance : 2f * length - _distance;
                    lap = MathX.Repeat(lap + step, 2f * length);
                    if (lap <= length)
                    {
                        _distance = lap;
                        _heading = 1;
                    }
                    else
                    {
                        _distance = 2f * length - lap;
                        _heading = -1;
                    }
                    break;
                }
        }
        Place(spline, step);
    }

    private void Place(BezierSpline spline, float step)
    {
        spline.Evaluate(_distance, out var position, out var tangent);
        var t = Transform;
        t.Position = position;
        if (!RotateAlongPath || MathX.IsZero(tangent))
            return;
        // Face the way of travel: backwards along the path when heading back or walking at a negative speed.
        var sign = _heading * (Speed < 0f || step < 0f ? -1f : 1f);
        t.Rotation = MathX.LookRotation(tangent * sign, Vector3.UnitY);
    }
}
