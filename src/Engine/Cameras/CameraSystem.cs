namespace Brelt.Engine.Cameras;

/// <summary>
/// The virtual-camera phase of the frame, after the late per-frame calls and before drawing: every enabled virtual
/// camera computes its state (in the order they were enabled), then every enabled <see cref="CameraBrain"/> takes
/// its camera and writes the view. Frames run on real (unscaled) time. Attached on first use; allocates nothing
/// once its lists have grown to the scene's cameras.
/// </summary>
public sealed class CameraSystem : EngineSystem
{
    private readonly List<VirtualCameraBase> _cameras = new();
    private readonly List<CameraBrain> _brains = new();

    /// <summary>Virtual cameras enabled on active objects.</summary>
    public IReadOnlyList<VirtualCameraBase> Cameras => _cameras;

    /// <summary>The host's camera system, attached when it has none yet.</summary>
    public static CameraSystem For(EngineHost host) => host.GetSystem<CameraSystem>() ?? host.AddSystem(new CameraSystem());

    /// <summary>The enabled virtual camera of highest priority, of equals the one enabled last; null when none.</summary>
    public VirtualCameraBase? Best()
    {
        VirtualCameraBase? best = null;
        foreach (var c in _cameras)
        {
            if (!c.IsActiveAndEnabled)
                continue;
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.EnableOrder > best.EnableOrder))
                best = c;
        }
        return best;
    }

    internal static void Register(VirtualCameraBase camera)
    {
        if (EngineHost.CurrentOrNull is { } host && !For(host)._cameras.Contains(camera))
            For(host)._cameras.Add(camera);
    }

    internal static void Unregister(VirtualCameraBase camera)
    {
        if (EngineHost.CurrentOrNull is { } host)
            For(host)._cameras.Remove(camera);
    }

    internal static void RegisterBrain(CameraBrain brain)
    {
        if (EngineHost.CurrentOrNull is { } host && !For(host)._brains.Contains(brain))
            For(host)._brains.Add(brain);
    }

    internal static void UnregisterBrain(CameraBrain brain)
    {
        if (EngineHost.CurrentOrNull is { } host)
            For(host)._brains.Remove(brain);
    }

    protected internal override void OnAfterLateFrame()
    {
        var dt = Host.Time.UnscaledDeltaTime;
        // By index up to the count at the start: a camera enabled by an extension joins next frame.
        var n = _cameras.Count;
        for (var i = 0; i < n && i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            try
            {
                camera.UpdateState(dt);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, camera);
            }
        }
        var best = Best();
        n = _brains.Count;
        for (var i = 0; i < n && i < _brains.Count; i++)
        {
            var brain = _brains[i];
            try
            {
                brain.UpdateView(best, dt);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, brain);
            }
        }
    }

    protected internal override void OnShutdown()
    {
        _cameras.Clear();
        _brains.Clear();
    }
}
