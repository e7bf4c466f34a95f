using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Brelt.Engine.Physics;

/// <summary>
/// A ball-and-socket joint (a ragdoll's shoulder, hip or neck): the bodies share the anchor point, the connected
/// body's axis may swing up to <see cref="SwingLimit"/> degrees away from this body's <see cref="PhysicsJoint.Axis"/>,
/// and twist about it between <see cref="TwistMin"/> and <see cref="TwistMax"/> degrees. Limits are soft and can
/// overshoot briefly under hard impacts; more physics sub-steps make them stiffer.
/// </summary>
public sealed class BallSocketJoint : PhysicsJoint
{
    private float _swingLimit = 45f;
    private float _twistMin = -30f;
    private float _twistMax = 30f;
    private bool _limitSwing = true;
    private bool _limitTwist = true;

    /// <summary>Largest swing from the axis, 0 to 180 degrees (default 45).</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set
        {
            CheckAngle(value, 0f, 180f, nameof(SwingLimit));
            _swingLimit = value;
            Changed();
        }
    }

    /// <summary>Lower twist limit, -180 to 180 degrees (default -30).</summary>
    public float TwistMin
    {
        get => _twistMin;
        set
        {
            CheckAngle(value, -180f, 180f, nameof(TwistMin));
            _twistMin = value;
            Changed();
        }
    }

    /// <summary>Upper twist limit, -180 to 180 degrees (default 30).</summary>
    public float TwistMax
    {
        get => _twistMax;
        set
        {
            CheckAngle(value, -180f, 180f, nameof(TwistMax));
            _twistMax = value;
            Changed();
        }
    }

    /// <summary>Whether the swing limit applies (default true).</summary>
    public bool LimitSwing
    {
        get => _limitSwing;
        set
        {
            _limitSwing = value;
            Changed();
        }
    }

    /// <summary>Whether the twist limits apply (default true).</summary>
    public bool LimitTwist
    {
        get => _limitTwist;
        set
        {
            _limitTwist = value;
            Changed();
        }
    }

    /// <summary>The current swing angle in degrees (0 until the joint is active).</summary>
    public float SwingAngle
    {
        get
        {
            foreach (var c in Constraints)
                if (c is ConeLimit cone)
                    return (float)cone.Angle.Degree;
            return 0f;
        }
    }

    internal override void Build(World world, List<Constraint> into, RigidBody a, RigidBody b, Vector3 anchor, Vector3 axis)
    {
        if (_twistMin > _twistMax)
            throw new InvalidOperationException($"The twist limits of the joint on '{Name}' are reversed: {_twistMin} > {_twistMax}.");
        var socket = world.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(JVector.UnsafeFrom(anchor));
        into.Add(socket);
        var jAxis = JVector.UnsafeFrom(axis);
        if (_limitSwing)
        {
            var cone = world.CreateConstraint<ConeLimit>(a, b);
            cone.Initialize(jAxis, AngularLimit.FromDegree(0f, _swingLimit));
            into.Add(cone);
        }
        if (_limitTwist)
        {
            var twist = world.CreateConstraint<TwistAngle>(a, b);
            twist.Initialize(jAxis, jAxis, AngularLimit.FromDegree(_twistMin, _twistMax));
            into.Add(twist);
        }
    }
}
