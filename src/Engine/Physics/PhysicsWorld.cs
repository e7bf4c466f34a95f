using System.Numerics;

namespace Brelt.Engine.Physics;

/// <summary>
/// Static access to the running host's physics: queries and settings. Without an installed
/// <see cref="PhysicsSystem"/> there is nothing to hit, so queries find nothing.
/// </summary>
public static class PhysicsWorld
{
    /// <summary>See <see cref="PhysicsSystem.RayCast"/>. Unlimited length unless <paramref name="maxDistance"/> is given.</summary>
    public static bool RayCast(Vector3 origin, Vector3 direction, out RayHit hit, LayerMask mask, float maxDistance = float.PositiveInfinity, bool includeTriggers = true)
    {
        if (PhysicsSystem.Current is { } system)
            return system.RayCast(origin, direction, out hit, mask, maxDistance, includeTriggers);
        hit = default;
        return false;
    }

    /// <summary>See <see cref="PhysicsSystem.OverlapBox"/>: half-extents, axis-aligned, results added to the caller's list.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results, LayerMask mask, bool includeTriggers = true) =>
        PhysicsSystem.Current?.OverlapBox(center, halfExtents, results, mask, includeTriggers) ?? 0;

    /// <summary>Gravity of the running host's world (installs the physics system when setting).</summary>
    public static Vector3 Gravity
    {
        get => PhysicsSystem.Current?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        set => PhysicsSystem.Install(EngineHost.Current).Gravity = value;
    }

    /// <summary>The layer collision matrix of the running host's world (installs the physics system).</summary>
    public static LayerCollisionMatrix CollisionMatrix => PhysicsSystem.Install(EngineHost.Current).CollisionMatrix;
}
