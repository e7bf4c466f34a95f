using EngineCollision = Brelt.Engine.Physics.Collision;

namespace Utils.TriggerAction.Triggers.Physical.Collision;

/// <summary>Fires when a contact ends with another collider, while this component is enabled.</summary>
public sealed class CollisionExitTrigger : ContactTrigger
{
    protected override void OnContactEnd(EngineCollision collision) => ProcessContact(collision);
}
