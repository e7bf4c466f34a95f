using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brelt.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private readonly Dictionary<long, TriggerPair> _triggerPairs = new(PairCapacity);
    private readonly List<long> _triggerRemovals = new(PairCapacity);
    private readonly List<IDynamicTreeProxy> _candidates = new(PairCapacity);
    private readonly List<long> _insideOrder = new(PairCapacity);
    private bool _triggersRepeatable;

    /// <summary>Trigger pairs swept along their paths so far (the pairs not decided by the two ends of their step).</summary>
    internal int SweepCount { get; private set; }

    // The trigger collections are sized up front for a busy level, so the first trigger entries of a run do not
    // grow them in the middle of play.
    private const int PairCapacity = 64;

    // The first lookup in a filled pair table makes what the runtime needs to compare its keys; done here, the first
    // pair found in play costs nothing more than the later ones.
    private void WarmPairLookups()
    {
        CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, 0, out _);
        _ = CollectionsMarshal.GetValueRefOrNullRef(_triggerPairs, 0);
        _triggerPairs.Remove(0);
    }

    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        public int SeenStep;
    }

    private sealed class BroadFilter(PhysicsSystem system) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb)
                return true;
            if (sa.RigidBody?.Tag is not PhysicsBody a || sb.RigidBody?.Tag is not PhysicsBody b)
                return true;
            if (ReferenceEquals(a, b))
                return false;
            if (!system.CollisionMatrix.CanCollideUnchecked(a.Owner.Layer, b.Owner.Layer))
                return false;
            return system._ignoredBodyPairs.Count == 0 || !system._ignoredBodyPairs.Contains(BodyPairKey(a, b));
        }
    }

    /// <summary>Pairs with a trigger get no contact and no response; our own overlap pass reports them.</summary>
    private sealed class NarrowFilter(PhysicsSystem system) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var a = shapeA.RigidBody?.Tag as PhysicsBody;
            var b = shapeB.RigidBody?.Tag as PhysicsBody;
            if (a is { TriggerCount: > 0 } && system._shapeColliders.TryGetValue(shapeA.ShapeId, out var ca) && ca.IsTrigger)
                return false;
            if (b is { TriggerCount: > 0 } && system._shapeColliders.TryGetValue(shapeB.ShapeId, out var cb) && cb.IsTrigger)
                return false;
            return true;
        }
    }

    // --- after the step ---

    /// <summary>
    /// Finds every overlap of a trigger collider with another collider, whatever their motion (the engine's own
    /// contact detection never pairs kinematic or static bodies), and diffs it against the last step. Shapes that
    /// moved in the step are swept from their start pose to their end pose, so a pair that touched only in between
    /// reports its enter and its exit; the step's enters and exits are queued in the order they happened.
    /// </summary>
    private void UpdateTriggerPairs()
    {
        var step = _stepIndex;
        _insideOrder.Clear();
        _zones.Clear();
        for (var i = 0; i < _colliders.Count; i++)
            if (_colliders[i] is { IsTrigger: true, Shape: not null } c)
                _zones.Add(c);
        if (_zones.Count > 0)
        {
            CollectMovers();
            for (var i = 0; i < _zones.Count; i++)
            {
                var trigger = _zones[i];
                var shape = trigger.Shape!;
                var body = trigger.Body!;
                var box = body.Moved ? SweptBounds(trigger, body) : shape.WorldBoundingBox;
                // Colliders that stayed where they were are found in the tree around the trigger's path...
                _candidates.Clear();
                _world.DynamicTree.Query(_candidates, box);
                for (var k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not RigidBodyShape otherShape || !_shapeColliders.TryGetValue(otherShape.ShapeId, out var other))
                        continue;
                    if (other.Body!.Moved || !MayPair(trigger, body, other))
                        continue;
                    TestTriggerPair(trigger, shape, other, otherShape, step);
                }
                // ...and those that moved by their own path, which the tree (holding end poses) does not cover.
                for (var k = 0; k < _movers.Count; k++)
                {
                    var mover = _movers[k];
                    if (JBoundingBox.Disjoint(box, mover.Bounds) || !MayPair(trigger, body, mover.Collider))
                        continue;
                    TestTriggerPair(trigger, shape, mover.Collider, mover.Collider.Shape!, step);
                }
            }
            _candidates.Clear();
            _movers.Clear();
        }

        // Pairs not found again were separated between the steps (teleport, rebuilt shape, changed layer): they
        // end before anything the step did.
        foreach (var (key, pair) in _triggerPairs)
        {
            if (pair.SeenStep == step)
                continue;
            _triggerRemovals.Add(key);
            QueueTriggerEvent(-1f, PhysicsEventKind.TriggerEnd, pair.A, pair.B);
        }
        foreach (var key in _triggerRemovals)
            _triggerPairs.Remove(key);
        _triggerRemovals.Clear();
        FlushTriggerEvents();
    }

    /// <summary>
    /// The trigger pass of a step in which nothing could move or change. The first such step runs the pass at rest;
    /// every later one would find the same pairs inside in the same order, so it repeats their stays.
    /// </summary>
    private void RepeatTriggerPairs()
    {
        if (!_triggersRepeatable)
        {
            UpdateTriggerPairs();
            _triggersRepeatable = true;
            return;
        }
        var step = _stepIndex;
        for (var i = 0; i < _insideOrder.Count; i++)
        {
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_triggerPairs, _insideOrder[i]);
            pair.SeenStep = step;
            _events.Add(PhysicsEventKind.TriggerStay, pair.A, pair.B);
        }
    }

    /// <summary>Whether a trigger and another collider are considered at all; each pair is taken from one side only.</summary>
    private bool MayPair(Collider trigger, PhysicsBody body, Collider other)
    {
        var otherBody = other.Body!;
        if (ReferenceEquals(otherBody, body))
            return false;
        // Two triggers meet once: the pair is handled from the one with the smaller id.
        if (other.IsTrigger && other.Id < trigger.Id)
            return false;
        if (body.Kind == BodyKind.Static && otherBody.Kind == BodyKind.Static)
            return false;
        if (!CollisionMatrix.CanCollideUnchecked(body.Owner.Layer, otherBody.Owner.Layer))
            return false;
        return _ignoredBodyPairs.Count == 0 || !_ignoredBodyPairs.Contains(BodyPairKey(body, otherBody));
    }

    /// <summary>
    /// Decides what a trigger pair did in this step: stayed, entered, left, or entered and left again on the way,
    /// and queues the calls at the fraction of the step at which each happened.
    /// </summary>
    private void TestTriggerPair(Collider trigger, RigidBodyShape shape, Collider other, RigidBodyShape otherShape, int step)
    {
        var (a, b) = trigger.Id < other.Id ? (trigger, other) : (other, trigger);
        var key = PairKey(a.Id, b.Id);
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_triggerPairs, key);
        var existed = !Unsafe.IsNullRef(ref pair);
        if (existed && pair.SeenStep == step)
            return;
        var ja = trigger.Body!.Jitter;
        var jb = other.Body!.Jitter;
        var inside = NarrowPhase.Overlap(shape, otherShape, ja.Orientation, jb.Orientation, ja.Position, jb.Position);
        if (inside && existed)
        {
            // Convex shapes on a straight path overlap over one stretch of it, so a pair inside at both ends of
            // the step stayed inside throughout.
            pair.SeenStep = step;
            _insideOrder.Add(key);
            QueueTriggerEvent(1f, PhysicsEventKind.TriggerStay, a, b);
            return;
        }
        float enter = 0f, exit = 1f;
        if (trigger.Body.Moved || other.Body.Moved)
        {
            // Out at both ends of a move shorter than the shapes' own size: nothing was passed on the way.
            if (!inside && !existed && !MovesPast(trigger, other) && !OverlapsAt(trigger, shape, other, otherShape, 0f))
                return;
            SweepCount++;
            if (!PathTouches(trigger, shape, other, otherShape, out enter, out exit))
            {
                if (!inside)
                    return;
                enter = 1f; // the sweep and the overlap test disagree at the very end of the path
            }
        }
        else if (!inside)
        {
            return;
        }

        if (inside)
        {
            CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, key, out _) = new TriggerPair { A = a, B = b, SeenStep = step };
            _insideOrder.Add(key);
            QueueTriggerEvent(enter, PhysicsEventKind.TriggerBegin, a, b);
            return;
        }
        if (existed)
        {
            // Inside at the start, out at the end: it left on the way.
            _triggerPairs.Remove(key);
            QueueTriggerEvent(exit, PhysicsEventKind.TriggerEnd, a, b);
            return;
        }
        // Out at both ends. The casts also hit shapes that only come within their tolerance, as a box slid up to a
        // zone's face does at the end of the step (or leaves it at the start): the overlap test, which decides
        // inside at rest, says out there, so only a stretch that overlaps midway was a pass through.
        if (!OverlapsAt(trigger, shape, other, otherShape, 0.5f * (enter + exit)))
            return;
        QueueTriggerEvent(enter, PhysicsEventKind.TriggerBegin, a, b);
        QueueTriggerEvent(MathF.Max(exit, enter), PhysicsEventKind.TriggerEnd, a, b);
    }

    /// <summary>Ends every pair of a collider that leaves the world; the other side hears of it at the next delivery.</summary>
    private void EndPairsOf(Collider collider)
    {
        foreach (var (key, pair) in _triggerPairs)
        {
            if (!ReferenceEquals(pair.A, collider) && !ReferenceEquals(pair.B, collider))
                continue;
            _triggerRemovals.Add(key);
            _events.Add(PhysicsEventKind.TriggerEnd, pair.A, pair.B);
        }
        foreach (var key in _triggerRemovals)
            _triggerPairs.Remove(key);
        _triggerRemovals.Clear();
        _contacts.EndPairsOf(collider);
    }

    internal static long PairKey(int low, int high) => ((long)low << 32) | (uint)high;

    private static long BodyPairKey(PhysicsBody a, PhysicsBody b)
    {
        var ia = (long)a.Jitter.RigidBodyId;
        var ib = (long)b.Jitter.RigidBodyId;
        return ia < ib ? (ia << 32) | (uint)ib : (ib << 32) | (uint)ia;
    }
}
