using Brelt.Engine.Physics;

namespace Utils.TriggerAction.Triggers.Physical.ColliderTrigger;

/// <summary>Fires when a collider enters the zone.</summary>
public sealed class ColliderTriggerEnterTrigger : ColliderTriggerTrigger
{
    // The zone must be a trigger before anything can enter it.
    protected override void OnCreate() => _ = Collider;

    protected override void OnTriggerBegin(Collider other) => Process(other);
}
