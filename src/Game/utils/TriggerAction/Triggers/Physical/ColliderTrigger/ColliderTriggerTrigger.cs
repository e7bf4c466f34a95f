using Brelt.Engine.Physics;
using Utils.TriggerAction.Triggers.Physical.Abstract;

namespace Utils.TriggerAction.Triggers.Physical.ColliderTrigger;

/// <summary>
/// A trigger fired by its object's trigger zone. It does not look at its own enabled flag: switching it off switches
/// the zone's collider off, which stops the zone calls at their source.
/// </summary>
public abstract class ColliderTriggerTrigger : PhysicalTrigger
{
    [NonSerialized] private Collider? _collider;

    /// <summary>The object's collider, found on first use and made a trigger zone then.</summary>
    protected Collider? Collider
    {
        get
        {
            if (_collider is null && GetComponent<Collider>() is { } found)
            {
                found.IsTrigger = true;
                _collider = found;
            }
            return _collider;
        }
    }

    public void Enable() => SetColliderEnabled(true);

    public void Disable() => SetColliderEnabled(false);

    private void SetColliderEnabled(bool value)
    {
        if (Collider is { } collider)
            collider.Enabled = value;
    }
}
