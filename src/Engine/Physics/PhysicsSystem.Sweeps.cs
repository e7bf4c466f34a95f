using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brelt.Engine.Physics;

/// <summary>
/// Swept trigger tests. A body's path over one step is taken as the engine moves it: its origin (the centre of
/// mass) on a straight line from the start pose to the end pose while it turns at a constant rate about it. Shapes
/// that only translate are cast along that line (exact for convex shapes, and as cheap for a long move as for a
/// short one); shapes that also turn noticeably are cast with their turn. The entry and the exit of a pair come
/// from a cast forward from the start pose and a cast backward from the end pose.
/// </summary>
public sealed partial class PhysicsSystem
{
    /// <summary>How far (in units) the farthest point of a shape may swing in a step before the turn is swept too.</summary>
    private const float TurnTolerance = 1e-3f;

    /// <summary>Most overlap samples along a path when a cast gives up.</summary>
    private const int MaxPathSamples = 64;

    private static readonly Comparison<TimedEvent> ByTime = static (x, y) =>
        x.Time != y.Time ? x.Time.CompareTo(y.Time) : x.Order.CompareTo(y.Order);

    private readonly List<Collider> _zones = new();
    private readonly List<Mover> _movers = new();
    private readonly List<TimedEvent> _timedEvents = new();
    private float _lastEventTime = float.NegativeInfinity;
    private bool _timedEventsUnsorted;

    private readonly record struct Mover(Collider Collider, JBoundingBox Bounds);

    /// <summary>A trigger call of this step and the fraction of the step (0 to 1, -1 for before it) at which it happened.</summary>
    private readonly record struct TimedEvent(float Time, int Order, PhysicsEvent Event);

    /// <summary>Keeps the measures of a built shape that bound its swept path.</summary>
    private static void MeasureShape(Collider collider, RigidBodyShape shape)
    {
        shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
        var min = box.Min.UnsafeAs<Vector3>();
        var max = box.Max.UnsafeAs<Vector3>();
        collider.ShapeExtent = Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)).Length();
        var size = max - min;
        collider.ShapeThickness = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
    }

    /// <summary>Measures how every body moved in the step and lists the shapes of those that did, with their swept bounds.</summary>
    private void CollectMovers()
    {
        _movers.Clear();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!MeasureMotion(b))
                continue;
            for (var k = 0; k < b.Colliders.Count; k++)
                if (b.Colliders[k].Shape is not null)
                    _movers.Add(new Mover(b.Colliders[k], SweptBounds(b.Colliders[k], b)));
        }
    }

    private bool MeasureMotion(PhysicsBody b)
    {
        b.Moved = false;
        if (b.StartStep != _stepIndex || b.ShapeCount == 0)
            return false;
        var p0 = b.StartPosition.UnsafeAs<Vector3>();
        var p1 = b.Jitter.Position.UnsafeAs<Vector3>();
        var q0 = b.StartOrientation.UnsafeAs<Quaternion>();
        var q1 = b.Jitter.Orientation.UnsafeAs<Quaternion>();
        if (p0 == p1 && q0 == q1)
            return false;
        b.Moved = true;
        b.StepDisplacement = p1 - p0;
        b.StepRotation = RotationBetween(q0, q1);
        return true;
    }

    /// <summary>The world-space turn (axis times angle) that takes <paramref name="from"/> to <paramref name="to"/> the short way.</summary>
    private static Vector3 RotationBetween(Quaternion from, Quaternion to)
    {
        var q = to * Quaternion.Conjugate(from);
        if (q.W < 0f)
            q = -q;
        var axis = new Vector3(q.X, q.Y, q.Z);
        var sinHalf = axis.Length();
        if (!(sinHalf > 1e-9f))
            return Vector3.Zero;
        return axis / sinHalf * (2f * MathF.Atan2(sinHalf, q.W));
    }

    /// <summary>World bounds of everything the collider's shape covers on its way through the step.</summary>
    private static JBoundingBox SweptBounds(Collider collider, PhysicsBody body)
    {
        var shape = collider.Shape!;
        var jitter = body.Jitter;
        shape.CalculateBoundingBox(body.StartOrientation, body.StartPosition, out var start);
        shape.CalculateBoundingBox(jitter.Orientation, jitter.Position, out var end);
        var min = Vector3.Min(start.Min.UnsafeAs<Vector3>(), end.Min.UnsafeAs<Vector3>());
        var max = Vector3.Max(start.Max.UnsafeAs<Vector3>(), end.Max.UnsafeAs<Vector3>());
        if (Turns(body.StepRotation, collider))
        {
            // Mid-turn the shape may reach outside both end boxes, but never beyond its extent about the origin.
            var extent = new Vector3(collider.ShapeExtent);
            var p0 = body.StartPosition.UnsafeAs<Vector3>();
            var p1 = jitter.Position.UnsafeAs<Vector3>();
            min = Vector3.Min(min, Vector3.Min(p0, p1) - extent);
            max = Vector3.Max(max, Vector3.Max(p0, p1) + extent);
        }
        return new JBoundingBox(JVector.UnsafeFrom(min), JVector.UnsafeFrom(max));
    }

    /// <summary>Whether the turn swings the farthest point of the collider's shape by more than the tolerance.</summary>
    private static bool Turns(Vector3 rotation, Collider collider) => rotation.Length() * collider.ShapeExtent > TurnTolerance;

    /// <summary>
    /// Whether the two shapes touch anywhere on their paths through the step, and if so the fractions of the step at
    /// which they first touch and last touch.
    /// </summary>
    private static bool PathTouches(Collider colliderA, RigidBodyShape a, Collider colliderB, RigidBodyShape b, out float enter, out float exit)
    {
        var bodyA = colliderA.Body!;
        var bodyB = colliderB.Body!;
        GetPath(bodyA, out var posA0, out var oriA0, out var moveA, out var turnA);
        GetPath(bodyB, out var posB0, out var oriB0, out var moveB, out var turnB);
        var posA1 = bodyA.Jitter.Position;
        var oriA1 = bodyA.Jitter.Orientation;
        var posB1 = bodyB.Jitter.Position;
        var oriB1 = bodyB.Jitter.Orientation;
        var backA = -moveA;
        var backB = -moveB;
        enter = 0f;
        exit = 1f;

        if (!Turns(turnA.UnsafeAs<Vector3>(), colliderA) && !Turns(turnB.UnsafeAs<Vector3>(), colliderB))
        {
            if (!NarrowPhase.Sweep(a, b, oriA0, oriB0, posA0, posB0, moveA, moveB, out _, out _, out _, out var forward) || !(forward <= 1f))
                return false;
            enter = MathF.Max(forward, 0f);
            exit = NarrowPhase.Sweep(a, b, oriA1, oriB1, posA1, posB1, backA, backB, out _, out _, out _, out var backward) && backward <= 1f
                ? 1f - MathF.Max(backward, 0f)
                : enter;
            return true;
        }

        var extentA = colliderA.ShapeExtent;
        var extentB = colliderB.ShapeExtent;
        var status = NarrowPhase.Sweep(a, b, oriA0, oriB0, posA0, posB0, moveA, moveB, turnA, turnB, extentA, extentB, 1f,
            out _, out _, out _, out var first);
        if (status == NarrowPhase.SweepStatus.Miss)
            return false;
        if (status == NarrowPhase.SweepStatus.Hit)
        {
            var backTurnA = -turnA;
            var backTurnB = -turnB;
            var back = NarrowPhase.Sweep(a, b, oriA1, oriB1, posA1, posB1, backA, backB, backTurnA, backTurnB, extentA, extentB, 1f,
                out _, out _, out _, out var last);
            if (back != NarrowPhase.SweepStatus.Failed)
            {
                enter = Math.Clamp(first, 0f, 1f);
                exit = back == NarrowPhase.SweepStatus.Hit ? 1f - Math.Clamp(last, 0f, 1f) : enter;
                return true;
            }
        }
        return SamplePath(colliderA, a, colliderB, b, out enter, out exit);
    }

    /// <summary>Start pose, move and turn of a body over the step; a body that did not move stays where it is.</summary>
    private static void GetPath(PhysicsBody body, out JVector start, out JQuaternion orientation, out JVector move, out JVector turn)
    {
        if (body.Moved)
        {
            start = body.StartPosition;
            orientation = body.StartOrientation;
            move = JVector.UnsafeFrom(body.StepDisplacement);
            turn = JVector.UnsafeFrom(body.StepRotation);
        }
        else
        {
            start = body.Jitter.Position;
            orientation = body.Jitter.Orientation;
            move = JVector.Zero;
            turn = JVector.Zero;
        }
    }

    /// <summary>
    /// The fallback when a cast gives up (a long turning path): overlap tests at poses along the path, spaced by
    /// half the thinner shape's smallest edge and at most <see cref="MaxPathSamples"/> of them.
    /// </summary>
    private static bool SamplePath(Collider colliderA, RigidBodyShape a, Collider colliderB, RigidBodyShape b, out float enter, out float exit)
    {
        var bodyA = colliderA.Body!;
        var bodyB = colliderB.Body!;
        GetPath(bodyA, out var posA0, out var oriA0, out var moveA, out var turnA);
        GetPath(bodyB, out var posB0, out var oriB0, out var moveB, out var turnB);
        var travel = (moveB - moveA).Length() + turnA.Length() * colliderA.ShapeExtent + turnB.Length() * colliderB.ShapeExtent;
        var spacing = MathF.Max(0.5f * MathF.Min(colliderA.ShapeThickness, colliderB.ShapeThickness), 1e-3f);
        var count = (int)Math.Clamp(MathF.Ceiling(travel / spacing), 1f, MaxPathSamples);
        var qA0 = oriA0.UnsafeAs<Quaternion>();
        var qA1 = bodyA.Jitter.Orientation.UnsafeAs<Quaternion>();
        var qB0 = oriB0.UnsafeAs<Quaternion>();
        var qB1 = bodyB.Jitter.Orientation.UnsafeAs<Quaternion>();
        var firstHit = -1;
        var lastHit = -1;
        for (var i = 0; i <= count; i++)
        {
            var t = (float)i / count;
            var pa = posA0 + moveA * t;
            var pb = posB0 + moveB * t;
            var oa = JQuaternion.UnsafeFrom(Quaternion.Slerp(qA0, qA1, t));
            var ob = JQuaternion.UnsafeFrom(Quaternion.Slerp(qB0, qB1, t));
            if (!NarrowPhase.Overlap(a, b, oa, ob, pa, pb))
                continue;
            if (firstHit < 0)
                firstHit = i;
            lastHit = i;
        }
        if (firstHit < 0)
        {
            enter = exit = 0f;
            return false;
        }
        // Between samples the crossing time is only known to half a sample.
        enter = Math.Clamp((firstHit - 0.5f) / count, 0f, 1f);
        exit = Math.Clamp((lastHit + 0.5f) / count, 0f, 1f);
        return true;
    }

    private void QueueTriggerEvent(float time, EventKind kind, Collider a, Collider b)
    {
        if (time < _lastEventTime)
            _timedEventsUnsorted = true;
        _lastEventTime = time;
        _timedEvents.Add(new TimedEvent(time, _timedEvents.Count, new PhysicsEvent(kind, a, b, 0, 0, default)));
    }

    /// <summary>Moves the step's trigger calls to the delivery queue in the order they happened (ties in the order found).</summary>
    private void FlushTriggerEvents()
    {
        if (_timedEventsUnsorted)
            CollectionsMarshal.AsSpan(_timedEvents).Sort(ByTime);
        for (var i = 0; i < _timedEvents.Count; i++)
            _events.Add(_timedEvents[i].Event);
        _timedEvents.Clear();
        _timedEventsUnsorted = false;
        _lastEventTime = float.NegativeInfinity;
    }
}
