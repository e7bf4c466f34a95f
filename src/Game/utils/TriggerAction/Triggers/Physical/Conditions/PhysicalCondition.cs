using Brelt.Engine.Physics;

namespace Utils.TriggerAction.Triggers.Physical.Conditions;

/// <summary>A test on the other collider of a physical trigger's event.</summary>
[Serializable]
public abstract class PhysicalCondition
{
    public abstract bool IsMet(Collider collider);
}
