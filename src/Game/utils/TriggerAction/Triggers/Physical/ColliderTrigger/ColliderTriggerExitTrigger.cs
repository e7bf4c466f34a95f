using Brelt.Engine.Physics;

namespace Utils.TriggerAction.Triggers.Physical.ColliderTrigger;

/// <summary>Fires when a collider leaves the zone.</summary>
public sealed class ColliderTriggerExitTrigger : ColliderTriggerTrigger
{
    protected override void OnTriggerEnd(Collider other) => Process(other);
}
