using Brelt.Engine;
using EngineBehaviour = Brelt.Engine.Behaviour;

namespace Utils.TriggerAction.Triggers.Base;

/// <summary>Fires several triggers' actions at once, in order (bound to a button or another callback).</summary>
public sealed class TriggerGroup : EngineBehaviour
{
    private MonoTrigger[] _triggers = [];

    public IReadOnlyList<MonoTrigger> Triggers => _triggers;

    public void FireAll()
    {
        foreach (var trigger in _triggers)
            if (EngineObject.Exists(trigger))
                trigger.FireAction();
    }

    /// <summary>Fills the group with every trigger among its children (its own object included), in hierarchy order.</summary>
    public void CollectTriggers()
    {
        var found = new List<MonoTrigger>();
        GetComponentsInChildren(found, includeInactive: true);
        _triggers = [.. found];
    }
}
