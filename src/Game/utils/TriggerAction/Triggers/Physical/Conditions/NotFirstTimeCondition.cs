using Brelt.Engine.Physics;

namespace Utils.TriggerAction.Triggers.Physical.Conditions;

/// <summary>Met exactly when its wrapped condition is; remembers that it has been met once.</summary>
[Serializable]
public sealed class NotFirstTimeCondition : PhysicalCondition
{
    private PhysicalCondition? _condition;
    private bool _isFirstTime = true;

    public bool IsFirstTime => _isFirstTime;

    public override bool IsMet(Collider collider)
    {
        if (_condition is null || !_condition.IsMet(collider))
            return false;
        _isFirstTime = false;
        return true;
    }
}
