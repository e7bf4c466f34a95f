using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brelt.Engine.Physics;

/// <summary>
/// The colliders inside each trigger: found after every step by our own overlap pass (swept along the paths of
/// the shapes that moved), diffed against the step before, and queued as enter, stay and exit calls in the order
/// they happened.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsSystem _system;
    private readonly List<Collider> _colliders;
    private readonly List<PhysicsBody> _bodies;
    private readonly Dictionary<ulong, Collider> _shapeColliders;
    private readonly PhysicsEventQueue _events;
    private int _stepIndex;

    public TriggerTracker(PhysicsSystem system, List<Collider> colliders, List<PhysicsBody> bodies,
        Dictionary<ulong, Collider> shapeColliders, PhysicsEventQueue events)
    {
        _system = system;
        _colliders = colliders;
        _bodies = bodies;
        _shapeColliders = shapeColliders;
        _events = events;
        WarmLookups();
    }

    private readonly Dictionary<long, TriggerPair> _triggerPairs = new(Capacity);
    private readonly List<long> _triggerRemovals = new(Capacity);
    private readonly List<IDynamicTreeProxy> _candidates = new(Capacity);
    private readonly List<long> _insideOrder = new(Capacity);
    private bool _triggersRepeatable;

    /// <summary>Trigger pairs swept along their paths so far (the pairs not decided by the two ends of their step).</summary>
    public int SweepCount { get; private set; }

    // The trigger collections are sized up front for a busy level, so the first trigger entries of a run do not
    // grow them in the middle of play.
    private const int Capacity = 64;

    // The first lookup in a filled pair table makes what the runtime needs to compare its keys; done here, the first
    // pair found in play costs nothing more than the later ones.
    private void WarmLookups()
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

    private static readonly Comparison<TimedEvent> ByTime = static (x, y) =>
        x.Time != y.Time ? x.Time.CompareTo(y.Time) : x.Order.CompareTo(y.Order);

    // The trigger colliders in registry order, listed again only after a change to the colliders.
    private readonly List<Collider> _zones = new(Capacity);
    private bool _zonesStale = true;
    private readonly List<Mover> _movers = new(Capacity);
    private readonly List<TimedEvent> _timedEvents = new(PhysicsEventQueue.Capacity);
    private float _lastEventTime = float.NegativeInfinity;
    private bool _timedEventsUnsorted;

    private readonly record struct Mover(Collider Collider, JBoundingBox Bounds);

    /// <summary>A trigger call of this step and the fraction of the step (0 to 1, -1 for before it) at which it happened.</summary>
    private readonly record struct TimedEvent(float Time, int Order, PhysicsEvent Event);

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
                    _movers.Add(new Mover(b.Colliders[k], SweptPath.SweptBounds(b.Colliders[k], b)));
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
        var displacement = p1 - p0;
        var rotation = SweptPath.RotationBetween(q0, q1);
        // A body that only trembles (a resting stack) cannot pass anything by more than the casts' own tolerance:
        // its end pose tells all, and it is tested like one that stood still.
        if (displacement.LengthSquared() < SweptPath.MotionTolerance * SweptPath.MotionTolerance)
        {
            var reach = 0f;
            for (var i = 0; i < b.Colliders.Count; i++)
                reach = MathF.Max(reach, b.Colliders[i].ShapeExtent);
            if (rotation.Length() * reach < SweptPath.MotionTolerance)
                return false;
        }
        b.Moved = true;
        b.StepDisplacement = displacement;
        b.StepRotation = rotation;
        return true;
    }

    /// <summary>
    /// Finds every overlap of a trigger collider with another collider, whatever their motion (the engine's own
    /// contact detection never pairs kinematic or static bodies), and diffs it against the last step. Shapes that
    /// moved in the step are swept from their start pose to their end pose, so a pair that touched only in between
    /// reports its enter and its exit; the step's enters and exits are queued in the order they happened.
    /// </summary>
    public void Update(int stepIndex)
    {
        _stepIndex = stepIndex;
        UpdatePairs();
    }

    private void UpdatePairs()
    {
        var step = _stepIndex;
        _insideOrder.Clear();
        if (_zonesStale)
        {
            _zonesStale = false;
            _zones.Clear();
            for (var i = 0; i < _colliders.Count; i++)
                if (_colliders[i] is { IsTrigger: true, Shape: not null } c)
                    _zones.Add(c);
        }
        if (_zones.Count > 0)
        {
            CollectMovers();
            for (var i = 0; i < _zones.Count; i++)
            {
                var trigger = _zones[i];
                var shape = trigger.Shape!;
                var body = trigger.Body!;
                var box = body.Moved ? SweptPath.SweptBounds(trigger, body) : shape.WorldBoundingBox;
                // Colliders that stayed where they were are found in the tree around the trigger's path...
                _candidates.Clear();
                _system.World.DynamicTree.Query(_candidates, box);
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
    public void Repeat(int stepIndex)
    {
        _stepIndex = stepIndex;
        if (!_triggersRepeatable)
        {
            UpdatePairs();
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

    /// <summary>The next idle step runs the pass in full again: something changed since the last one.</summary>
    public void Invalidate() => _triggersRepeatable = false;

    /// <summary>A collider came, went, or changed its shape or trigger flag: the next pass lists the triggers again.</summary>
    public void ColliderSetChanged() => _zonesStale = true;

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
        return _system.MayCollide(body, otherBody);
    }

    /// <summary>
    /// Decides what a trigger pair did in this step: stayed, entered, left, or entered and left again on the way,
    /// and queues the calls at the fraction of the step at which each happened.
    /// </summary>
    private void TestTriggerPair(Collider trigger, RigidBodyShape shape, Collider other, RigidBodyShape otherShape, int step)
    {
        var (a, b) = trigger.Id < other.Id ? (trigger, other) : (other, trigger);
        var key = PhysicsSystem.PairKey(a.Id, b.Id);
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
            if (!inside && !existed && !SweptPath.MovesPast(trigger, other) && !SweptPath.OverlapsAt(trigger, shape, other, otherShape, 0f))
                return;
            SweepCount++;
            if (!SweptPath.PathTouches(trigger, shape, other, otherShape, out enter, out exit))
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
        if (!SweptPath.OverlapsAt(trigger, shape, other, otherShape, 0.5f * (enter + exit)))
            return;
        QueueTriggerEvent(enter, PhysicsEventKind.TriggerBegin, a, b);
        QueueTriggerEvent(MathF.Max(exit, enter), PhysicsEventKind.TriggerEnd, a, b);
    }

    /// <summary>Ends every trigger pair of a collider that leaves the world; the other side hears of it at the next delivery.</summary>
    public void EndPairsOf(Collider collider)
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
    }

    private void QueueTriggerEvent(float time, PhysicsEventKind kind, Collider a, Collider b)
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
