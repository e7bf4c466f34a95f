using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Engine.Physics;

namespace _Brelt.Scripts.Interactions.Blobkin;

/// <summary>The enemy's trigger: the first collider that enters it kills the enemy, once.</summary>
public class DeathTrigger : Behaviour
{
    private bool _isEnable = true;

    /// <summary>Called once, with the world position of the collider that entered.</summary>
    public CallbackList<Vector3> OnDead { get; private set; } = new();

    public bool IsEnable => _isEnable;

    protected override void OnTriggerBegin(Collider other)
    {
        if (!_isEnable)
            return;
        _isEnable = false;
        OnDead.Invoke(other.Transform.Position);
    }
}
