using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Engine.Physics;

namespace _Brelt.Scripts.Interactions.Fly;

/// <summary>
/// The fly's life: flying until the hit zone is entered, then falling under gravity; on landing its death
/// animation plays, and at the end of it a blood spot is left where it lies. Each step happens once.
/// </summary>
public sealed class FlyHandler : Behaviour
{
    private FlyTrigger? _flyTrigger;
    private FlyAnimator? _animator;
    private FlyMovement? _flyMovement;
    private Rigidbody? _rigidbody;
    private CapsuleCollider? _collider;
    private FlyCollider? _flyCollider;
    private DeadFinishTrigger? _deadFinishTrigger;
    private SceneObject? _bloodSpotTemplate;
    private Notification? _onDead;

    [NonSerialized] private Action? _onHit;
    [NonSerialized] private Action? _onLanded;
    [NonSerialized] private Action? _onFinished;

    protected override void OnCreate()
    {
        _onHit = Hit;
        _onLanded = Landed;
        _onFinished = Finished;
        _flyTrigger!.OnDied.AddListener(_onHit);
        _flyCollider!.OnCollision.AddListener(_onLanded);
        _deadFinishTrigger!.OnDead.AddListener(_onFinished);
    }

    protected override void OnDestroy()
    {
        if (_onHit is null)
            return;
        _flyTrigger?.OnDied.RemoveListener(_onHit);
        _flyCollider?.OnCollision.RemoveListener(_onLanded!);
        _deadFinishTrigger?.OnDead.RemoveListener(_onFinished!);
    }

    private void Hit()
    {
        _flyMovement!.SetEnable(false);
        _rigidbody!.IsKinematic = false;
        _rigidbody.UseGravity = true;
        // A body walked along its path carries the walk's speed into the fall; the fly is to drop where it was hit,
        // not be thrown along its path (off the screen, at times).
        _rigidbody.Velocity = Vector3.Zero;
        _rigidbody.AngularVelocity = Vector3.Zero;
        _collider!.Enabled = true;
        _onDead?.Raise();
    }

    private void Landed() => _animator!.PlayDeath();

    private void Finished()
    {
        if (!Exists(_bloodSpotTemplate))
        {
            Log.Error($"The fly '{Name}' has no _bloodSpotTemplate to leave where it died.", this);
            return;
        }
        // In the world with no rotation, but under the level's root (when there is one) so it goes with the level.
        var root = Transform.Parent is null ? null : Transform.Root;
        SceneObject.Instantiate(_bloodSpotTemplate!, _rigidbody!.Transform.Position, Quaternion.Identity, root);
    }
}
