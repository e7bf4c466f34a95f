/*
 * Keeps running totals of the physics calls made to its object, for a test to compare after
 * running some frames. Nothing resets them, so a test interested in a later span saves a count and
 * compares against it.
 */
using Brelt.Engine.Physics;

namespace Brelt.Engine.Tests.Physics;

/// <summary>Counts the contact and trigger calls its object receives and keeps the first contact's points.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public int TriggerBegins;
    public int TriggerStays;
    public int TriggerEnds;
    public int ContactBegins;
    public int ContactStays;
    public int ContactEnds;
    /// <summary>
    /// Set by the latest begin call, contact or trigger, and left alone by stay and end calls; null
    /// until the first begin.
    /// </summary>
    public Collider? LastOther;
    public readonly List<ContactPoint> FirstContacts = new();

    protected internal override void OnTriggerBegin(Collider other)
    {
        TriggerBegins++;
        LastOther = other;
    }

    protected internal override void OnTriggerStay(Collider other) => TriggerStays++;

    protected internal override void OnTriggerEnd(Collider other) => TriggerEnds++;

    protected internal override void OnContactBegin(Collision collision)
    {
        // The count is tested before it goes up, so only the first contact's points are added.
        if (ContactBegins++ == 0)
            FirstContacts.AddRange(collision.Contacts);
        LastOther = collision.Collider;
    }

    protected internal override void OnContactStay(Collision collision) => ContactStays++;

    protected internal override void OnContactEnd(Collision collision) => ContactEnds++;
}
