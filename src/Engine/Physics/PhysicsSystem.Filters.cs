using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brelt.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private sealed class BroadFilter(PhysicsSystem system) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb)
                return true;
            if (sa.RigidBody?.Tag is not PhysicsBody a || sb.RigidBody?.Tag is not PhysicsBody b)
                return true;
            if (ReferenceEquals(a, b))
                return false;
            return system.MayCollide(a, b);
        }
    }

    /// <summary>Pairs with a trigger get no contact and no response; our own overlap pass reports them.</summary>
    private sealed class NarrowFilter(PhysicsSystem system) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var a = shapeA.RigidBody?.Tag as PhysicsBody;
            var b = shapeB.RigidBody?.Tag as PhysicsBody;
            if (a is { TriggerCount: > 0 } && system._registry.ShapeColliders.TryGetValue(shapeA.ShapeId, out var ca) && ca.IsTrigger)
                return false;
            if (b is { TriggerCount: > 0 } && system._registry.ShapeColliders.TryGetValue(shapeB.ShapeId, out var cb) && cb.IsTrigger)
                return false;
            return true;
        }
    }

    /// <summary>Whether two bodies' layers meet and no joint between them has switched their collision off.</summary>
    internal bool MayCollide(PhysicsBody a, PhysicsBody b)
    {
        if (!CollisionMatrix.CanCollideUnchecked(a.Owner.Layer, b.Owner.Layer))
            return false;
        return _ignoredBodyPairs.Count == 0 || !_ignoredBodyPairs.Contains(BodyPairKey(a, b));
    }

    /// <summary>Trigger pairs swept along their paths so far (the pairs not decided by the two ends of their step).</summary>
    internal int SweepCount => _triggers.SweepCount;

    /// <summary>Ends every pair of a collider that leaves the world; the other side hears of it at the next delivery.</summary>
    internal void EndPairsOf(Collider collider)
    {
        _triggers.EndPairsOf(collider);
        _contacts.EndPairsOf(collider);
    }

    internal static long PairKey(int low, int high) => ((long)low << 32) | (uint)high;

    private static long BodyPairKey(PhysicsBody a, PhysicsBody b)
    {
        var ia = (long)a.Jitter.RigidBodyId;
        var ib = (long)b.Jitter.RigidBodyId;
        return ia < ib ? (ia << 32) | (uint)ib : (ib << 32) | (uint)ia;
    }
}
