using EngineCollision = Brelt.Engine.Physics.Collision;

namespace Utils.TriggerAction.Triggers.Physical.Collision;

/// <summary>Fires when every physics step of a contact with another collider, while this component is enabled.</summary>
public sealed class CollisionStayTrigger : ContactTrigger
{
    protected override void OnContactStay(EngineCollision collision) => ProcessContact(collision);
}
