/*
 * Rebuilds a level's physics world as a plain Jitter2 world, so that a bare engine step can be
 * compared with the level's own. The constructor copies bodies, then joints, then installs two
 * filters that answer from tables gathered on the way. Record plays the level forward and stores
 * the poses of its kinematic bodies, and Step replays those poses in a loop as velocities before
 * stepping the copy. Without a recording, Step leaves the velocities of the kinematic bodies as
 * they are. The copy owns its World, while the level's bodies are only read.
 */
using System.Numerics;
using Brelt.Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Brelt.Bench;

/// <summary>
/// The same world as a level's physics system built directly in Jitter2: the same bodies (shapes, mass, inertia,
/// motion type, pose, velocities, friction, restitution, damping, sleep settings and state), the same joints and
/// world settings, and filters that do what ours do (layers, jointed pairs that do not collide, triggers without
/// response) from tables made once. Its kinematic bodies are driven through poses recorded from the level, the way
/// an application on Jitter2 alone would drive them.
/// </summary>
internal sealed class RawJitterWorld : IDisposable
{
    /// <summary>
    /// Pairs each kinematic copy with its source. The position in this list is the second index of
    /// the two pose arrays, whose first index is the frame.
    /// </summary>
    private readonly List<(RigidBody Raw, PhysicsBody Level)> _kinematics = new();
    private JVector[][] _positions = [];
    private JQuaternion[][] _orientations = [];
    private int _frame;

    public RawJitterWorld(PhysicsSystem physics)
    {
        var source = physics.World;
        World = new World
        {
            Gravity = source.Gravity,
            SubstepCount = source.SubstepCount,
            SolverIterations = source.SolverIterations,
            AllowDeactivation = source.AllowDeactivation,
        };
        // Maps source bodies to their copies, so that the joints below can be attached to the
        // right ones.
        var copies = new Dictionary<RigidBody, RigidBody>();
        var layers = new Dictionary<RigidBody, int>();
        var triggers = new HashSet<ulong>();
        foreach (var body in physics.Bodies)
        {
            var from = body.Jitter;
            var to = World.CreateRigidBody();
            foreach (var collider in body.Colliders)
            {
                if (collider.Shape is null)
                    continue;
                var shape = BodyRegistry.CopyShape(collider);
                // Preserve keeps the added shape from recalculating mass and inertia, which are
                // copied from the source further down.
                to.AddShape(shape, MassInertiaUpdateMode.Preserve);
                if (collider.IsTrigger)
                    triggers.Add(shape.ShapeId);
            }
            to.Position = from.Position;
            to.Orientation = from.Orientation;
            to.Friction = from.Friction;
            to.Restitution = from.Restitution;
            to.Damping = from.Damping;
            to.DeactivationTime = from.DeactivationTime;
            to.DeactivationThreshold = from.DeactivationThreshold;
            to.AffectedByGravity = from.AffectedByGravity;
            if (from.MotionType == MotionType.Dynamic)
            {
                var inverse = from.InverseInertia;
                // The source's inertia is already inverted, so it is passed on as it is, and the
                // mass must be inverted to match: a mass of 4 goes in as 0.25.
                to.SetMassInertia(new JSymmetricMatrix(inverse.M11, inverse.M12, inverse.M13, inverse.M22, inverse.M23, inverse.M33), 1f / from.Mass, setAsInverse: true);
            }
            to.MotionType = from.MotionType;
            if (from.MotionType != MotionType.Static)
            {
                to.Velocity = from.Velocity;
                to.AngularVelocity = from.AngularVelocity;
                // The activation state comes after the velocities, so that the source's sleep
                // state is the one that remains.
                to.SetActivationState(from.IsActive);
            }
            if (from.MotionType == MotionType.Kinematic)
                _kinematics.Add((to, body));
            copies.Add(from, to);
            layers.Add(to, body.Owner.Layer);
        }
        var ignored = new HashSet<(RigidBody, RigidBody)>();
        foreach (var joint in physics.Joints)
        {
            if (!joint.Built || joint.BodyA is null)
                continue;
            var a = copies[joint.BodyA.Jitter];
            // A joint without a second body is tied to the world, which Jitter2 represents by its
            // NullBody.
            var b = joint.BodyB is null ? World.NullBody : copies[joint.BodyB.Jitter];
            joint.Build(World, new List<Constraint>(), a, b, joint.WorldAnchor, joint.WorldAxis);
            if (joint.IgnoredPair != 0)
            {
                // Tuples compare in order and the broad phase may report a pair either way round,
                // so both orders are stored.
                ignored.Add((a, b));
                ignored.Add((b, a));
            }
        }
        // Bit j of rows[i] says whether layers i and j collide. For layers 3 and 5 the filter
        // tests rows[3] against 1 << 5 = 32.
        var rows = new int[32];
        for (var i = 0; i < 32; i++)
            rows[i] = physics.CollisionMatrix.GetMask(i).Bits;
        World.BroadPhaseFilter = new Broad(layers, rows, ignored);
        World.NarrowPhaseFilter = new Narrow(triggers);
    }

    public World World { get; }

    /// <summary>Keeps the poses the level's kinematic bodies reach in this frame; call once after each recorded frame.</summary>
    public void Record(int frames, Action frame)
    {
        _positions = new JVector[frames][];
        _orientations = new JQuaternion[frames][];
        for (var f = 0; f < frames; f++)
        {
            frame();
            _positions[f] = new JVector[_kinematics.Count];
            _orientations[f] = new JQuaternion[_kinematics.Count];
            for (var k = 0; k < _kinematics.Count; k++)
            {
                var level = _kinematics[k].Level;
                if (level.Index < 0)
                {
                    // The body left the level's world (its object was deactivated): its copy stays where it was.
                    _positions[f][k] = f == 0 ? _kinematics[k].Raw.Position : _positions[f - 1][k];
                    _orientations[f][k] = f == 0 ? _kinematics[k].Raw.Orientation : _orientations[f - 1][k];
                    continue;
                }
                _positions[f][k] = level.Jitter.Position;
                _orientations[f][k] = level.Jitter.Orientation;
            }
        }
    }

    /// <summary>One step: each kinematic body gets the speeds that carry it to its next recorded pose, then the world steps.</summary>
    public void Step(float dt)
    {
        if (_positions.Length > 0)
        {
            // Wraps around after the last recorded frame, so that step carries the bodies from the
            // final pose back to the first.
            var f = _frame++ % _positions.Length;
            var inv = 1f / dt;
            for (var k = 0; k < _kinematics.Count; k++)
            {
                var body = _kinematics[k].Raw;
                // Distance over time: 0.1 units to cover in a step of 0.02 s gives a speed of 5.
                var move = (_positions[f][k] - body.Position) * inv;
                // The world-space rotation from the current orientation to the recorded one; the
                // conjugate serves as the inverse because the quaternions have unit length.
                var q = _orientations[f][k].UnsafeAs<Quaternion>() * Quaternion.Conjugate(body.Orientation.UnsafeAs<Quaternion>());
                // q and -q are the same rotation, and a positive W selects the shorter way round:
                // 10 degrees back instead of 350 forward.
                if (q.W < 0f)
                    q = -q;
                var sinHalf = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z);
                // Axis times angle over time. For a quarter turn sinHalf and W are both 0.707, so
                // the angle is 2 * 0.785 = 1.571 rad, or 78.5 rad/s at a step of 0.02 s. Below the
                // threshold the axis is undefined and the division would blow up, so the spin is
                // zero.
                var spin = sinHalf > 1e-7f ? new Vector3(q.X, q.Y, q.Z) / sinHalf * (2f * MathF.Atan2(sinHalf, q.W) * inv) : Vector3.Zero;
                body.Velocity = move;
                body.AngularVelocity = JVector.UnsafeFrom(spin);
                // A sleeping body would not follow its velocity, so it is woken, but only when
                // there is movement to make.
                if ((move != JVector.Zero || spin != Vector3.Zero) && !body.IsActive)
                    body.SetActivationState(true);
            }
        }
        World.Step(dt, false);
    }

    public void Dispose() => World.Dispose();

    /// <summary>
    /// Rejects pairs before contacts are computed. Each body that has shapes needs an entry in
    /// layers, since the lookup throws for a missing key. Only the first body's row is read, which
    /// relies on a symmetric collision matrix.
    /// </summary>
    private sealed class Broad(Dictionary<RigidBody, int> layers, int[] rows, HashSet<(RigidBody, RigidBody)> ignored) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb)
                return true;
            var a = sa.RigidBody;
            var b = sb.RigidBody;
            // Shapes of one compound body must not push against each other.
            if (ReferenceEquals(a, b))
                return false;
            if ((rows[layers[a]] & (1 << layers[b])) == 0)
                return false;
            return ignored.Count == 0 || !ignored.Contains((a, b));
        }
    }

    /// <summary>
    /// Runs once the contact is known, so a trigger pair still costs its detection; returning false
    /// only drops the response.
    /// </summary>
    private sealed class Narrow(HashSet<ulong> triggers) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            !triggers.Contains(shapeA.ShapeId) && !triggers.Contains(shapeB.ShapeId);
    }
}
