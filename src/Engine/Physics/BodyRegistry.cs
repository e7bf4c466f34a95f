using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brelt.Engine.Physics;

/// <summary>
/// The bodies of a physics world: one engine body per scene object with enabled colliders or a rigid body, built
/// from its colliders' shapes, the maps from objects and shapes back to them, and the poses carried between the
/// transforms and the world around each step. The system decides when each of these runs; this type knows how.
/// </summary>
internal sealed class BodyRegistry
{
    /// <summary>The bodies in the world, in no meaningful order (a removed body's place takes the last one).</summary>
    public readonly List<PhysicsBody> All = new();

    /// <summary>Every collider in the world; each knows its place here.</summary>
    public readonly List<Collider> Colliders = new();

    /// <summary>The collider of each shape in the world, by the engine's shape id.</summary>
    public readonly Dictionary<ulong, Collider> ShapeColliders = new();

    private readonly PhysicsSystem _system;
    private readonly World _world;
    private readonly List<PhysicsBody> _fresh = new();
    private readonly List<PhysicsBody> _writeOrder = new();
    private readonly Dictionary<SceneObject, PhysicsBody> _byObject = new();
    private int _nextColliderId;

    public BodyRegistry(PhysicsSystem system, World world)
    {
        _system = system;
        _world = world;
    }

    public PhysicsSystem System => _system;

    /// <summary>Bodies made since the last step that the next one places first.</summary>
    public bool HasFresh => _fresh.Count != 0;

    /// <summary>
    /// Whether every body is where the last step left it: no transform written since, and no kinematic body left
    /// with a speed by its last drive (or by game code), which would still be on its way.
    /// </summary>
    public bool AtRest()
    {
        for (var i = 0; i < All.Count; i++)
        {
            var b = All[i];
            if (b.Transform.Version != b.SeenVersion)
                return false;
            if (b.Kind == BodyKind.Kinematic && (b.Jitter.Velocity != JVector.Zero || b.Jitter.AngularVelocity != JVector.Zero))
                return false;
        }
        return true;
    }

    public void Add(Collider collider)
    {
        if (_system.IsDisposed)
            return;
        _system.MarkChanged();
        var body = GetOrCreateBody(collider.SceneObject);
        collider.Body = body;
        collider.Id = ++_nextColliderId;
        collider.RegistryIndex = Colliders.Count;
        Colliders.Add(collider);
        body.Colliders.Add(collider);
        RebuildShapes(body);
    }

    public void Remove(Collider collider)
    {
        var body = collider.Body;
        if (body is null)
            return;
        _system.MarkChanged();
        _system.EndPairsOf(collider);
        var index = collider.RegistryIndex;
        if (index >= 0)
        {
            var last = Colliders.Count - 1;
            Colliders[index] = Colliders[last];
            Colliders[index].RegistryIndex = index;
            Colliders.RemoveAt(last);
        }
        collider.RegistryIndex = -1;
        body.Colliders.Remove(collider);
        collider.Body = null;
        if (body.IsEmpty)
            DestroyBody(body);
        else
            RebuildShapes(body);
        collider.Shape = null;
    }

    public void Add(Rigidbody rigidbody)
    {
        if (_system.IsDisposed)
            return;
        _system.MarkChanged();
        var body = GetOrCreateBody(rigidbody.SceneObject);
        body.Rigidbody = rigidbody;
        rigidbody.Body = body;
        RebuildShapes(body);
        rigidbody.TakePendingVelocities(out var v, out var w);
        if (body.Kind == BodyKind.Dynamic)
        {
            body.Jitter.Velocity = JVector.UnsafeFrom(v);
            body.Jitter.AngularVelocity = JVector.UnsafeFrom(w);
        }
    }

    public void Remove(Rigidbody rigidbody)
    {
        var body = rigidbody.Body;
        if (body is null)
            return;
        _system.MarkChanged();
        rigidbody.StorePendingVelocities(body.Jitter.Velocity.UnsafeAs<Vector3>(), body.Jitter.AngularVelocity.UnsafeAs<Vector3>());
        body.Rigidbody = null;
        rigidbody.Body = null;
        _system.RemoveJointsOf(body);
        if (body.IsEmpty)
            DestroyBody(body);
        else
            RebuildShapes(body);
    }

    private PhysicsBody GetOrCreateBody(SceneObject owner)
    {
        if (_byObject.TryGetValue(owner, out var existing))
            return existing;
        var jitter = _world.CreateRigidBody();
        var body = new PhysicsBody(this, owner, jitter);
        jitter.Tag = body;
        jitter.BeginCollide += _system.Contacts.BeginCollide;
        jitter.EndCollide += _system.Contacts.EndCollide;
        body.Index = All.Count;
        All.Add(body);
        _byObject.Add(owner, body);
        _fresh.Add(body);
        return body;
    }

    private void DestroyBody(PhysicsBody body)
    {
        foreach (var c in body.Colliders)
            _system.EndPairsOf(c);
        _system.RemoveJointsOf(body);
        UnmapShapes(body);
        body.Jitter.BeginCollide -= _system.Contacts.BeginCollide;
        body.Jitter.EndCollide -= _system.Contacts.EndCollide;
        // Removing a touching body raises no end of contact; EndPairsOf has already ended its pairs.
        _world.Remove(body.Jitter);
        var last = All.Count - 1;
        All[body.Index] = All[last];
        All[body.Index].Index = body.Index;
        All.RemoveAt(last);
        body.Index = -1;
        _byObject.Remove(body.Owner);
        // A removed body stays in the fresh list until the next flush, which skips it.
    }

    private void UnmapShapes(PhysicsBody body)
    {
        foreach (var shape in body.Jitter.Shapes)
            ShapeColliders.Remove(shape.ShapeId);
    }

    /// <summary>Rebuilds the body's shapes from its colliders, places the centre of mass and reapplies the motion settings.</summary>
    public void RebuildShapes(PhysicsBody body)
    {
        if (_system.IsDisposed || body.Index < 0)
            return;
        _system.MarkChanged();
        var jitter = body.Jitter;
        // The object's pose is kept while the body origin moves to the new centre of mass. A simulated body's
        // pose is the engine's; any other body is where its transform is.
        var simulated = body.Kind == BodyKind.Dynamic && !body.Fresh;
        var objectPos = simulated ? body.ObjectPosition : body.Transform.Position;
        var objectRot = simulated ? jitter.Orientation.UnsafeAs<Quaternion>() : body.Transform.Rotation;
        if (body.Kind == BodyKind.Static)
            body.SeenVersion = body.Transform.Version;
        _system.Contacts.CarryPairsOf(body);
        UnmapShapes(body);
        if (jitter.Shapes.Count > 0)
            jitter.ClearShapes(MassInertiaUpdateMode.Preserve);

        var scale = body.Transform.LossyScale;
        body.BuiltScale = scale;
        var count = 0;
        var massSum = 0f;
        var weighted = Vector3.Zero;
        var plain = Vector3.Zero;
        Span<Vector3> offsets = body.Colliders.Count <= 16 ? stackalloc Vector3[body.Colliders.Count] : new Vector3[body.Colliders.Count];
        Span<Quaternion> rotations = body.Colliders.Count <= 16 ? stackalloc Quaternion[body.Colliders.Count] : new Quaternion[body.Colliders.Count];
        var shapes = new RigidBodyShape?[body.Colliders.Count];
        for (var i = 0; i < body.Colliders.Count; i++)
        {
            var c = body.Colliders[i];
            c.Shape = null;
            if (!c.HasGeometry)
                continue;
            var shape = c.CreateShape(scale, out var offset, out var rotation);
            if (!FitsWorld(c, shape, offset))
                continue;
            shape.CalculateMassInertia(out _, out var com, out var mass);
            var centre = offset + Vector3.Transform(com.UnsafeAs<Vector3>(), rotation);
            if (mass > 0f && float.IsFinite(mass))
            {
                massSum += mass;
                weighted += centre * mass;
            }
            plain += centre;
            shapes[i] = shape;
            offsets[i] = offset;
            rotations[i] = rotation;
            count++;
        }
        var comOffset = count == 0 ? Vector3.Zero : massSum > 0f ? weighted / massSum : plain / count;
        // Joint anchors are held relative to the body origin; a moved centre of mass needs them made again.
        if (comOffset != body.ComOffset)
            _system.RemoveJointsOf(body);
        body.ComOffset = comOffset;
        for (var i = 0; i < shapes.Length; i++)
        {
            var shape = shapes[i];
            if (shape is null)
                continue;
            var placed = Place(shape, offsets[i] - comOffset, rotations[i]);
            jitter.AddShape(placed, MassInertiaUpdateMode.Preserve);
            body.Colliders[i].Shape = placed;
            SweptPath.MeasureShape(body.Colliders[i], placed);
            ShapeColliders[placed.ShapeId] = body.Colliders[i];
        }
        body.ShapeCount = count;
        body.RecountTriggers();
        jitter.Position = JVector.UnsafeFrom(objectPos + Vector3.Transform(comOffset, objectRot));
        jitter.Orientation = JQuaternion.UnsafeFrom(objectRot);
        ApplyMotion(body);
    }

    /// <summary>A collider's shape placed about the body origin (its centre of mass).</summary>
    private static RigidBodyShape Place(RigidBodyShape shape, Vector3 translation, Quaternion rotation) =>
        translation.LengthSquared() < 1e-12f && rotation.IsIdentity
            ? shape
            : new TransformedShape(shape, JVector.UnsafeFrom(translation), JMatrix.CreateFromQuaternion(JQuaternion.UnsafeFrom(rotation)));

    /// <summary>A new shape like the one the collider has in the world, for a copy of the world (benchmarks).</summary>
    public static RigidBodyShape CopyShape(Collider collider)
    {
        var body = collider.Body ?? throw new InvalidOperationException($"The collider of '{collider.Name}' is not in the world.");
        var shape = collider.CreateShape(body.BuiltScale, out var offset, out var rotation);
        return Place(shape, offset - body.ComOffset, rotation);
    }

    /// <summary>
    /// Whether a built shape is one the engine can hold: its bounds about the object are finite and within the
    /// transform limit. The engine throws from inside its step on a larger one (a collider's size times an absurd
    /// scale); such a collider stays out of the world, with one error, until its size or scale fits again.
    /// </summary>
    private static bool FitsWorld(Collider collider, RigidBodyShape shape, Vector3 offset)
    {
        shape.CalculateBoundingBox(JQuaternion.Identity, JVector.UnsafeFrom(offset), out var box);
        if (Transform.IsWithinLimit(box.Min.UnsafeAs<Vector3>()) && Transform.IsWithinLimit(box.Max.UnsafeAs<Vector3>()))
        {
            collider.ShapeRefused = false;
            return true;
        }
        if (!collider.ShapeRefused)
        {
            collider.ShapeRefused = true;
            Log.Error($"The {collider.GetType().Name} of '{collider.Name}' is left out of physics: its shape reaches {box.Min.UnsafeAs<Vector3>()} to {box.Max.UnsafeAs<Vector3>()} " +
                      $"(size and centre times the object's scale {collider.Transform.LossyScale}), beyond ±{Transform.MaxCoordinate:0,0} units.", collider);
        }
        return false;
    }

    /// <summary>Applies the rigid body's settings (or static/transform-following motion) to the engine body.</summary>
    public void ApplyMotion(PhysicsBody body)
    {
        if (_system.IsDisposed || body.Index < 0)
            return;
        _system.MarkChanged();
        var jitter = body.Jitter;
        var rb = body.Rigidbody;
        var previous = body.Kind;
        var kind = rb is not null
            ? rb.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic
            : body.MovedByTransform ? BodyKind.Kinematic : BodyKind.Static;
        body.Kind = kind;

        if (kind == BodyKind.Static)
        {
            if (jitter.MotionType != MotionType.Static)
            {
                jitter.Velocity = JVector.Zero;
                jitter.AngularVelocity = JVector.Zero;
                jitter.MotionType = MotionType.Static;
            }
            return;
        }

        if (kind == BodyKind.Dynamic)
        {
            var mass = rb!.Mass;
            if (body.ShapeCount > 0 && HasVolume(jitter))
                jitter.SetMassInertia(mass);
            else
                jitter.SetMassInertia(JSymmetricMatrix.Identity * (0.1f * mass), mass);
            jitter.MotionType = MotionType.Dynamic;
            jitter.AffectedByGravity = rb.UseGravity;
            if (previous == BodyKind.Kinematic && !body.Fresh)
                Teleport(body, keepVelocity: true);
        }
        else
        {
            jitter.MotionType = MotionType.Kinematic;
            jitter.AffectedByGravity = false;
        }
        if (rb is not null)
        {
            jitter.Friction = rb.Friction;
            jitter.Restitution = rb.Restitution;
        }
        jitter.SetActivationState(true);
    }

    private static bool HasVolume(RigidBody jitter)
    {
        var total = 0f;
        foreach (var s in jitter.Shapes)
        {
            s.CalculateMassInertia(out _, out _, out var m);
            if (float.IsFinite(m))
                total += m;
        }
        return total > 1e-9f;
    }

    /// <summary>Puts the body at its transform's pose at once (no motion in between).</summary>
    public void Teleport(PhysicsBody body, bool keepVelocity = false)
    {
        if (body.Index < 0)
            return;
        _system.MarkChanged();
        if (body.Transform.LossyScale != body.BuiltScale)
        {
            body.Fresh = true; // rebuild from the transform's pose
            RebuildShapes(body);
            body.Fresh = false;
        }
        body.TargetPose(out var pos, out var ori);
        var jitter = body.Jitter;
        jitter.Position = pos;
        jitter.Orientation = ori;
        if (!keepVelocity && jitter.MotionType != MotionType.Static)
        {
            jitter.Velocity = JVector.Zero;
            jitter.AngularVelocity = JVector.Zero;
        }
        if (jitter.MotionType != MotionType.Static)
            jitter.SetActivationState(true);
        body.SeenVersion = body.Transform.Version;
    }

    /// <summary>Places bodies created since the last step where their transforms are now.</summary>
    public void FlushFresh()
    {
        for (var i = 0; i < _fresh.Count; i++)
        {
            var b = _fresh[i];
            if (b.Index < 0)
                continue;
            b.Fresh = false;
            // A speed or impulse given since creation is the body's start; only the pose is placed.
            Teleport(b, keepVelocity: true);
        }
        _fresh.Clear();
    }

    public void SyncFromTransforms(float dt, int stepIndex)
    {
        var inv = 1f / dt;
        for (var i = 0; i < All.Count; i++)
        {
            var b = All[i];
            var version = b.Transform.Version;
            var changed = version != b.SeenVersion;
            if (changed && b.Transform.LossyScale != b.BuiltScale)
                RebuildShapes(b);
            // Where the step starts from: the trigger pass sweeps each moved shape from here to where it ends.
            b.StartPosition = b.Jitter.Position;
            b.StartOrientation = b.Jitter.Orientation;
            b.StartStep = stepIndex;
            switch (b.Kind)
            {
                case BodyKind.Static:
                    if (!changed)
                        continue;
                    b.MovedByTransform = true;
                    ApplyMotion(b);
                    DriveKinematic(b, inv);
                    break;
                case BodyKind.Kinematic:
                    DriveKinematic(b, inv);
                    break;
                case BodyKind.Dynamic:
                    // Transform writes to a dynamic body are not taken: it drives its transform. The write stays
                    // unseen so WriteBack puts the pose back, also when the body sleeps through the step.
                    continue;
            }
            b.SeenVersion = version;
        }
    }

    /// <summary>Sets the velocities that carry a kinematic body onto its transform's pose within one step.</summary>
    private static void DriveKinematic(PhysicsBody b, float invDt)
    {
        var jitter = b.Jitter;
        b.TargetPose(out var target, out var targetOri);
        var delta = (target - jitter.Position).UnsafeAs<Vector3>();
        var q = targetOri.UnsafeAs<Quaternion>() * Quaternion.Conjugate(jitter.Orientation.UnsafeAs<Quaternion>());
        if (q.W < 0f)
            q = -q;
        var sinHalf = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z);
        var angular = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            var angle = 2f * MathF.Atan2(sinHalf, q.W);
            angular = new Vector3(q.X, q.Y, q.Z) / sinHalf * (angle * invDt);
        }
        var velocity = delta.LengthSquared() > 1e-14f ? delta * invDt : Vector3.Zero;
        jitter.Velocity = JVector.UnsafeFrom(velocity);
        jitter.AngularVelocity = JVector.UnsafeFrom(angular);
        if ((velocity != Vector3.Zero || angular != Vector3.Zero) && !jitter.IsActive)
            jitter.SetActivationState(true);
    }

    /// <summary>Writes dynamic poses to their transforms: those the step moved, or only those written over since.</summary>
    public void WriteBack(bool onlyOverwritten)
    {
        // Parents before children, so a child's world pose is not shifted by its parent's later write.
        _writeOrder.Clear();
        for (var i = 0; i < All.Count; i++)
        {
            var b = All[i];
            if (b.Kind != BodyKind.Dynamic || b.Fresh)
                continue;
            var overwritten = b.Transform.Version != b.SeenVersion;
            if (!overwritten && (onlyOverwritten || !b.Jitter.IsActive))
                continue;
            b.Depth = b.ComputeDepth();
            var j = _writeOrder.Count;
            _writeOrder.Add(b);
            while (j > 0 && _writeOrder[j - 1].Depth > b.Depth)
            {
                _writeOrder[j] = _writeOrder[j - 1];
                j--;
            }
            _writeOrder[j] = b;
        }
        for (var i = 0; i < _writeOrder.Count; i++)
            WritePose(_writeOrder[i]);
        _writeOrder.Clear();
    }

    private static void WritePose(PhysicsBody b)
    {
        var rot = b.Jitter.Orientation.UnsafeAs<Quaternion>();
        var pos = b.Jitter.Position.UnsafeAs<Vector3>() - Vector3.Transform(b.ComOffset, rot);
        b.Transform.SetPositionAndRotation(pos, rot);
        b.SeenVersion = b.Transform.Version;
    }

    public PhysicsBody? BodyOf(SceneObject owner) => _byObject.GetValueOrDefault(owner);
}
