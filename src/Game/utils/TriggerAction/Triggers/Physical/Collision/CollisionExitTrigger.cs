using Utils.TriggerAction.Triggers.Physical.Abstract;
using EngineCollision = Brelt.Engine.Physics.Collision;

namespace Utils.TriggerAction.Triggers.Physical.Collision;

/// <summary>Fires when a contact ends with another collider, while this component is enabled.</summary>
public sealed class CollisionExitTrigger : PhysicalTrigger
{
    public void Enable() => Enabled = true;

    public void Disable() => Enabled = false;

    protected override void OnContactEnd(EngineCollision collision)
    {
        if (IsActiveAndEnabled)
            Process(collision.Collider);
    }
}
