using System.Collections;
using Brelt.Engine.Physics;
using Brelt.Engine.Routines;

namespace Brelt.Engine;

/// <summary>
/// A component with an enabled flag and lifecycle calls, in this order:
/// <see cref="OnCreate"/> once, when its scene object is first active in the hierarchy (inside the creating call);
/// <see cref="OnEnable"/> each time it becomes enabled on an active object; <see cref="OnFirstFrame"/> once,
/// at the start of the next frame and before the first <see cref="OnFrame"/>; <see cref="OnFrame"/>,
/// <see cref="OnLateFrame"/> and <see cref="OnPhysicsStep"/> while enabled on an active object;
/// <see cref="OnDisable"/> each time that stops; <see cref="OnDestroy"/> when its destruction takes effect.
/// Contact and trigger calls reach every behaviour of an active object, enabled or not.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Created;
    internal bool Live;
    internal bool Started;
    private bool _destroyCalled;
    internal int RoutineCount;
    internal Routine? FirstRoutine;
    internal Routine? LastRoutine;
    internal int SlotFrame = -1;
    internal int SlotLate = -1;
    internal int SlotPhysics = -1;
    internal bool PendingFirstFrame;
    private BehaviourCallbacks? _callbacks;

    // Found when the behaviour is made, not at its first contact: a behaviour that never goes live (disabled from the
    // start) still hears contact calls, and finding its type's calls then would allocate in the middle of play.
    protected Behaviour() => _callbacks = BehaviourCallbacks.For(GetType());

    internal BehaviourCallbacks Callbacks => _callbacks ??= BehaviourCallbacks.For(GetType());

    /// <summary>The enabled flag. Disabling does not end the routines this behaviour hosts.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            var owner = OwnerUnchecked;
            // Before its creation call the flag is only stored: activation makes the enabled call after it.
            if (owner is null || !owner.ActiveInHierarchy || DestroyedFlag || !Created)
                return;
            if (value)
                GoLive();
            else
                GoDormant();
        }
    }

    internal void SetEnabledSilently(bool enabled) => _enabled = enabled;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnLateFrame() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>This object's collider touched another body's collider (<paramref name="collision"/> holds the other side).</summary>
    protected internal virtual void OnContactBegin(Collision collision) { }
    protected internal virtual void OnContactStay(Collision collision) { }
    protected internal virtual void OnContactEnd(Collision collision) { }
    protected internal virtual void OnTriggerBegin(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerEnd(Collider other) { }

    /// <summary>
    /// Starts a routine hosted by this behaviour. Its first step runs inside this call, up to its first wait;
    /// later steps run once per frame after the per-frame calls. It ends when this behaviour's scene object
    /// is deactivated or destroyed, not when the behaviour alone is disabled.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(routine);
        var owner = SceneObject;
        if (!owner.ActiveInHierarchy)
        {
            Log.Error($"A routine cannot be started on '{owner.Name}': the object is inactive.", this);
            return default;
        }
        return EngineHost.Current.Routines.Start(routine, this);
    }

    /// <summary>Stops one routine at once. A stale or empty handle does nothing.</summary>
    public void StopRoutine(RoutineHandle handle) => handle.Stop();

    /// <summary>Stops every routine this behaviour hosts.</summary>
    public void StopAllRoutines()
    {
        if (RoutineCount > 0)
            EngineHost.CurrentOrNull?.Routines.StopAllOf(this);
    }

    // --- engine side ---

    internal void HandleActivated()
    {
        if (DestroyedFlag)
            return;
        if (!Created)
        {
            Created = true;
            Guard.Call(this, static b => b.OnCreate());
            if (DestroyedFlag || OwnerUnchecked is not { ActiveInHierarchy: true })
                return;
        }
        if (_enabled)
            GoLive();
    }

    internal void HandleDeactivated()
    {
        if (Live)
            GoDormant();
        StopAllRoutines();
    }

    private void GoLive()
    {
        if (Live)
            return;
        Live = true;
        var host = EngineHost.CurrentOrNull;
        if (host is not null)
        {
            if (Started)
                host.Calls.Register(this);
            else if (!PendingFirstFrame)
            {
                PendingFirstFrame = true;
                host.Calls.QueueFirstFrame(this);
            }
        }
        Guard.Call(this, static b => b.OnEnable());
    }

    private void GoDormant()
    {
        if (!Live)
            return;
        Live = false;
        EngineHost.CurrentOrNull?.Calls.Unregister(this);
        Guard.Call(this, static b => b.OnDisable());
    }

    internal void RunFirstFrame()
    {
        PendingFirstFrame = false;
        if (!Live || Started || DestroyedFlag)
            return;
        Started = true;
        EngineHost.Current.Calls.Register(this);
        Guard.Call(this, static b => b.OnFirstFrame());
    }

    internal void RunFrame() => OnFrame();
    internal void RunLateFrame() => OnLateFrame();
    internal void RunPhysicsStep() => OnPhysicsStep();

    internal void RunDestroyed()
    {
        // Once, even when a disabled or destroyed call destroys the behaviour or its object again.
        if (!Created || _destroyCalled)
            return;
        _destroyCalled = true;
        Guard.Call(this, static b => b.OnDestroy());
    }
}
