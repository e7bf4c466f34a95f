using System.Diagnostics.CodeAnalysis;
using Brelt.Engine;
using Brelt.Engine.Cameras;
using Brelt.Engine.Rendering;
using EventSystem.Runtime.Core.Disposal;

/// <summary>
/// The scene's one camera manager: keeps the brain on the main camera and a list of virtual cameras, and hands the
/// view to another camera by priority. A second manager removes its own object when it is created.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "Its subscriptions end in OnDestroy, the release the scene drives.")]
public sealed class CameraManager : Behaviour
{
    public static CameraManager? Instance;

    public List<VirtualCamera> Cameras = new();

    public CameraBrain? Brain;

    [NonSerialized] private readonly EventDisposal _disposal = new();

    protected override void OnCreate()
    {
        if (Exists(Instance) && !ReferenceEquals(Instance, this))
        {
            Destroy(SceneObject);
            return;
        }
        Instance = this;
#pragma warning disable CA2201 // Callers catch this type as the code has always thrown it; kept.
        var main = Camera.Main ?? throw new NullReferenceException($"{SceneObject.Name}: there is no main camera to put the camera brain on.");
#pragma warning restore CA2201
        Brain = main.GetComponent<CameraBrain>() ?? main.SceneObject.AddComponent<CameraBrain>();
        Cameras ??= new List<VirtualCamera>();
    }

    protected override void OnDestroy()
    {
        _disposal.Dispose();
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    /// <summary>Adds <paramref name="camera"/> to <see cref="Cameras"/> unless it is there already.</summary>
    public void AddCamera(VirtualCamera camera)
    {
        if (!Cameras.Contains(camera))
            Cameras.Add(camera);
    }

    /// <summary>The brain's active camera when it is a plain virtual camera; null when none is active or it is of another kind.</summary>
    public VirtualCamera? GetActiveCamera() => Brain!.ActiveVirtualCamera as VirtualCamera;

    public void SetFollowTarget(Transform? target) => ActiveOrThrow(nameof(SetFollowTarget)).Follow = target;

    public void SetLookAtTarget(Transform? target) => ActiveOrThrow(nameof(SetLookAtTarget)).LookAt = target;

    /// <summary>
    /// Gives <paramref name="camera"/> the active camera's priority and lowers the active one by 1, so the new camera
    /// outranks it by one step and the brain blends to it.
    /// </summary>
    public void SwitchCamera(VirtualCamera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var active = ActiveOrThrow(nameof(SwitchCamera));
        camera.Priority = active.Priority;
        active.Priority--;
    }

    private VirtualCamera ActiveOrThrow(string operation) =>
#pragma warning disable CA2201 // Callers catch this type as the code has always thrown it; kept.
        GetActiveCamera() ?? throw new NullReferenceException($"CameraManager.{operation}: no virtual camera is active.");
#pragma warning restore CA2201
}
