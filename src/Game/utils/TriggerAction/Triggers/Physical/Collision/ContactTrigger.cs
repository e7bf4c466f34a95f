using Utils.TriggerAction.Triggers.Physical.Abstract;
using EngineCollision = Brelt.Engine.Physics.Collision;

namespace Utils.TriggerAction.Triggers.Physical.Collision;

/// <summary>
/// A trigger fired by one kind of contact of its object's collider with another, while this component is enabled
/// (contact calls reach disabled components too, so the switch is checked here).
/// </summary>
public abstract class ContactTrigger : PhysicalTrigger
{
    public void Enable() => Enabled = true;

    public void Disable() => Enabled = false;

    protected void ProcessContact(EngineCollision collision)
    {
        if (IsActiveAndEnabled)
            Process(collision.Collider);
    }
}
