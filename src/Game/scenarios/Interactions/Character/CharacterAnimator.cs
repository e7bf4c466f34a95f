using Brelt.Engine;
using Brelt.Engine.Animation;
using Brelt.Engine.Physics;
using Misc.Physic;

namespace _Brelt.Scripts.Interactions.Character;

/// <summary>The character's living and dead poses: rigs over its animation while alive; ragdoll and a free sword once dead.</summary>
public class CharacterAnimator : Behaviour
{
    private Rig[] _rigs = [];
    private Ragdoll? _ragdoll;
    private CapsuleCollider? _swordCollider;
    private Rigidbody? _swordRigidbody;

    /// <summary>Lets the rigs go, makes the body a ragdoll and drops the sword where it is.</summary>
    public void PlayDeath()
    {
        foreach (var rig in _rigs)
            if (Exists(rig))
                rig.Weight = 0f;
        if (Exists(_ragdoll))
            _ragdoll!.IsRagdollActive = true;
        if (Exists(_swordRigidbody))
        {
            _swordRigidbody!.UseGravity = true;
            _swordRigidbody.IsKinematic = false;
        }
        if (Exists(_swordCollider))
        {
            _swordCollider!.Enabled = true;
            // Freed from the hand but kept under the level's root, so the sword goes with the level when it is cleaned up.
            var sword = _swordCollider.Transform;
            var root = sword.Root;
            sword.SetParent(ReferenceEquals(root, sword) ? null : root, keepWorldPose: true);
        }
    }
}
