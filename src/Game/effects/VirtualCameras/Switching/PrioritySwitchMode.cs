using Brelt.Engine.Cameras;

namespace Quillmoor.Misc.VirtualCameras.Switching;

/// <summary>Switches by priority: the old camera loses a step, the new one gains one; every camera starts at the default.</summary>
[Serializable]
public sealed class PrioritySwitchMode : IVirtualCameraSwitchMode
{
    private int _defaultPriority = 10;
    private int _step = 1;

    public PrioritySwitchMode()
    {
    }

    public PrioritySwitchMode(int defaultPriority, int step)
    {
        _defaultPriority = defaultPriority;
        _step = step;
    }

    public void Switch(VirtualCamera current, VirtualCamera newActive)
    {
        current.Priority -= _step;
        newActive.Priority += _step;
    }

    public void Reset(VirtualCamera camera) => camera.Priority = _defaultPriority;
}
