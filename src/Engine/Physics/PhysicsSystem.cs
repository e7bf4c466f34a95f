using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brelt.Engine.Physics;

/// <summary>
/// The physics world of a host. Each physics step of the frame loop (fixed step in scaled time, so time scale 0
/// stops it) runs, in order: transforms of kinematic and transform-moved bodies are taken into the world; the
/// world is stepped once, single-threaded, so the same input gives the same simulation; dynamic bodies write their
/// pose to their transforms; trigger overlaps are found by our own pass, which sweeps every shape that moved from its
/// pose at the start of the step to its pose at the end, so that a zone crossed within one step is entered and left,
/// in the order of crossing; then every contact and trigger call of the
/// step is delivered, after the simulation, so game code never runs inside it.
/// Install with <see cref="Install"/>; the first enabled collider or rigid body installs it on demand.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    private static PhysicsSystem? _cached;

    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _fresh = new();
    private readonly List<PhysicsBody> _writeOrder = new();
    private readonly Dictionary<SceneObject, PhysicsBody> _byObject = new();
    private readonly Dictionary<ulong, Collider> _shapeColliders = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<PhysicsJoint> _joints = new();
    private int _nextColliderId;
    private int _stepIndex;
    private bool _disposed;

    // Idle steps: set by anything that changes what a step would find besides motion (bodies, shapes, joints,
    // trigger flags, motion settings); layers and the collision matrix are watched by their stamps.
    private bool _changed = true;
    private int _seenLayerStamp = -1;
    private LayerCollisionMatrix? _seenMatrix;
    private int _seenMatrixVersion = -1;
    private int _skippedSteps;
    private readonly PhysicsTrace? _trace;
    private readonly PhysicsEventQueue _events;
    private readonly ContactTracker _contacts;
    private readonly TriggerTracker _triggers;

    /// <summary>When set, physics systems made on this thread take its idle setting and record their calls into it.</summary>
    [ThreadStatic]
    internal static PhysicsTrace? ThreadTrace;

    public PhysicsSystem()
    {
        // The regular solver's order of contacts and joints is not repeatable from one process to the next (a
        // ragdoll came out two ways), so a replay would not give the same poses; this order is fixed.
        _world = new World { SolveMode = SolveMode.Deterministic };
        _world.BroadPhaseFilter = new BroadFilter(this);
        _world.NarrowPhaseFilter = new NarrowFilter(this);
        _rayPre = RayPre;
        _trace = ThreadTrace;
        _events = new PhysicsEventQueue(_trace);
        _contacts = new ContactTracker(this, _shapeColliders, _events);
        _triggers = new TriggerTracker(this, _colliders, _bodies, _shapeColliders, _events);
        if (_trace is not null)
            SkipIdleSteps = _trace.SkipIdleSteps;
    }

    /// <summary>The physics system of the running host, or null when none is installed.</summary>
    public static PhysicsSystem? Current
    {
        get
        {
            var host = EngineHost.CurrentOrNull;
            if (host is null)
                return null;
            if (_cached is not null && ReferenceEquals(_cached.Host, host))
                return _cached;
            _cached = host.GetSystem<PhysicsSystem>();
            return _cached;
        }
    }

    /// <summary>Returns the host's physics system, adding one if it has none. Safe to call any number of times.</summary>
    public static PhysicsSystem Install(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (_cached is not null && ReferenceEquals(_cached.Host, host))
            return _cached;
        _cached = host.GetSystem<PhysicsSystem>() ?? host.AddSystem(TakePrepared() ?? new PhysicsSystem());
        return _cached;
    }

    private static Task<PhysicsSystem>? _prepared;

    /// <summary>
    /// Makes the next system <see cref="Install"/> installs on a thread of its own, so that the start goes on beside
    /// it (a physics world is costly to make the first time); Install waits for it if need be.
    /// </summary>
    public static void PrepareAhead()
    {
        // Made as it would be on this thread: with this thread's trace.
        var trace = ThreadTrace;
        Interlocked.CompareExchange(ref _prepared, Task.Factory.StartNew(() =>
        {
            ThreadTrace = trace;
            return new PhysicsSystem();
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default), null);
    }

    private static PhysicsSystem? TakePrepared()
    {
        if (Interlocked.Exchange(ref _prepared, null) is not { } prepared)
            return null;
        PhysicsSystem system;
        try
        {
            system = prepared.GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            // Made here instead, where its failure shows as it always did.
            Log.Exception(ex);
            return null;
        }
        if (ReferenceEquals(system._trace, ThreadTrace))
            return system;
        // Prepared for another thread's trace: one is made here for this one.
        system.OnShutdown();
        return null;
    }

    /// <summary>Gravity in units per second squared; default (0, -9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.UnsafeAs<Vector3>();
        set => _world.Gravity = JVector.UnsafeFrom(value);
    }

    /// <summary>Sub-steps per physics step (default 1). More make joint limits and stacks stiffer at a cost.</summary>
    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value;
    }

    /// <summary>Whether bodies at rest fall asleep and cost almost nothing until touched (default true).</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Which layers collide; read at every step.</summary>
    public LayerCollisionMatrix CollisionMatrix { get; set; } = new();

    /// <summary>Physics steps run so far.</summary>
    public int StepCount => _stepIndex;

    /// <summary>
    /// Whether a step in which nothing can move skips the world's step and the trigger sweeps (default true). Its
    /// calls are the same either way: every stay of the last step again.
    /// </summary>
    public bool SkipIdleSteps { get; set; } = true;

    /// <summary>Steps that found nothing awake or moved and so did not step the world.</summary>
    public int SkippedStepCount => _skippedSteps;

    /// <summary>Bodies in the world (one per scene object with enabled colliders or a rigid body).</summary>
    public int BodyCount => _bodies.Count;

    internal World World => _world;

    protected internal override void OnAttached()
    {
        foreach (var s in Host.Systems)
            if (s is PhysicsSystem other && !ReferenceEquals(other, this))
                throw new InvalidOperationException("The host already has a physics system; use PhysicsSystem.Install to get it.");
    }

    protected internal override void OnPhysicsStep(float fixedDelta) => Step(fixedDelta);

    /// <summary>Dynamic bodies own their transforms: a pose written over them later in the frame (animation) is put back.</summary>
    protected internal override void OnAfterLateFrame()
    {
        WriteBack(onlyOverwritten: true);
    }

    protected internal override void OnShutdown()
    {
        if (_disposed)
            return;
        _disposed = true;
        _world.Dispose();
        if (ReferenceEquals(_cached, this))
            _cached = null;
    }

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds. The frame loop calls this; tests and tools may too.</summary>
    public void Step(float dt)
    {
        if (_disposed || !(dt > 0f))
            return;
        _stepIndex++;
        var idle = IsIdle();
        _changed = false;
        if (idle)
        {
            _skippedSteps++;
            if (_trace is not null)
                _trace.SkippedSteps++;
            _triggers.Repeat(_stepIndex);
        }
        else
        {
            _triggers.Invalidate();
            FlushFresh();
            SyncFromTransforms(dt);
            BuildPendingJoints();
            _world.Step(dt, false);
            WriteBack(onlyOverwritten: false);
            _triggers.Update(_stepIndex);
        }
        _contacts.Update();
        _events.Deliver(_stepIndex);
    }

    /// <summary>Something other than motion changed what the next step finds: it runs in full.</summary>
    internal void MarkChanged() => _changed = true;

    /// <summary>
    /// Whether this step can change nothing: no body is awake in the world (a set velocity or impulse wakes its
    /// body), no transform was written since the last step, kinematic bodies stand still, and no body, shape,
    /// joint, trigger flag, layer or layer collision changed. The world's step would then move nothing and find
    /// the same contacts and overlaps as the last one.
    /// </summary>
    private bool IsIdle()
    {
        var matrix = CollisionMatrix;
        var layers = SceneObject.LayerStamp;
        var same = !_changed && _fresh.Count == 0 && layers == _seenLayerStamp &&
                   ReferenceEquals(matrix, _seenMatrix) && matrix.Version == _seenMatrixVersion;
        _seenLayerStamp = layers;
        _seenMatrix = matrix;
        _seenMatrixVersion = matrix.Version;
        if (!same || !SkipIdleSteps || _world.RigidBodies.Active.Length != 0)
            return false;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Transform.Version != b.SeenVersion)
                return false;
            // A kinematic body left with a speed by the last drive (or by game code) is still on its way.
            if (b.Kind == BodyKind.Kinematic && (b.Jitter.Velocity != JVector.Zero || b.Jitter.AngularVelocity != JVector.Zero))
                return false;
        }
        return true;
    }

    // --- registration ---

    internal void AddCollider(Collider collider)
    {
        if (_disposed)
            return;
        MarkChanged();
        var body = GetOrCreateBody(collider.SceneObject);
        collider.Body = body;
        collider.Id = ++_nextColliderId;
        collider.RegistryIndex = _colliders.Count;
        _colliders.Add(collider);
        body.Colliders.Add(collider);
        RebuildShapes(body);
    }

    internal void RemoveCollider(Collider collider)
    {
        var body = collider.Body;
        if (body is null)
            return;
        MarkChanged();
        EndPairsOf(collider);
        var index = collider.RegistryIndex;
        if (index >= 0)
        {
            var last = _colliders.Count - 1;
            _colliders[index] = _colliders[last];
            _colliders[index].RegistryIndex = index;
            _colliders.RemoveAt(last);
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

    internal void AddRigidbody(Rigidbody rigidbody)
    {
        if (_disposed)
            return;
        MarkChanged();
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

    internal void RemoveRigidbody(Rigidbody rigidbody)
    {
        var body = rigidbody.Body;
        if (body is null)
            return;
        MarkChanged();
        rigidbody.StorePendingVelocities(body.Jitter.Velocity.UnsafeAs<Vector3>(), body.Jitter.AngularVelocity.UnsafeAs<Vector3>());
        body.Rigidbody = null;
        rigidbody.Body = null;
        RemoveJointsOf(body);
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
        jitter.BeginCollide += _contacts.BeginCollide;
        jitter.EndCollide += _contacts.EndCollide;
        body.Index = _bodies.Count;
        _bodies.Add(body);
        _byObject.Add(owner, body);
        _fresh.Add(body);
        return body;
    }

    private void DestroyBody(PhysicsBody body)
    {
        foreach (var c in body.Colliders)
            EndPairsOf(c);
        RemoveJointsOf(body);
        UnmapShapes(body);
        body.Jitter.BeginCollide -= _contacts.BeginCollide;
        body.Jitter.EndCollide -= _contacts.EndCollide;
        // Removing a touching body raises no end of contact; EndPairsOf has already ended its pairs.
        _world.Remove(body.Jitter);
        var last = _bodies.Count - 1;
        _bodies[body.Index] = _bodies[last];
        _bodies[body.Index].Index = body.Index;
        _bodies.RemoveAt(last);
        body.Index = -1;
        _byObject.Remove(body.Owner);
        // A removed body stays in the fresh list until the next flush, which skips it.
    }

    private void UnmapShapes(PhysicsBody body)
    {
        foreach (var shape in body.Jitter.Shapes)
            _shapeColliders.Remove(shape.ShapeId);
    }

    /// <summary>Rebuilds the body's shapes from its colliders, places the centre of mass and reapplies the motion settings.</summary>
    internal void RebuildShapes(PhysicsBody body)
    {
        if (_disposed || body.Index < 0)
            return;
        MarkChanged();
        var jitter = body.Jitter;
        // The object's pose is kept while the body origin moves to the new centre of mass. A simulated body's
        // pose is the engine's; any other body is where its transform is.
        var simulated = body.Kind == BodyKind.Dynamic && !body.Fresh;
        var objectPos = simulated ? body.ObjectPosition : body.Transform.Position;
        var objectRot = simulated ? jitter.Orientation.UnsafeAs<Quaternion>() : body.Transform.Rotation;
        if (body.Kind == BodyKind.Static)
            body.SeenVersion = body.Transform.Version;
        _contacts.CarryPairsOf(body);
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
            RemoveJointsOf(body);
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
            _shapeColliders[placed.ShapeId] = body.Colliders[i];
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
    internal static RigidBodyShape CopyShape(Collider collider)
    {
        var body = collider.Body ?? throw new InvalidOperationException($"The collider of '{collider.Name}' is not in the world.");
        var shape = collider.CreateShape(body.BuiltScale, out var offset, out var rotation);
        return Place(shape, offset - body.ComOffset, rotation);
    }

    /// <summary>The bodies in the world, for tools that copy it.</summary>
    internal IReadOnlyList<PhysicsBody> Bodies => _bodies;

    /// <summary>The joints of the world, for tools that copy it.</summary>
    internal IReadOnlyList<PhysicsJoint> Joints => _joints;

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
    internal void ApplyMotion(PhysicsBody body)
    {
        if (_disposed || body.Index < 0)
            return;
        MarkChanged();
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
    internal void Teleport(PhysicsBody body, bool keepVelocity = false)
    {
        if (body.Index < 0)
            return;
        MarkChanged();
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
    private void FlushFresh()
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

    private void SyncFromTransforms(float dt)
    {
        var inv = 1f / dt;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var version = b.Transform.Version;
            var changed = version != b.SeenVersion;
            if (changed && b.Transform.LossyScale != b.BuiltScale)
                RebuildShapes(b);
            // Where the step starts from: the trigger pass sweeps each moved shape from here to where it ends.
            b.StartPosition = b.Jitter.Position;
            b.StartOrientation = b.Jitter.Orientation;
            b.StartStep = _stepIndex;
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
    private void WriteBack(bool onlyOverwritten)
    {
        // Parents before children, so a child's world pose is not shifted by its parent's later write.
        _writeOrder.Clear();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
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

    internal PhysicsBody? BodyOf(SceneObject owner) => _byObject.GetValueOrDefault(owner);

    internal Collider? ColliderOf(RigidBodyShape shape) => _shapeColliders.GetValueOrDefault(shape.ShapeId);
}
