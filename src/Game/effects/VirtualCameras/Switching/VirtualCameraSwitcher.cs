using System.Diagnostics.CodeAnalysis;
using Brelt.Engine;
using Brelt.Engine.Cameras;

namespace Quillmoor.Misc.VirtualCameras.Switching;

/// <summary>Steps through a fixed list of virtual cameras with one of the switching rules, from a start camera.</summary>
public sealed class VirtualCameraSwitcher : Behaviour
{
    [SuppressMessage("Performance", "CA1859", Justification = "Stored data may set the activation rule here instead.")]
    private IVirtualCameraSwitchMode _type = new PrioritySwitchMode();
    private VirtualCamera? _startCamera;
    private List<VirtualCamera> _cameras = new();

    [NonSerialized] private VirtualCamera? _current;

    /// <summary>The camera switched to last.</summary>
    public VirtualCamera? Current => _current;

    protected override void OnCreate()
    {
        foreach (var camera in _cameras)
            _type.Reset(camera);
    }

    protected override void OnFirstFrame() => ChangeCamera(_startCamera!);

    public void ChangeCamera(VirtualCamera newActive)
    {
        _current ??= _startCamera;
        _type.Switch(_current!, newActive);
        _current = newActive;
    }

    /// <summary>Switches to the camera after the current one in the list, back to the first after the last.</summary>
    public void SetNext()
    {
        var index = _current is null ? 1 : _cameras.IndexOf(_current) + 1;
        if (index >= _cameras.Count)
            index = 0;
        ChangeCamera(_cameras[index]);
    }

    /// <summary>The editor's reset: the priority rule (10, 1) over every virtual camera among the children, inactive ones included.</summary>
    public void Reset()
    {
        _type = new PrioritySwitchMode(10, 1);
        _cameras = new List<VirtualCamera>();
        GetComponentsInChildren(_cameras, includeInactive: true);
    }
}
