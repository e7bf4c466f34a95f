using Brelt.Engine;
using EventSystem.Runtime.Core.Managers;

namespace Quillmoor.Misc.VirtualCameras;

/// <summary>Raises one camera key through the event manager when <see cref="Send"/> is called from a callback list (a bite, a blow, a hit).</summary>
public sealed class CameraEventSender : Behaviour
{
    private CameraEM _event = CameraEM.StartShake;

    public void Send() => EventManager.Invoke(_event);
}
