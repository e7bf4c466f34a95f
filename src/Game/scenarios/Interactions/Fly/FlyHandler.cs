using System.Numerics;
using _Brelt.Scripts.Extensions;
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
        this.Required(_flyTrigger, nameof(_flyTrigger)).OnDied.AddListener(_onHit);
        this.Required(_flyCollider, nameof(_flyCollider)).OnCollision.AddListener(_onLanded);
        this.Required(_deadFinishTrigger, nameof(_deadFinishTrigger)).OnDead.AddListener(_onFinished);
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
        // The hit decides the level: a part missing from the fall is reported, and the death is reported all the same.
        try
        {
            this.Required(_flyMovement, nameof(_flyMovement)).SetEnable(false);
            var body = this.Required(_rigidbody, nameof(_rigidbody));
            body.IsKinematic = false;
            body.UseGravity = true;
            // A body walked along its path carries the walk's speed into the fall; the fly is to drop where it was
            // hit, not be thrown along its path (off the screen, at times).
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            this.Required(_collider, nameof(_collider)).Enabled = true;
        }
        finally
        {
            _onDead?.Raise();
        }
    }

    private void Landed() => this.Required(_animator, nameof(_animator)).PlayDeath();

    private void Finished()
    {
        var template = this.Required(_bloodSpotTemplate, nameof(_bloodSpotTemplate));
        // In the world with no rotation, but under the level's root (when there is one) so it goes with the level.
        var root = Transform.Parent is null ? null : Transform.Root;
        SceneObject.Instantiate(template, this.Required(_rigidbody, nameof(_rigidbody)).Transform.Position, Quaternion.Identity, root);
    }
}
