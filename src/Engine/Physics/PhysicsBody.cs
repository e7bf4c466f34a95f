using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brelt.Engine.Physics;

/// <summary>
/// The simulation side of one scene object: one engine body holding the shapes of the object's enabled
/// colliders, and the object's rigid body settings if it has one. The body origin sits at the shapes'
/// centre of mass, <see cref="ComOffset"/> from the object's origin in the object's rotated frame.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(BodyRegistry registry, SceneObject owner, RigidBody jitter)
    {
        Registry = registry;
        Owner = owner;
        Transform = owner.Transform;
        Jitter = jitter;
    }

    public BodyRegistry Registry { get; }

    public PhysicsSystem System => Registry.System;

    public SceneObject Owner { get; }

    public Transform Transform { get; }

    public RigidBody Jitter { get; }

    public readonly List<Collider> Colliders = new(2);

    /// <summary>The solid pairs this body is in, so removing or rebuilding it never walks every pair of the world.</summary>
    public readonly List<SolidPair> SolidPairs = new(8);

    public Rigidbody? Rigidbody;

    public Vector3 ComOffset;

    public Vector3 BuiltScale = Vector3.One;

    /// <summary>The transform version after our last read or write; a different one means game code moved it.</summary>
    public int SeenVersion = int.MinValue;

    /// <summary>Not stepped yet: the first sync places it where its transform is, without motion.</summary>
    public bool Fresh = true;

    /// <summary>Plain colliders whose transform was written after placement; they follow it from then on.</summary>
    public bool MovedByTransform;

    public int TriggerCount;

    public int ShapeCount;

    public int Index = -1;

    public int Depth;

    public BodyKind Kind;

    /// <summary>The engine pose when the current physics step began (set for every body before the world steps).</summary>
    public JVector StartPosition;

    public JQuaternion StartOrientation;

    /// <summary>The step whose start pose <see cref="StartPosition"/> holds.</summary>
    public int StartStep = -1;

    /// <summary>Whether the body's pose changed over the last step; measured only while trigger colliders exist.</summary>
    public bool Moved;

    /// <summary>Move of the body origin over the last step.</summary>
    public Vector3 StepDisplacement;

    /// <summary>Turn over the last step as a world-space axis times angle (radians).</summary>
    public Vector3 StepRotation;

    public bool IsEmpty => Colliders.Count == 0 && Rigidbody is null;

    /// <summary>The object's world position from the body's pose.</summary>
    public Vector3 ObjectPosition
    {
        get
        {
            var rot = Jitter.Orientation.UnsafeAs<Quaternion>();
            return Jitter.Position.UnsafeAs<Vector3>() - Vector3.Transform(ComOffset, rot);
        }
    }

    public void RecountTriggers()
    {
        var n = 0;
        foreach (var c in Colliders)
            if (c.IsTrigger)
                n++;
        TriggerCount = n;
    }

    /// <summary>Where the body origin must be for the transform's current pose.</summary>
    public void TargetPose(out JVector position, out JQuaternion orientation)
    {
        var rot = Transform.Rotation;
        var pos = Transform.Position + Vector3.Transform(ComOffset, rot);
        position = JVector.UnsafeFrom(pos);
        orientation = JQuaternion.UnsafeFrom(rot);
    }

    public int ComputeDepth()
    {
        var d = 0;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
            d++;
        return d;
    }
}
