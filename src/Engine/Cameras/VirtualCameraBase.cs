namespace Brelt.Engine.Cameras;

/// <summary>
/// A camera that a <see cref="CameraBrain"/> can hand the view to. Among the virtual cameras that are enabled on
/// active objects, the brain takes the one with the highest <see cref="Priority"/>; of equals, the one enabled
/// last. Each enabled virtual camera computes its <see cref="State"/> once a frame, after the late per-frame calls
/// and before the brain, on real (unscaled) time so that slow motion never slows the camera.
/// </summary>
public abstract class VirtualCameraBase : Behaviour
{
    private static long _enableCounter;
    private readonly List<CameraExtension> _extensions = new();

    // Reused by every camera when it is enabled (main thread only).
    private static readonly List<CameraExtension> Found = new();

    /// <summary>Higher wins. Changing it takes effect at the brain's next choice.</summary>
    public int Priority = 10;

    /// <summary>The state computed in the last frame.</summary>
    public CameraState State;

    /// <summary>Increases each time a camera is enabled; breaks ties of priority in favour of the newest.</summary>
    public long EnableOrder { get; private set; }

    /// <summary>False until the first frame's state, and again after the camera was disabled: the next state is not damped.</summary>
    public bool HasPreviousState { get; protected set; }

    /// <summary>The enabled extensions on this camera's object, in the order they were enabled.</summary>
    public IReadOnlyList<CameraExtension> Extensions => _extensions;

    /// <summary>The next state snaps to its targets instead of damping from the last one.</summary>
    public void ForgetPreviousState() => HasPreviousState = false;

    protected override void OnEnable()
    {
        EnableOrder = ++_enableCounter;
        HasPreviousState = false;
        CameraSystem.Register(this);
        // Extensions enabled before this camera was on the object found no camera then.
        GetComponents(Found);
        foreach (var extension in Found)
            if (extension.IsActiveAndEnabled)
                extension.AttachTo(this);
        Found.Clear();
    }

    protected override void OnDisable()
    {
        CameraSystem.Unregister(this);
        HasPreviousState = false;
    }

    /// <summary>Computes <see cref="State"/> for a frame of <paramref name="deltaTime"/> real seconds.</summary>
    protected internal abstract void UpdateState(float deltaTime);

    /// <summary>Calls every enabled extension after <paramref name="stage"/>.</summary>
    protected void RunExtensions(CameraStage stage, ref CameraState state, float deltaTime)
    {
        for (var i = 0; i < _extensions.Count; i++)
            _extensions[i].PostPipelineStage(this, stage, ref state, deltaTime);
    }

    internal void AddExtension(CameraExtension extension)
    {
        if (!_extensions.Contains(extension))
            _extensions.Add(extension);
    }

    internal void RemoveExtension(CameraExtension extension) => _extensions.Remove(extension);
}
