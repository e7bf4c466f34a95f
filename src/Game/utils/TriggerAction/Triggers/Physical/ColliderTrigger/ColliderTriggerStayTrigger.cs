using Brelt.Engine.Physics;

namespace Utils.TriggerAction.Triggers.Physical.ColliderTrigger;

/// <summary>Fires when every physics step a collider is inside the zone.</summary>
public sealed class ColliderTriggerStayTrigger : ColliderTriggerTrigger
{
    protected override void OnTriggerStay(Collider other) => Process(other);
}
