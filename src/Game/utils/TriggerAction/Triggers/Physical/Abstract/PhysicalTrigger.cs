using Brelt.Engine.Physics;
using Utils.TriggerAction.Triggers.Base;
using Utils.TriggerAction.Triggers.Physical.Conditions;

namespace Utils.TriggerAction.Triggers.Physical.Abstract;

/// <summary>A trigger fired by a physical event with another collider, when all its conditions hold for that collider.</summary>
public abstract class PhysicalTrigger : MonoTrigger
{
    private PhysicalCondition[] _conditions = [];

    /// <summary>Fires the action when every condition is met for <paramref name="collider"/>; asking stops at the first that is not.</summary>
    public void Process(Collider collider)
    {
        foreach (var condition in _conditions)
            if (condition is not null && !condition.IsMet(collider))
                return;
        FireAction();
    }
}
