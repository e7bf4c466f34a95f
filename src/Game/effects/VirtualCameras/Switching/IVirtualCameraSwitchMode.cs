using Brelt.Engine.Cameras;

namespace Quillmoor.Misc.VirtualCameras.Switching;

/// <summary>How a <see cref="VirtualCameraSwitcher"/> hands the view from one camera to another.</summary>
public interface IVirtualCameraSwitchMode
{
    void Switch(VirtualCamera current, VirtualCamera newActive);

    /// <summary>Puts a camera in its state before any switch.</summary>
    void Reset(VirtualCamera camera);
}
