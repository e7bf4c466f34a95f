using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Brelt.Engine.Physics;

/// <summary>
/// A hinge (a ragdoll's elbow or knee): the bodies share the anchor and turn only about <see cref="PhysicsJoint.Axis"/>,
/// optionally within <see cref="MinAngle"/> to <see cref="MaxAngle"/> degrees of the pose the joint was made in.
/// </summary>
public sealed class HingeJoint : PhysicsJoint
{
    private bool _useLimits;
    private float _minAngle = -90f;
    private float _maxAngle = 90f;

    /// <summary>Whether the angle limits apply (default false: a free hinge).</summary>
    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            Changed();
        }
    }

    /// <summary>Lower limit, -180 to 180 degrees (default -90).</summary>
    public float MinAngle
    {
        get => _minAngle;
        set
        {
            CheckAngle(value, -180f, 180f, nameof(MinAngle));
            _minAngle = value;
            Changed();
        }
    }

    /// <summary>Upper limit, -180 to 180 degrees (default 90).</summary>
    public float MaxAngle
    {
        get => _maxAngle;
        set
        {
            CheckAngle(value, -180f, 180f, nameof(MaxAngle));
            _maxAngle = value;
            Changed();
        }
    }

    /// <summary>The current hinge angle in degrees from the pose the joint was made in (0 until active).</summary>
    public float Angle
    {
        get
        {
            foreach (var c in Constraints)
                if (c is HingeAngle h)
                    return (float)h.Angle.Degree;
            return 0f;
        }
    }

    internal override void Build(World world, List<Constraint> into, RigidBody a, RigidBody b, Vector3 anchor, Vector3 axis)
    {
        if (_useLimits && _minAngle > _maxAngle)
            throw new InvalidOperationException($"The angle limits of the hinge on '{Name}' are reversed: {_minAngle} > {_maxAngle}.");
        var socket = world.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(JVector.UnsafeFrom(anchor));
        into.Add(socket);
        var hinge = world.CreateConstraint<HingeAngle>(a, b);
        hinge.Initialize(JVector.UnsafeFrom(axis), _useLimits ? AngularLimit.FromDegree(_minAngle, _maxAngle) : AngularLimit.Full);
        into.Add(hinge);
    }
}
