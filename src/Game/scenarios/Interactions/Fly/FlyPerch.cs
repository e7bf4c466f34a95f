using _Brelt.Scripts.Extensions;
using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Engine.Paths;
using Brelt.Engine.Physics;

namespace _Brelt.Scripts.Interactions.Fly;

/// <summary>
/// A fly that rests at the start of its path: from its first frame, and on a looped path again each time a lap
/// brings it back there, its flight stops for <c>_restTime</c> seconds of scaled time and a swat does not hit it: an
/// entry into its zone then calls <see cref="OnSwattedResting"/> (the level squashes what it sits on); then it lifts
/// off. Once the fly is hit it rests no more.
/// </summary>
public sealed class FlyPerch : Behaviour
{
    private FlyMovement? _flyMovement;
    private PathFollower? _movement;
    private FlyTrigger? _flyTrigger;
    private float _restTime = 2f;

    /// <summary>Called as the fly settles at its resting place.</summary>
    public CallbackList OnLanded = new();

    /// <summary>Called as the fly takes off again, to be hit again.</summary>
    public CallbackList OnLiftOff = new();

    /// <summary>Called for each collider that enters the fly's zone while it rests.</summary>
    public CallbackList OnSwattedResting = new();

    [NonSerialized] private Action? _onDied;
    [NonSerialized] private bool _hit;
    [NonSerialized] private bool _resting;
    [NonSerialized] private float _restLeft;
    [NonSerialized] private float _lastDistance;

    /// <summary>Whether the fly sits at its resting place now.</summary>
    public bool IsResting => _resting;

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

    protected override void OnFirstFrame() => Land();

    protected override void OnFrame()
    {
        if (_hit)
            return;
        var movement = this.Required(_movement, nameof(_movement));
        if (_resting)
        {
            _restLeft -= Clock.DeltaTime;
            if (_restLeft > 0f)
                return;
            _resting = false;
            this.Required(_flyTrigger, nameof(_flyTrigger)).IsSheltered = false;
            this.Required(_flyMovement, nameof(_flyMovement)).SetEnable(true);
            _lastDistance = movement.Distance;
            OnLiftOff.Invoke();
            return;
        }
        // A looped walk that comes round again reads a shorter distance than the frame before (a walk back and forth
        // reads one on its way back, which is no new lap).
        var distance = movement.Distance;
        if (distance < _lastDistance && movement.Travel == PathTravel.Loop)
            Land();
        else
            _lastDistance = distance;
    }

    /// <summary>Ends a rest at once (the fly startled off its seat); the lift-off comes in the next frame.</summary>
    public void LiftOff() => _restLeft = 0f;

    private void Land()
    {
        if (_hit)
            return;
        var movement = this.Required(_movement, nameof(_movement));
        movement.Distance = 0f;
        _lastDistance = 0f;
        this.Required(_flyMovement, nameof(_flyMovement)).SetEnable(false);
        this.Required(_flyTrigger, nameof(_flyTrigger)).IsSheltered = true;
        _resting = true;
        _restLeft = _restTime;
        OnLanded.Invoke();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (_resting && !_hit)
            OnSwattedResting.Invoke();
    }

    private void Died() => _hit = true;
}
