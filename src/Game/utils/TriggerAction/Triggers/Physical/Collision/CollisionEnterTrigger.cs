using EngineCollision = Brelt.Engine.Physics.Collision;

namespace Utils.TriggerAction.Triggers.Physical.Collision;

/// <summary>Fires when a contact begins with another collider, while this component is enabled.</summary>
public sealed class CollisionEnterTrigger : ContactTrigger
{
    protected override void OnContactBegin(EngineCollision collision) => ProcessContact(collision);
}
