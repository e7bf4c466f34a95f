using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Brelt.Engine.Physics;

/// <summary>
/// A joint between this object's <see cref="Rigidbody"/> and <see cref="ConnectedBody"/> (or the world when that is
/// null). Anchor and axis are in this object's local space and are fixed when the joint is made: at the first
/// physics step after it is enabled with both bodies present, from the poses at that moment. Changing a setting
/// remakes the joint at the next step from the then current poses. The two joined bodies do not collide with each
/// other unless <see cref="EnableCollision"/> is set.
/// </summary>
public abstract class PhysicsJoint : Behaviour
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;
    private bool _enableCollision;

    [NonSerialized] internal readonly List<Constraint> Constraints = new(3);
    [NonSerialized] internal PhysicsSystem? System;
    [NonSerialized] internal PhysicsBody? BodyA;
    [NonSerialized] internal PhysicsBody? BodyB;
    [NonSerialized] internal long IgnoredPair;
    [NonSerialized] internal bool Built;

    /// <summary>The other body; null joins this body to a fixed point in the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Changed();
        }
    }

    /// <summary>The joint's pivot in this object's local space. Default the origin.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Changed();
        }
    }

    /// <summary>The joint's main axis in this object's local space (hinge axis, or cone and twist axis). Default +x.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            if (!(value.LengthSquared() > 1e-12f))
                throw new ArgumentException($"The axis of the joint on '{Name}' must not be zero.", nameof(value));
            _axis = value;
            Changed();
        }
    }

    /// <summary>Whether the joined bodies collide with each other. Default false, as ragdoll parts overlap at the joints.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            Changed();
        }
    }

    /// <summary>True once the joint acts in the simulation.</summary>
    public bool IsActive => Built;

    internal Vector3 WorldAnchor => Transform.TransformPoint(_anchor);

    internal Vector3 WorldAxis => Vector3.Normalize(Transform.TransformDirection(_axis));

    /// <summary>Creates the engine constraints between the two bodies, with the world anchor and axis given.</summary>
    internal abstract void Build(Jitter2.World world, List<Jitter2.Dynamics.Constraints.Constraint> into, Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b, Vector3 anchor, Vector3 axis);

    protected void Changed()
    {
        if (System is { } s)
            s.ResetJoint(this);
    }

    protected sealed override void OnEnable() => PhysicsSystem.Install(EngineHost.Current).AddJoint(this);

    protected sealed override void OnDisable() => System?.RemoveJoint(this);

    internal static void CheckAngle(float degrees, float min, float max, string name)
    {
        if (!(degrees >= min && degrees <= max))
            throw new ArgumentOutOfRangeException(name, degrees, $"{name} must be from {min} to {max} degrees.");
    }
}
