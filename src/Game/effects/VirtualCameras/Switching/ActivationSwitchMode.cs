using Brelt.Engine.Cameras;

namespace Quillmoor.Misc.VirtualCameras.Switching;

/// <summary>Switches by activation: only the new camera's object stays active; every camera starts inactive.</summary>
[Serializable]
public sealed class ActivationSwitchMode : IVirtualCameraSwitchMode
{
    public void Switch(VirtualCamera current, VirtualCamera newActive)
    {
        current.SceneObject.SetActive(false);
        newActive.SceneObject.SetActive(true);
    }

    public void Reset(VirtualCamera camera) => camera.SceneObject.SetActive(false);
}
