/*
 * Keeps the physics world's constraints matched to the registered joints, and records which body
 * pairs must not collide because a joint links them. AddJoint only lists a joint;
 * BuildPendingJoints makes its constraints once the bodies it needs exist. Unbuild undoes that but
 * leaves the joint listed, so a later build pass can make it again. MayCollide reads the resulting
 * pair set.
 */
using System.Numerics;

namespace Brelt.Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Counts the built joints behind each ignored pair; a key is in _ignoredBodyPairs only while
    /// its count is at least 1.
    /// </summary>
    private readonly Dictionary<long, int> _ignoredPairCounts = new();
    private readonly HashSet<long> _ignoredBodyPairs = new();

    internal void AddJoint(PhysicsJoint joint)
    {
        if (_disposed)
            return;
        joint.System = this;
        _joints.Add(joint);
        MarkChanged();
    }

    internal void RemoveJoint(PhysicsJoint joint)
    {
        Unbuild(joint);
        _joints.Remove(joint);
        MarkChanged();
        joint.System = null;
    }

    /// <summary>Drops the joint's constraints; it is made again at the next step.</summary>
    internal void ResetJoint(PhysicsJoint joint) => Unbuild(joint);

    /// <summary>
    /// The joints stay in _joints with Built false, so BuildPendingJoints picks them up again.
    /// </summary>
    internal void RemoveJointsOf(PhysicsBody body)
    {
        foreach (var j in _joints)
            if (ReferenceEquals(j.BodyA, body) || ReferenceEquals(j.BodyB, body))
                Unbuild(j);
    }

    private void BuildPendingJoints()
    {
        for (var i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.Built)
                continue;
            var a = _registry.BodyOf(joint.SceneObject);
            if (a?.Rigidbody is null)
                continue;
            PhysicsBody? b = null;
            var connected = joint.ConnectedBody;
            if (connected is not null)
            {
                if (!EngineObject.Exists(connected) || connected.Body is null)
                    continue;
                b = connected.Body;
                if (ReferenceEquals(a, b))
                    continue;
            }
            try
            {
                joint.Build(_world, joint.Constraints, a.Jitter, b?.Jitter ?? _world.NullBody, joint.WorldAnchor, joint.WorldAxis);
            }
            catch (Exception ex)
            {
                // Build can throw after adding some constraints, so those already listed are taken
                // out of the world.
                foreach (var c in joint.Constraints)
                    _world.Remove(c);
                joint.Constraints.Clear();
                Log.Exception(ex, joint);
                joint.Enabled = false;
                continue;
            }
            joint.BodyA = a;
            joint.BodyB = b;
            joint.Built = true;
            if (b is not null && !joint.EnableCollision)
            {
                var key = BodyPairKey(a, b);
                // Kept on the joint so that Unbuild releases this same pair even if
                // EnableCollision changes meanwhile.
                joint.IgnoredPair = key;
                _ignoredPairCounts[key] = _ignoredPairCounts.GetValueOrDefault(key) + 1;
                _ignoredBodyPairs.Add(key);
            }
        }
    }

    private void Unbuild(PhysicsJoint joint)
    {
        MarkChanged();
        if (!joint.Built)
            return;
        if (!_disposed)
            foreach (var c in joint.Constraints)
                _world.Remove(c);
        joint.Constraints.Clear();
        // With two joints on one pair the count is 2: the first unbuild leaves 1 and the pair
        // stays ignored, the second drops the key.
        if (joint.IgnoredPair != 0 && _ignoredPairCounts.TryGetValue(joint.IgnoredPair, out var n))
        {
            if (n <= 1)
            {
                _ignoredPairCounts.Remove(joint.IgnoredPair);
                _ignoredBodyPairs.Remove(joint.IgnoredPair);
            }
            else
            {
                _ignoredPairCounts[joint.IgnoredPair] = n - 1;
            }
        }
        joint.IgnoredPair = 0;
        joint.BodyA = null;
        joint.BodyB = null;
        joint.Built = false;
    }
}
