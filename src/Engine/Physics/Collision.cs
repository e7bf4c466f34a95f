using System.Numerics;

namespace Brelt.Engine.Physics;

/// <summary>
/// What a contact call receives: the other collider and every contact point of the contact (world positions).
/// The engine reuses this object for the next call: copy what you want to keep.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint> _contacts = new(4);

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The receiving object's own collider that made the contact.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other object's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Velocity of the other body relative to this one, in units per second, at the end of the step.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>The contact points; empty for the end of a contact.</summary>
    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    public int ContactCount => _contacts.Count;

    public ContactPoint GetContact(int index) => _contacts[index];

    internal List<ContactPoint> ContactList => _contacts;
}
