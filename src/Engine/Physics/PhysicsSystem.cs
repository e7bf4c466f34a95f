using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Jitter2;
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
/// Install with <see cref="Install"/>; the first enabled collider or rigid body installs it on demand. The host
/// releases it when it shuts down.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem, IDisposable
{
    private readonly World _world;
    private readonly BodyRegistry _registry;
    private readonly List<PhysicsJoint> _joints = new();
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
        _registry = new BodyRegistry(this, _world);
        _contacts = new ContactTracker(this, _registry.ShapeColliders, _events);
        _triggers = new TriggerTracker(this, _registry.Colliders, _registry.All, _registry.ShapeColliders, _events);
        if (_trace is not null)
            SkipIdleSteps = _trace.SkipIdleSteps;
    }

    /// <summary>The physics system of the running host, or null when none is installed.</summary>
    public static PhysicsSystem? Current => EngineHost.CurrentOrNull?.GetSystem<PhysicsSystem>();

    /// <summary>
    /// Returns the host's physics system, adding one if it has none: the one <paramref name="ahead"/> made, when
    /// given (see <see cref="PrepareAhead"/>). Safe to call any number of times.
    /// </summary>
    [SuppressMessage("Reliability", "CA2000", Justification = "The host owns the system it is given and releases it when it shuts down.")]
    public static PhysicsSystem Install(EngineHost host, Task<PhysicsSystem>? ahead = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.GetSystem<PhysicsSystem>() is { } installed)
        {
            // Not needed: released once it is made, so its world is freed.
            ahead?.ContinueWith(static made => made.Result.Dispose(), CancellationToken.None,
                TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
            return installed;
        }
        return host.AddSystem(TakePrepared(ahead) ?? new PhysicsSystem());
    }

    /// <summary>
    /// Starts making a physics system on a thread of its own, so that the start goes on beside it (a physics world is
    /// costly to make the first time); <see cref="Install"/> given the task waits for it if need be. The caller holds
    /// the task until it installs: nothing is kept for whichever host comes next.
    /// </summary>
    public static Task<PhysicsSystem> PrepareAhead()
    {
        // Made as it would be on this thread: with this thread's trace.
        var trace = ThreadTrace;
        return Task.Factory.StartNew(() =>
        {
            ThreadTrace = trace;
            return new PhysicsSystem();
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    private static PhysicsSystem? TakePrepared(Task<PhysicsSystem>? ahead)
    {
        if (ahead is null)
            return null;
        PhysicsSystem system;
        try
        {
            system = ahead.GetAwaiter().GetResult();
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
        system.Dispose();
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
    public int BodyCount => _registry.All.Count;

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
        _registry.WriteBack(onlyOverwritten: true);
    }

    protected internal override void OnShutdown() => Dispose();

    /// <summary>Releases the world; steps and queries after it do nothing. The host calls it when it shuts down.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _world.Dispose();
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
            _registry.FlushFresh();
            _registry.SyncFromTransforms(dt, _stepIndex);
            BuildPendingJoints();
            _world.Step(dt, false);
            _registry.WriteBack(onlyOverwritten: false);
            _triggers.Update(_stepIndex);
        }
        _contacts.Update();
        _events.Deliver(_stepIndex);
    }

    /// <summary>Something other than motion changed what the next step finds: it runs in full.</summary>
    internal void MarkChanged()
    {
        _changed = true;
        _triggers.ColliderSetChanged();
    }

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
        var same = !_changed && !_registry.HasFresh && layers == _seenLayerStamp &&
                   ReferenceEquals(matrix, _seenMatrix) && matrix.Version == _seenMatrixVersion;
        _seenLayerStamp = layers;
        _seenMatrix = matrix;
        _seenMatrixVersion = matrix.Version;
        return same && SkipIdleSteps && _world.RigidBodies.Active.Length == 0 && _registry.AtRest();
    }

    // --- what components enlist ---

    internal void AddCollider(Collider collider) => _registry.Add(collider);

    internal void RemoveCollider(Collider collider) => _registry.Remove(collider);

    internal void AddRigidbody(Rigidbody rigidbody) => _registry.Add(rigidbody);

    internal void RemoveRigidbody(Rigidbody rigidbody) => _registry.Remove(rigidbody);

    internal bool IsDisposed => _disposed;

    internal ContactTracker Contacts => _contacts;

    /// <summary>The bodies in the world, for tools that copy it.</summary>
    internal IReadOnlyList<PhysicsBody> Bodies => _registry.All;

    /// <summary>The joints of the world, for tools that copy it.</summary>
    internal IReadOnlyList<PhysicsJoint> Joints => _joints;
}
