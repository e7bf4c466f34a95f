using System.Collections.Concurrent;
using System.Reflection;
using Brelt.Engine.Physics;

namespace Brelt.Engine;

/// <summary>
/// Which per-frame and physics calls a behaviour type overrides, found once per type so idle types cost nothing per
/// frame and a contact or trigger call goes only to the behaviours that hear it.
/// </summary>
internal sealed class BehaviourCallbacks
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> Cache = new();

    public bool Frame { get; private init; }
    public bool LateFrame { get; private init; }
    public bool PhysicsStep { get; private init; }

    /// <summary>One bit per physics call kind (1 &lt;&lt; kind) the type overrides.</summary>
    public int PhysicsCalls { get; private init; }

    public static BehaviourCallbacks For(Type type) => Cache.GetOrAdd(type, static t => new BehaviourCallbacks
    {
        Frame = Overrides(t, "OnFrame"),
        LateFrame = Overrides(t, "OnLateFrame"),
        PhysicsStep = Overrides(t, "OnPhysicsStep"),
        PhysicsCalls = PhysicsCallsOf(t),
    });

    public bool Hears(PhysicsEventKind kind) => (PhysicsCalls & (1 << (int)kind)) != 0;

    private static int PhysicsCallsOf(Type t)
    {
        Type[] collision = [typeof(Physics.Collision)], collider = [typeof(Physics.Collider)];
        var bits = 0;
        void Add(PhysicsEventKind kind, string method, Type[] parameters)
        {
            if (Overrides(t, method, parameters))
                bits |= 1 << (int)kind;
        }
        Add(PhysicsEventKind.ContactBegin, "OnContactBegin", collision);
        Add(PhysicsEventKind.ContactStay, "OnContactStay", collision);
        Add(PhysicsEventKind.ContactEnd, "OnContactEnd", collision);
        Add(PhysicsEventKind.TriggerBegin, "OnTriggerBegin", collider);
        Add(PhysicsEventKind.TriggerStay, "OnTriggerStay", collider);
        Add(PhysicsEventKind.TriggerEnd, "OnTriggerEnd", collider);
        return bits;
    }

    private static bool Overrides(Type type, string method, Type[]? parameters = null)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters ?? Type.EmptyTypes);
        return info is not null && info.DeclaringType != typeof(Behaviour);
    }
}
