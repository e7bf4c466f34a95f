using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Brelt.Engine.Physics;

/// <summary>A touching pair of solid colliders, listed on both bodies so a body finds its own pairs at once.</summary>
internal sealed class SolidPair
{
    public Collider A = null!;
    public Collider B = null!;
    public Arbiter? Arbiter;
    public bool IsNew;
    public bool Ended;
    public (ulong, ulong) Key;
    public PhysicsBody BodyA = null!;
    public PhysicsBody BodyB = null!;
    public int SlotA;
    public int SlotB;
}

/// <summary>
/// The touching pairs of solid colliders: recorded from the engine's collide calls inside the step, turned into
/// begin, stay and end calls after it, and kept across a body's shape rebuild so a contact goes on as it was.
/// </summary>
internal sealed class ContactTracker
{
    // Sized up front for a busy level, so the first contacts of a run do not grow the tables in the middle of play.
    private const int Capacity = 64;

    private readonly PhysicsSystem _system;
    private readonly Dictionary<ulong, Collider> _shapeColliders;
    private readonly PhysicsEventQueue _events;
    private readonly Dictionary<(ulong, ulong), SolidPair> _pairs = new(Capacity);
    private readonly Stack<SolidPair> _pool = NewPool();
    private readonly List<(ulong, ulong)> _removals = new(Capacity);
    private readonly Dictionary<long, (Collider A, Collider B)> _carried = new(Capacity);
    private readonly List<long> _carriedRemovals = new(Capacity);

    public ContactTracker(PhysicsSystem system, Dictionary<ulong, Collider> shapeColliders, PhysicsEventQueue events)
    {
        _system = system;
        _shapeColliders = shapeColliders;
        _events = events;
        BeginCollide = OnBeginCollide;
        EndCollide = OnEndCollide;
        WarmLookups();
    }

    /// <summary>The handlers each engine body raises its contacts through.</summary>
    public Action<Arbiter> BeginCollide { get; }
    public Action<Arbiter> EndCollide { get; }

    // The first lookup in a filled pair table makes what the runtime needs to compare its keys; done here, the first
    // pair found in play costs nothing more than the later ones.
    private void WarmLookups()
    {
        _pairs.Add(default, null!);
        _ = _pairs.ContainsKey(default);
        _pairs.Remove(default);
        _carried.Add(0, default);
        _ = _carried.Remove(0);
    }

    private static Stack<SolidPair> NewPool()
    {
        var pool = new Stack<SolidPair>(Capacity);
        for (var i = 0; i < Capacity; i++)
            pool.Push(new SolidPair());
        return pool;
    }

    // --- engine callbacks (inside the step: record only, no game code) ---

    private void OnBeginCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        var k = (key.Key1, key.Key2);
        if (_pairs.ContainsKey(k))
            return; // both bodies raise the event for one arbiter
        if (!_shapeColliders.TryGetValue(key.Key1, out var a) || !_shapeColliders.TryGetValue(key.Key2, out var b))
            return;
        var pair = _pool.Count > 0 ? _pool.Pop() : new SolidPair();
        pair.A = a;
        pair.B = b;
        pair.Arbiter = arbiter;
        // A contact carried over a shape rebuild goes on as it was.
        pair.IsNew = _carried.Count == 0 || !_carried.Remove(ColliderPairKey(a, b));
        pair.Ended = false;
        pair.Key = k;
        _pairs.Add(k, pair);
        Link(pair);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (_pairs.TryGetValue((key.Key1, key.Key2), out var pair))
        {
            pair.Ended = true;
            pair.Arbiter = null;
        }
    }

    // --- after the step ---

    /// <summary>Queues the step's begin, stay and end calls and drops the pairs that ended.</summary>
    public void Update()
    {
        var matrix = _system.CollisionMatrix;
        foreach (var (key, pair) in _pairs)
        {
            // The engine drops a contact without an end call when a body turns kinematic against a static one;
            // its arbiter is then released, and reading it would fail. The contact has ended.
            if (pair.Arbiter is { } held && held.Handle.IsZero)
            {
                pair.Ended = true;
                pair.Arbiter = null;
            }
            var a = pair.A;
            var b = pair.B;
            var valid = !pair.Ended && a.IsRegistered && b.IsRegistered && !a.IsTrigger && !b.IsTrigger &&
                        matrix.CanCollideUnchecked(a.Body!.Owner.Layer, b.Body!.Owner.Layer);
            if (pair.IsNew)
            {
                if (a.IsRegistered && b.IsRegistered)
                    QueueContact(PhysicsEventKind.ContactBegin, pair, withPoints: !pair.Ended);
                pair.IsNew = false;
                if (valid)
                    continue;
            }
            else if (valid)
            {
                QueueContact(PhysicsEventKind.ContactStay, pair, withPoints: true);
                continue;
            }
            _events.Add(PhysicsEventKind.ContactEnd, a, b);
            _removals.Add(key);
        }
        if (_carried.Count > 0)
        {
            foreach (var (_, (a, b)) in _carried)
                _events.Add(PhysicsEventKind.ContactEnd, a, b);
            _carried.Clear();
        }
        foreach (var key in _removals)
        {
            var pair = _pairs[key];
            _pairs.Remove(key);
            // A pair dropped while the engine still holds its contact (trigger switched on, layers changed) loses it now.
            if (!pair.Ended && pair.Arbiter is { } arbiter)
                _system.World.Remove(arbiter);
            Recycle(pair);
        }
        _removals.Clear();
    }

    private void QueueContact(PhysicsEventKind kind, SolidPair pair, bool withPoints)
    {
        var start = _events.ContactMark;
        var a = pair.A;
        var b = pair.B;
        var relative = Vector3.Zero;
        if (a.Body is { } ba && b.Body is { } bb)
            relative = (bb.Jitter.Velocity - ba.Jitter.Velocity).UnsafeAs<Vector3>();
        if (withPoints && pair.Arbiter is { } arbiter)
        {
            ref var data = ref arbiter.Handle.Data;
            // Engine normals point from body 1 to body 2; ours point toward collider A (the push on A).
            var flip = ReferenceEquals(arbiter.Body1, a.Body?.Jitter) ? -1f : 1f;
            var p1 = arbiter.Body1.Position.UnsafeAs<Vector3>();
            var p2 = arbiter.Body2.Position.UnsafeAs<Vector3>();
            var mask = data.UsageMask;
            if ((mask & ContactData.MaskContact0) != 0)
                AddPoint(in data.Contact0, p1, p2, flip);
            if ((mask & ContactData.MaskContact1) != 0)
                AddPoint(in data.Contact1, p1, p2, flip);
            if ((mask & ContactData.MaskContact2) != 0)
                AddPoint(in data.Contact2, p1, p2, flip);
            if ((mask & ContactData.MaskContact3) != 0)
                AddPoint(in data.Contact3, p1, p2, flip);
        }
        _events.AddContact(kind, a, b, start, relative);
    }

    private void AddPoint(in ContactData.Contact c, Vector3 p1, Vector3 p2, float flip)
    {
        var onA = p1 + c.RelativePosition1.UnsafeAs<Vector3>();
        var onB = p2 + c.RelativePosition2.UnsafeAs<Vector3>();
        _events.AddPoint(new ContactPoint((onA + onB) * 0.5f, c.Normal.UnsafeAs<Vector3>() * flip));
    }

    private static void Link(SolidPair pair)
    {
        pair.BodyA = pair.A.Body!;
        pair.BodyB = pair.B.Body!;
        pair.SlotA = pair.BodyA.SolidPairs.Count;
        pair.BodyA.SolidPairs.Add(pair);
        pair.SlotB = pair.BodyB.SolidPairs.Count;
        pair.BodyB.SolidPairs.Add(pair);
    }

    // Swap-removes the pair from a body's list: the order there does not matter, the time does.
    private static void Unlink(PhysicsBody body, int slot)
    {
        var list = body.SolidPairs;
        var last = list.Count - 1;
        var moved = list[last];
        list[slot] = moved;
        if (ReferenceEquals(moved.BodyA, body))
            moved.SlotA = slot;
        else
            moved.SlotB = slot;
        list.RemoveAt(last);
    }

    private void Recycle(SolidPair pair)
    {
        Unlink(pair.BodyA, pair.SlotA);
        Unlink(pair.BodyB, pair.SlotB);
        pair.BodyA = null!;
        pair.BodyB = null!;
        pair.A = null!;
        pair.B = null!;
        pair.Arbiter = null;
        _pool.Push(pair);
    }

    /// <summary>Ends every contact of a collider that leaves the world; the other side hears of it at the next delivery.</summary>
    public void EndPairsOf(Collider collider)
    {
        if (_carried.Count > 0)
        {
            foreach (var (key, (a, b)) in _carried)
            {
                if (!ReferenceEquals(a, collider) && !ReferenceEquals(b, collider))
                    continue;
                _carriedRemovals.Add(key);
                _events.Add(PhysicsEventKind.ContactEnd, a, b);
            }
            foreach (var key in _carriedRemovals)
                _carried.Remove(key);
            _carriedRemovals.Clear();
        }

        var pairs = collider.Body?.SolidPairs;
        for (var i = 0; pairs is not null && i < pairs.Count; i++)
        {
            var pair = pairs[i];
            if (!ReferenceEquals(pair.A, collider) && !ReferenceEquals(pair.B, collider))
                continue;
            _removals.Add(pair.Key);
            if (!pair.IsNew)
                _events.Add(PhysicsEventKind.ContactEnd, pair.A, pair.B);
        }
        foreach (var key in _removals)
        {
            Recycle(_pairs[key]);
            _pairs.Remove(key);
        }
        _removals.Clear();
    }

    /// <summary>
    /// A body's shapes are about to be replaced, which gives its contacts new engine pairs. Its current pairs are
    /// set aside so that the re-found contact continues without a second begin, and a lost one ends after the step.
    /// </summary>
    public void CarryPairsOf(PhysicsBody body)
    {
        var pairs = body.SolidPairs;
        for (var i = 0; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            _removals.Add(pair.Key);
            if (!pair.IsNew && !pair.Ended)
                _carried[ColliderPairKey(pair.A, pair.B)] = (pair.A, pair.B);
        }
        foreach (var key in _removals)
        {
            Recycle(_pairs[key]);
            _pairs.Remove(key);
        }
        _removals.Clear();
    }

    private static long ColliderPairKey(Collider a, Collider b) =>
        a.Id < b.Id ? PhysicsSystem.PairKey(a.Id, b.Id) : PhysicsSystem.PairKey(b.Id, a.Id);
}
