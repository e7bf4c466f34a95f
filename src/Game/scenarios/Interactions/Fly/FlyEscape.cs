using _Brelt.Scripts.Extensions;
using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Engine.Paths;

namespace _Brelt.Scripts.Interactions.Fly;

/// <summary>
/// A fly that bolts when told to (the level tells it when another fly falls): it leaves its loop for its escape
/// path, walked once from where it is at <c>_speedFactor</c> times its speed; at the path's end it is gone and
/// <see cref="OnEscaped"/> is called. Hit on the way, it falls like any fly and never escapes. A fly already hit
/// does not flee. The swatter keeps to the play plane: once the fly is deeper than <c>_outOfReachDepth</c> on its
/// way out, it is sheltered from hits (a zone that left the play plane would otherwise meet it again, and be hit by it),
/// and it speeds up by <c>_awaySpeedFactor</c>: the rest of the way is only the sight of it leaving.
/// </summary>
public sealed class FlyEscape : Behaviour
{
    private PathFollower? _movement;
    private BezierSpline? _escapePath;
    private FlyTrigger? _flyTrigger;
    private float _speedFactor = 1.5f;
    private float _outOfReachDepth = 0.1f;
    private float _awaySpeedFactor = 3f;

    /// <summary>Called as the fly sets off for its way out.</summary>
    public CallbackList OnFlee = new();

    /// <summary>Called once, when the fly reaches the end of its escape path.</summary>
    public CallbackList OnEscaped = new();

    [NonSerialized] private Action? _onDied;
    [NonSerialized] private bool _hit;
    [NonSerialized] private bool _fleeing;
    [NonSerialized] private bool _escaped;

    public bool IsFleeing => _fleeing;

    public bool HasEscaped => _escaped;

    protected override void OnCreate()
    {
        _onDied = Died;
        this.Required(_flyTrigger, nameof(_flyTrigger)).OnDied.AddListener(_onDied);
    }

    protected override void OnDestroy()
    {
        if (_onDied is not null)
            _flyTrigger?.OnDied.RemoveListener(_onDied);
    }

    /// <summary>Sets off along the escape path, whose first point is moved to where the fly is; once only.</summary>
    public void Flee()
    {
        if (_hit || _fleeing)
            return;
        var path = this.Required(_escapePath, nameof(_escapePath));
        if (path.Points.Count < 2 || !Exists(path.Points[0]))
            throw new InvalidOperationException($"FlyEscape on '{Name}': _escapePath '{path.Name}' needs at least two points, the first of which it moves to the fly.");
        _fleeing = true;
        path.Points[0]!.Position = Transform.Position;
        var movement = this.Required(_movement, nameof(_movement));
        movement.Spline = path;
        movement.Travel = PathTravel.Once;
        movement.Speed *= _speedFactor;
        movement.Distance = 0f;
        OnFlee.Invoke();
    }

    protected override void OnFrame()
    {
        if (!_fleeing || _hit || _escaped)
            return;
        var trigger = this.Required(_flyTrigger, nameof(_flyTrigger));
        var movement = this.Required(_movement, nameof(_movement));
        if (!trigger.IsSheltered && Transform.Position.Z > _outOfReachDepth)
        {
            trigger.IsSheltered = true;
            movement.Speed *= _awaySpeedFactor;
        }
        if (!movement.IsFinished)
            return;
        _escaped = true;
        OnEscaped.Invoke();
    }

    private void Died() => _hit = true;
}
