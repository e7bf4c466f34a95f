using Utils.TriggerAction.Triggers.Physical.Abstract;
using EngineCollision = Brelt.Engine.Physics.Collision;

namespace Utils.TriggerAction.Triggers.Physical.Collision;

/// <summary>Fires when every physics step of a contact with another collider, while this component is enabled.</summary>
public sealed class CollisionStayTrigger : PhysicalTrigger
{
    public void Enable() => Enabled = true;

    public void Disable() => Enabled = false;

    protected override void OnContactStay(EngineCollision collision)
    {
        if (IsActiveAndEnabled)
            Process(collision.Collider);
    }
}
