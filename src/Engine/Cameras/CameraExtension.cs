namespace Brelt.Engine.Cameras;

/// <summary>
/// A component beside a virtual camera that is called after each stage of that camera's pipeline, while the
/// extension is enabled (on an active object). It may change the state in place.
/// </summary>
public abstract class CameraExtension : Behaviour
{
    private VirtualCameraBase? _camera;

    /// <summary>The virtual camera this extension is attached to while enabled.</summary>
    public VirtualCameraBase? VirtualCamera => _camera;

    /// <summary>Called after <paramref name="stage"/> of <paramref name="camera"/>'s pipeline for this frame.</summary>
    protected internal abstract void PostPipelineStage(VirtualCameraBase camera, CameraStage stage, ref CameraState state, float deltaTime);

    protected sealed override void OnEnable() => AttachTo(GetComponent<VirtualCameraBase>());

    /// <summary>Joins <paramref name="camera"/>'s pipeline; the camera calls it too when it is enabled after this extension.</summary>
    internal void AttachTo(VirtualCameraBase? camera)
    {
        _camera = camera;
        camera?.AddExtension(this);
    }

    protected sealed override void OnDisable()
    {
        _camera?.RemoveExtension(this);
        _camera = null;
    }
}
