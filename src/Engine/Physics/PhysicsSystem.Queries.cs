using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brelt.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly List<IDynamicTreeProxy> _queryHits = new();
    private int _queryMask;
    private bool _queryTriggers;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length but zero) against
    /// the enabled colliders on the layers of <paramref name="mask"/>, up to <paramref name="maxDistance"/>
    /// (unlimited by default). Hits the nearest; a ray starting inside a collider hits it at the origin with a zero
    /// normal. Triggers are hit unless <paramref name="includeTriggers"/> is false. Bodies are where the last
    /// physics step left them, and new colliders where their transforms are. Allocates nothing.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, out RayHit hit, LayerMask mask, float maxDistance = float.PositiveInfinity, bool includeTriggers = true)
    {
        hit = default;
        var length = direction.Length();
        if (_disposed || !(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance >= 0f))
            return false;
        _registry.FlushFresh();
        var dir = direction / length;
        _queryMask = mask.Bits;
        _queryTriggers = includeTriggers;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = _world.DynamicTree.RayCast(JVector.UnsafeFrom(origin), JVector.UnsafeFrom(dir), _rayPre, null, out proxy, out normal, out lambda);
        else
            found = _world.DynamicTree.RayCast(JVector.UnsafeFrom(origin), JVector.UnsafeFrom(dir), maxDistance, _rayPre, null, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || !_registry.ShapeColliders.TryGetValue(shape.ShapeId, out var collider))
            return false;
        hit = new RayHit(origin + dir * lambda, normal.UnsafeAs<Vector3>(), lambda, collider);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && _registry.ShapeColliders.TryGetValue(shape.ShapeId, out var c) && Accepts(c);

    private bool Accepts(Collider c) =>
        (_queryMask & (1 << c.Body!.Owner.Layer)) != 0 && (_queryTriggers || !c.IsTrigger);

    /// <summary>
    /// Adds to <paramref name="results"/> every enabled collider on the layers of <paramref name="mask"/> that
    /// overlaps the axis-aligned box at <paramref name="center"/> with half-extents <paramref name="halfExtents"/>
    /// (half the box's size on each axis). Returns how many were added. Allocates nothing once the list has room.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results, LayerMask mask, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (_disposed)
            return 0;
        halfExtents = Vector3.Abs(halfExtents);
        _registry.FlushFresh();
        _queryMask = mask.Bits;
        _queryTriggers = includeTriggers;
        var box = new JBoundingBox(JVector.UnsafeFrom(center - halfExtents), JVector.UnsafeFrom(center + halfExtents));
        _queryHits.Clear();
        _world.DynamicTree.Query(_queryHits, box);
        var support = SupportPrimitives.CreateBox(JVector.UnsafeFrom(halfExtents));
        var identity = JQuaternion.Identity;
        var position = JVector.UnsafeFrom(center);
        var added = 0;
        for (var i = 0; i < _queryHits.Count; i++)
        {
            if (_queryHits[i] is not RigidBodyShape shape || !_registry.ShapeColliders.TryGetValue(shape.ShapeId, out var c) || !Accepts(c))
                continue;
            var body = shape.RigidBody;
            if (!NarrowPhase.Overlap(support, shape, identity, body.Orientation, position, body.Position))
                continue;
            results.Add(c);
            added++;
        }
        _queryHits.Clear();
        return added;
    }
}
