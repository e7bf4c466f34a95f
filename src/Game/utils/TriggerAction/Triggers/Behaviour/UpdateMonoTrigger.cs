using Utils.TriggerAction.Triggers.Base;

namespace Utils.TriggerAction.Triggers.Behaviour;

/// <summary>Fires every frame while enabled (pair it with a cooldown for a steady beat).</summary>
public sealed class UpdateMonoTrigger : MonoTrigger
{
    protected override void OnFrame() => FireAction();
}
