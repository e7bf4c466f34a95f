using System.Numerics;
using Jitter2.LinearMath;

namespace Brelt.Engine.Physics;

/// <summary>
/// Makes its scene object a moving body for the colliders on the same object. A dynamic body (the default) is
/// moved by the simulation and writes its pose to the transform after every physics step; transform writes to it
/// are overwritten (use <see cref="Position"/> and <see cref="Rotation"/> to teleport). A kinematic body follows
/// the transform that game code writes and pushes dynamic bodies out of its way. Disabling the component (or
/// deactivating the object) takes the body out of the simulation; its colliders then act as static ones.
/// Velocities, impulses and the pose are kept across that.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _friction = 0.2f;
    private float _restitution;

    [NonSerialized] internal PhysicsBody? Body;
    [NonSerialized] private Vector3 _pendingVelocity;
    [NonSerialized] private Vector3 _pendingAngularVelocity;

    /// <summary>Mass in kilograms (default 1); the inertia follows from the colliders' shapes. Must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(Mass), value, $"The mass of the rigid body on '{Name}' must be a positive finite number.");
            _mass = value;
            Body?.Registry.ApplyMotion(Body);
        }
    }

    /// <summary>Follows the transform instead of being simulated. Default false. Switching to dynamic starts from the transform's pose.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            Body?.Registry.ApplyMotion(Body);
        }
    }

    /// <summary>Whether gravity acts on the body while it is dynamic. Default true.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Body?.Registry.ApplyMotion(Body);
        }
    }

    /// <summary>Friction coefficient of the body's contacts, 0 or more (default 0.2).</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            Collider.CheckPositive(value, nameof(Friction));
            _friction = value;
            Body?.Registry.ApplyMotion(Body);
        }
    }

    /// <summary>Bounciness of the body's contacts, 0 to 1 (default 0).</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            if (!(value >= 0f && value <= 1f))
                throw new ArgumentOutOfRangeException(nameof(Restitution), value, "Restitution is a number from 0 to 1.");
            _restitution = value;
            Body?.Registry.ApplyMotion(Body);
        }
    }

    /// <summary>World velocity of the body in units per second. Writes to a kinematic body are replaced by its transform-following motion.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? b.Jitter.Velocity.UnsafeAs<Vector3>() : _pendingVelocity;
        set
        {
            if (Body is { } b)
            {
                b.Jitter.Velocity = JVector.UnsafeFrom(value);
                b.Jitter.SetActivationState(true);
                b.System.MarkChanged(); // a woken body joins the world's active list only in its next step
            }
            else
            {
                _pendingVelocity = value;
            }
        }
    }

    /// <summary>World angular velocity in radians per second (axis times rate).</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.Jitter.AngularVelocity.UnsafeAs<Vector3>() : _pendingAngularVelocity;
        set
        {
            if (Body is { } b)
            {
                b.Jitter.AngularVelocity = JVector.UnsafeFrom(value);
                b.Jitter.SetActivationState(true);
                b.System.MarkChanged(); // a woken body joins the world's active list only in its next step
            }
            else
            {
                _pendingAngularVelocity = value;
            }
        }
    }

    /// <summary>World position of the object as the simulation has it (the transform's until the body is simulated). Setting teleports the body and the transform.</summary>
    public Vector3 Position
    {
        get => Body is { } b ? b.ObjectPosition : Transform.Position;
        set
        {
            Transform.Position = value;
            Body?.Registry.Teleport(Body);
        }
    }

    /// <summary>World rotation of the object as the simulation has it. Setting teleports the body and the transform.</summary>
    public Quaternion Rotation
    {
        get => Body is { } b ? b.Jitter.Orientation.UnsafeAs<Quaternion>() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Body?.Registry.Teleport(Body);
        }
    }

    /// <summary>Whether the body is at rest and skipped by the simulation until something wakes it.</summary>
    public bool IsSleeping => Body is { } b && !b.Jitter.IsActive;

    /// <summary>Adds an impulse (an instant change of momentum, in kg·units/s) through the centre of mass. Ignored while kinematic.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        ThrowIfDestroyed();
        if (_isKinematic)
            return;
        if (Body is { } b)
        {
            b.Jitter.ApplyImpulse(JVector.UnsafeFrom(impulse), true);
            b.System.MarkChanged();
        }
        else
        {
            _pendingVelocity += impulse / _mass;
        }
    }

    /// <summary>Adds an impulse at a world point, which also spins the body. Ignored while kinematic.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        ThrowIfDestroyed();
        if (_isKinematic)
            return;
        if (Body is { } b)
        {
            b.Jitter.ApplyImpulse(JVector.UnsafeFrom(impulse), JVector.UnsafeFrom(worldPoint), true);
            b.System.MarkChanged();
        }
        else
        {
            _pendingVelocity += impulse / _mass;
        }
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp()
    {
        Body?.Jitter.SetActivationState(true);
        Body?.System.MarkChanged();
    }

    protected override void OnEnable() => PhysicsSystem.Install(EngineHost.Current).AddRigidbody(this);

    protected override void OnDisable() => Body?.System.RemoveRigidbody(this);

    internal void TakePendingVelocities(out Vector3 velocity, out Vector3 angular)
    {
        velocity = _pendingVelocity;
        angular = _pendingAngularVelocity;
        _pendingVelocity = default;
        _pendingAngularVelocity = default;
    }

    internal void StorePendingVelocities(Vector3 velocity, Vector3 angular)
    {
        _pendingVelocity = velocity;
        _pendingAngularVelocity = angular;
    }
}
