using Brelt.Engine.Physics;

namespace Utils.TriggerAction.Triggers.Physical.Conditions;

/// <summary>Met when the other collider's object carries the tag.</summary>
[Serializable]
public sealed class ColliderTagCondition : PhysicalCondition
{
    private string _targetTag = "";

    public override bool IsMet(Collider collider) => collider.SceneObject.CompareTag(_targetTag);
}
