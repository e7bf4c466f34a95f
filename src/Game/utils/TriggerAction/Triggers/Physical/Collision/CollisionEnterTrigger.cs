using Utils.TriggerAction.Triggers.Physical.Abstract;
using EngineCollision = Brelt.Engine.Physics.Collision;

namespace Utils.TriggerAction.Triggers.Physical.Collision;

/// <summary>Fires when a contact begins with another collider, while this component is enabled.</summary>
public sealed class CollisionEnterTrigger : PhysicalTrigger
{
    public void Enable() => Enabled = true;

    public void Disable() => Enabled = false;

    protected override void OnContactBegin(EngineCollision collision)
    {
        if (IsActiveAndEnabled)
            Process(collision.Collider);
    }
}
