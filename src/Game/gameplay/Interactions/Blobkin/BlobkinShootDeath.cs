/*
 * Reacts to the DeathTrigger's OnDead, which passes the position of the collider that entered.
 * OnCreate subscribes Die and OnDestroy removes it; the trigger raises the event once, so Die runs
 * once per trigger.
 */
using System.Numerics;
using _Brelt.Scripts.Extensions;
using _Brelt.Scripts.GameplaySettings;
using Brelt.Engine;
using Brelt.Engine.Animation;
using Brelt.Engine.Physics;

namespace _Brelt.Scripts.Interactions.Blobkin;

/// <summary>
/// A shot enemy's death: the animation stops, the body turns into a falling solid pushed away from the shot,
/// and blood splashes where the bullet went in.
/// </summary>
public class BlobkinShootDeath : Behaviour
{
    private AnimationController? _animator;
    private Rigidbody? _rigidbody;
    private CapsuleCollider? _collider;
    private SceneObject? _bloodSplashTemplate;
    private DeathTrigger? _deathTrigger;
    private Transform? _shootPoint;
    [NonSerialized] private BlobkinPlayerSettings _settings = null!;
    [NonSerialized] private readonly Action<Vector3> _onDead;
    /// <summary>
    /// The trigger actually subscribed to, so removal goes to the same list; null if OnCreate never
    /// got that far.
    /// </summary>
    [NonSerialized] private DeathTrigger? _subscribed;

    public BlobkinShootDeath() => _onDead = Die;

    protected override void OnCreate()
    {
        _settings = Settings.Get<BlobkinPlayerSettings>();
        _subscribed = this.Required(_deathTrigger, nameof(_deathTrigger));
        _subscribed.OnDead.AddListener(_onDead);
    }

    protected override void OnDestroy() => _subscribed?.OnDead.RemoveListener(_onDead);

    private void Die(Vector3 bulletPoint)
    {
        this.Required(_animator, nameof(_animator)).Enabled = false;
        var body = this.Required(_rigidbody, nameof(_rigidbody));
        // Physics takes over before the impulse below, because a kinematic body does not respond
        // to forces.
        body.UseGravity = true;
        body.IsKinematic = false;
        this.Required(_collider, nameof(_collider)).IsTrigger = false;
        // Points from the shoot point to the bullet: (0,0,0) to (0,0,4) gives (0,0,1), so distance
        // does not change the push. Coinciding points give zero and no push.
        var direction = MathX.NormalizeOrZero(bulletPoint - this.Required(_shootPoint, nameof(_shootPoint)).Position);
        body.AddImpulse(direction * _settings.ShootPower);
        SceneObject.Instantiate(this.Required(_bloodSplashTemplate, nameof(_bloodSplashTemplate)), bulletPoint, Quaternion.Identity);
    }
}
