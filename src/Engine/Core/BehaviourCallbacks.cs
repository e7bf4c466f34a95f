/*
 * Holds three flags per behaviour type, worked out by reflection on the first request;
 * CallRegistry.Register reads them to choose which call lists a behaviour joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Brelt.Engine;

/// <summary>Which per-frame calls a behaviour type overrides, found once per type so idle types cost nothing per frame.</summary>
internal sealed class BehaviourCallbacks
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> Cache = new();

    public bool Frame { get; private init; }
    public bool LateFrame { get; private init; }
    public bool PhysicsStep { get; private init; }

    public static BehaviourCallbacks For(Type type) => Cache.GetOrAdd(type, static t => new BehaviourCallbacks
    {
        Frame = Overrides(t, "OnFrame"),
        LateFrame = Overrides(t, "OnLateFrame"),
        PhysicsStep = Overrides(t, "OnPhysicsStep"),
    });

    private static bool Overrides(Type type, string method)
    {
        // Finds the most derived parameterless match, so an override inherited from a middle class
        // counts too. A name matching no method gives false, not an error.
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return info is not null && info.DeclaringType != typeof(Behaviour);
    }
}
