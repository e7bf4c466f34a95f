using System.Numerics;

namespace Brelt.Engine.Physics;

internal enum PhysicsEventKind : byte
{
    ContactBegin,
    ContactStay,
    ContactEnd,
    TriggerBegin,
    TriggerStay,
    TriggerEnd,
}

internal readonly record struct PhysicsEvent(
    PhysicsEventKind Kind, Collider A, Collider B, int ContactStart, int ContactCount, Vector3 VelocityOfBRelativeToA);

/// <summary>
/// The contact and trigger calls of a step, held until the step is over and then made to both sides in the order
/// they were queued. Game code runs only here, never inside the engine's step.
/// </summary>
internal sealed class PhysicsEventQueue
{
    // Sized up front for a busy level, so the first events of a run do not grow the lists in the middle of play.
    internal const int Capacity = 128;

    private readonly List<PhysicsEvent> _events = new(Capacity);
    private readonly List<ContactPoint> _contacts = new(Capacity * 4);
    private readonly List<Behaviour> _receivers = new(16);
    private readonly Collision _collision = new();
    private readonly PhysicsTrace? _trace;
    private bool _delivering;

    public PhysicsEventQueue(PhysicsTrace? trace) => _trace = trace;

    /// <summary>Where the next contact's points start; pass it to <see cref="AddContact"/> after adding them.</summary>
    public int ContactMark => _contacts.Count;

    public void AddPoint(ContactPoint point) => _contacts.Add(point);

    public void Add(PhysicsEventKind kind, Collider a, Collider b) => _events.Add(new PhysicsEvent(kind, a, b, 0, 0, default));

    public void Add(in PhysicsEvent e) => _events.Add(e);

    /// <summary>Queues a contact call with the points added since <paramref name="start"/>.</summary>
    public void AddContact(PhysicsEventKind kind, Collider a, Collider b, int start, Vector3 velocityOfBRelativeToA) =>
        _events.Add(new PhysicsEvent(kind, a, b, start, _contacts.Count - start, velocityOfBRelativeToA));

    public void Deliver(int step)
    {
        if (_delivering)
            return;
        _delivering = true;
        try
        {
            // Calls may disable colliders, which queues more ends; they are delivered in this same pass.
            for (var i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                DeliverTo(e, e.A, e.B, 1f, step);
                DeliverTo(e, e.B, e.A, -1f, step);
            }
        }
        finally
        {
            _events.Clear();
            _contacts.Clear();
            _delivering = false;
        }
    }

    private void DeliverTo(in PhysicsEvent e, Collider self, Collider other, float normalSign, int step)
    {
        // Only colliders still in the world (enabled, on an active object) hear anything.
        if (!self.IsRegistered || self.DestroyedFlag)
            return;
        // A destroyed other side ends its contacts without calls: game code could not even read its tag.
        if (other.DestroyedFlag)
            return;
        var owner = self.OwnerUnchecked;
        if (owner is null || !owner.ActiveInHierarchy)
            return;
        // Only the behaviours that override this call hear it; with none (and no trace) there is nothing to build.
        _receivers.Clear();
        var components = owner.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && b.Callbacks.Hears(e.Kind))
                _receivers.Add(b);
        if (_receivers.Count == 0 && _trace is null)
            return;
        var isContact = e.Kind <= PhysicsEventKind.ContactEnd;
        if (isContact)
        {
            _collision.Collider = other;
            _collision.ThisCollider = self;
            _collision.RelativeVelocity = e.VelocityOfBRelativeToA * normalSign;
            var list = _collision.ContactList;
            list.Clear();
            for (var i = 0; i < e.ContactCount; i++)
            {
                var p = _contacts[e.ContactStart + i];
                list.Add(new ContactPoint(p.Point, p.Normal * normalSign));
            }
        }
        _trace?.Record(step, e.Kind.ToString(), self, other, isContact ? _collision : null);
        for (var i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            if (b.DestroyedFlag || !owner.ActiveInHierarchy)
                continue;
            try
            {
                switch (e.Kind)
                {
                    case PhysicsEventKind.ContactBegin: b.OnContactBegin(_collision); break;
                    case PhysicsEventKind.ContactStay: b.OnContactStay(_collision); break;
                    case PhysicsEventKind.ContactEnd: b.OnContactEnd(_collision); break;
                    case PhysicsEventKind.TriggerBegin: b.OnTriggerBegin(other); break;
                    case PhysicsEventKind.TriggerStay: b.OnTriggerStay(other); break;
                    case PhysicsEventKind.TriggerEnd: b.OnTriggerEnd(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, b);
            }
        }
        _receivers.Clear();
    }
}
