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
internal static class SweptPath
{
    /// <summary>How far (in units) the farthest point of a shape may swing in a step before the turn is swept too.</summary>
    private const float TurnTolerance = 1e-3f;

    /// <summary>Moves below this (in units, for any point of the shape) are not swept: the casts touch within it anyway.</summary>
    internal const float MotionTolerance = 1e-4f;

    /// <summary>Most overlap samples along a path when a cast gives up.</summary>
    private const int MaxPathSamples = 64;

    /// <summary>Keeps the measures of a built shape that bound its swept path.</summary>
    internal static void MeasureShape(Collider collider, RigidBodyShape shape)
    {
        shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
        var min = box.Min.UnsafeAs<Vector3>();
        var max = box.Max.UnsafeAs<Vector3>();
        collider.ShapeExtent = Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)).Length();
        var size = max - min;
        collider.ShapeThickness = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
    }

    /// <summary>The world-space turn (axis times angle) that takes <paramref name="from"/> to <paramref name="to"/> the short way.</summary>
    internal static Vector3 RotationBetween(Quaternion from, Quaternion to)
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
    internal static JBoundingBox SweptBounds(Collider collider, PhysicsBody body)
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
    internal static bool PathTouches(Collider colliderA, RigidBodyShape a, Collider colliderB, RigidBodyShape b, out float enter, out float exit)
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

        // A turning cast is slow and may give up on a long path: it only searches the part of the step in which
        // the shapes' reach can meet.
        if (!TimeWindow(colliderA, a, colliderB, b, out var from, out var to))
            return false;
        var span = to - from;
        PoseAt(bodyA, from, out var wa0, out var wqa0);
        PoseAt(bodyB, from, out var wb0, out var wqb0);
        PoseAt(bodyA, to, out var wa1, out var wqa1);
        PoseAt(bodyB, to, out var wb1, out var wqb1);
        var spanMoveA = moveA * span;
        var spanMoveB = moveB * span;
        var spanTurnA = turnA * span;
        var spanTurnB = turnB * span;
        var extentA = colliderA.ShapeExtent;
        var extentB = colliderB.ShapeExtent;
        var status = NarrowPhase.Sweep(a, b, wqa0, wqb0, wa0, wb0, spanMoveA, spanMoveB, spanTurnA, spanTurnB, extentA, extentB, 1f,
            out _, out _, out _, out var first);
        if (status == NarrowPhase.SweepStatus.Miss)
            return false;
        if (status == NarrowPhase.SweepStatus.Hit)
        {
            var backMoveA = -spanMoveA;
            var backMoveB = -spanMoveB;
            var backTurnA = -spanTurnA;
            var backTurnB = -spanTurnB;
            var back = NarrowPhase.Sweep(a, b, wqa1, wqb1, wa1, wb1, backMoveA, backMoveB, backTurnA, backTurnB, extentA, extentB, 1f,
                out _, out _, out _, out var last);
            if (back != NarrowPhase.SweepStatus.Failed)
            {
                enter = from + Math.Clamp(first, 0f, 1f) * span;
                exit = back == NarrowPhase.SweepStatus.Hit ? to - Math.Clamp(last, 0f, 1f) * span : enter;
                return true;
            }
        }
        return SamplePath(colliderA, a, colliderB, b, from, to, out enter, out exit);
    }

    /// <summary>
    /// The part of the step in which the two shapes can touch at all: where the box around A's reach (its extent
    /// when turning, its bounds otherwise) overlaps the one around B's as A moves relative to B. False if none.
    /// </summary>
    private static bool TimeWindow(Collider colliderA, RigidBodyShape a, Collider colliderB, RigidBodyShape b, out float from, out float to)
    {
        Reach(colliderA, a, out var minA, out var maxA, out var moveA);
        Reach(colliderB, b, out var minB, out var maxB, out var moveB);
        var move = moveA - moveB;
        from = 0f;
        to = 1f;
        const float margin = 1e-3f;
        for (var axis = 0; axis < 3; axis++)
        {
            var d = move[axis];
            // A's slab [minA + d t, maxA + d t] must meet B's [minB, maxB].
            var low = minB[axis] - margin - maxA[axis];
            var high = maxB[axis] + margin - minA[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (low > 0f || high < 0f)
                    return false;
                continue;
            }
            var t0 = low / d;
            var t1 = high / d;
            if (t0 > t1)
                (t0, t1) = (t1, t0);
            from = MathF.Max(from, t0);
            to = MathF.Min(to, t1);
            if (from > to)
                return false;
        }
        return true;
    }

    /// <summary>Bounds of a shape at the start of the step that hold it at any orientation it takes on the way, and its move.</summary>
    private static void Reach(Collider collider, RigidBodyShape shape, out Vector3 min, out Vector3 max, out Vector3 move)
    {
        var body = collider.Body!;
        GetPath(body, out var start, out var orientation, out var moveJ, out var turn);
        move = moveJ.UnsafeAs<Vector3>();
        if (Turns(turn.UnsafeAs<Vector3>(), collider))
        {
            var centre = start.UnsafeAs<Vector3>();
            var extent = new Vector3(collider.ShapeExtent);
            min = centre - extent;
            max = centre + extent;
            return;
        }
        shape.CalculateBoundingBox(orientation, start, out var box);
        min = box.Min.UnsafeAs<Vector3>();
        max = box.Max.UnsafeAs<Vector3>();
    }

    /// <summary>
    /// Whether the two shapes moved against each other (a turn counted by how far it swings a shape's farthest
    /// point) further than the thinner one's own size, so that out at both ends they might still have met midway.
    /// </summary>
    internal static bool MovesPast(Collider colliderA, Collider colliderB)
    {
        GetPath(colliderA.Body!, out _, out _, out var moveA, out var turnA);
        GetPath(colliderB.Body!, out _, out _, out var moveB, out var turnB);
        var travel = (moveB - moveA).Length() + turnA.Length() * colliderA.ShapeExtent + turnB.Length() * colliderB.ShapeExtent;
        return travel > MathF.Min(colliderA.ShapeThickness, colliderB.ShapeThickness);
    }

    /// <summary>The body's pose at fraction <paramref name="t"/> of the step.</summary>
    private static void PoseAt(PhysicsBody body, float t, out JVector position, out JQuaternion orientation)
    {
        GetPath(body, out var start, out var startOrientation, out var move, out _);
        position = start + move * t;
        orientation = body.Moved
            ? JQuaternion.UnsafeFrom(Quaternion.Slerp(startOrientation.UnsafeAs<Quaternion>(), body.Jitter.Orientation.UnsafeAs<Quaternion>(), t))
            : startOrientation;
    }

    /// <summary>Whether the two shapes overlap at their poses at fraction <paramref name="t"/> of the step.</summary>
    internal static bool OverlapsAt(Collider colliderA, RigidBodyShape a, Collider colliderB, RigidBodyShape b, float t)
    {
        PoseAt(colliderA.Body!, t, out var pa, out var oa);
        PoseAt(colliderB.Body!, t, out var pb, out var ob);
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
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
    /// The fallback when a cast gives up: overlap tests at poses along the part of the path from
    /// <paramref name="from"/> to <paramref name="to"/>, spaced by half the thinner shape's smallest edge and at most
    /// <see cref="MaxPathSamples"/> of them.
    /// </summary>
    internal static bool SamplePath(Collider colliderA, RigidBodyShape a, Collider colliderB, RigidBodyShape b, float from, float to, out float enter, out float exit)
    {
        var bodyA = colliderA.Body!;
        var bodyB = colliderB.Body!;
        GetPath(bodyA, out _, out _, out var moveA, out var turnA);
        GetPath(bodyB, out _, out _, out var moveB, out var turnB);
        var span = to - from;
        var travel = span * ((moveB - moveA).Length() + turnA.Length() * colliderA.ShapeExtent + turnB.Length() * colliderB.ShapeExtent);
        var spacing = MathF.Max(0.5f * MathF.Min(colliderA.ShapeThickness, colliderB.ShapeThickness), 1e-3f);
        var count = (int)Math.Clamp(MathF.Ceiling(travel / spacing), 1f, MaxPathSamples);
        var firstHit = -1;
        var lastHit = -1;
        for (var i = 0; i <= count; i++)
        {
            if (!OverlapsAt(colliderA, a, colliderB, b, from + span * i / count))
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
        // Between samples the crossing is only known to half a sample.
        enter = Math.Clamp(from + span * (firstHit - 0.5f) / count, from, to);
        exit = Math.Clamp(from + span * (lastHit + 0.5f) / count, from, to);
        return true;
    }


}
