using Utils.TriggerAction.Triggers.Base;

namespace Utils.TriggerAction.Triggers.Behaviour;

/// <summary>Fires once, on its first frame.</summary>
public sealed class StartMonoTrigger : MonoTrigger
{
    protected override void OnFirstFrame() => FireAction();
}
