using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Engine.Physics;

namespace Misc.Physic;

/// <summary>
/// Switches a jointed body between animated and physical. Animated, its rigid bodies are kinematic and follow the
/// animated pose, and its colliders are off; physical, the bodies fall under the joints that hold them together and
/// the colliders meet the world. The body's total mass is shared evenly among its rigid bodies either way.
/// </summary>
public class Ragdoll : Behaviour
{
    private float _mass = 10f;
    private Rigidbody[] _rbs = [];
    private Collider[] _colliders = [];
    private Notification? _onEnableRagdoll;
    private Notification? _onDisableRagdoll;
    private Rigidbody? _centerBody;

    /// <summary>The body that stands for the whole ragdoll (its hips or torso), as set in the level data.</summary>
    public Rigidbody? CenterBody => _centerBody;

    /// <summary>True makes the body physical, false makes it animated; raises the matching notification either way.</summary>
    public bool IsRagdollActive
    {
        set
        {
            var share = ShareOfMass();
            foreach (var rb in _rbs)
            {
                if (!Exists(rb))
                    continue;
                rb.IsKinematic = !value;
                if (share > 0f)
                    rb.Mass = share;
            }
            foreach (var collider in _colliders)
                if (Exists(collider))
                    collider.Enabled = value;
            if (value)
                _onEnableRagdoll?.Raise();
            else
                _onDisableRagdoll?.Raise();
        }
    }

    protected override void OnCreate() => IsRagdollActive = false;

    /// <summary>The mass of each rigid body, or 0 when there are none or the total is no usable mass (reported).</summary>
    private float ShareOfMass()
    {
        if (_rbs.Length == 0)
            return 0f;
        if (!(_mass > 0f) || float.IsInfinity(_mass))
        {
            Log.Error($"The ragdoll on '{Name}' has a _mass of {_mass}; it must be a positive number. The masses of its bodies stay as they are.", this);
            return 0f;
        }
        return _mass / _rbs.Length;
    }
}
