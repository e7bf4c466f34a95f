using Brelt.Engine.Rendering;
using Brelt.Engine.Tweening;

namespace Brelt.Engine.Cameras;

/// <summary>
/// Drives the real camera on its object from the virtual cameras. Each frame, after the virtual cameras have
/// computed their states, it takes the enabled virtual camera of highest priority (of equals, the one enabled last)
/// and writes that camera's final pose to its transform and its field of view to the <see cref="Camera"/> beside it.
/// When the choice changes from one camera to another it blends from where the view was to the new camera over
/// <see cref="BlendTime"/> real seconds; with no camera before, or a blend time of 0, it cuts. With no virtual camera
/// enabled it leaves the view where it is.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private Camera? _camera;
    private VirtualCameraBase? _active;
    private CameraState _output;
    private CameraState _blendFrom;
    private float _blendElapsed;
    private bool _blending;

    /// <summary>Seconds of real time a change of camera takes.</summary>
    public float BlendTime = 0.5f;

    public Ease BlendEase = Ease.InOutSine;

    /// <summary>
    /// The virtual camera the view belongs to: the enabled one of highest priority now, so a change of priority shows
    /// here at once and in the view from this frame's camera phase on. Null when none is enabled or the brain is off.
    /// </summary>
    public VirtualCameraBase? ActiveVirtualCamera =>
        IsActiveAndEnabled && EngineHost.CurrentOrNull is { } host ? CameraSystem.For(host).Best() : null;

    /// <summary>True while a change of camera is still blending.</summary>
    public bool IsBlending => _blending;

    /// <summary>The pose written last.</summary>
    public CameraState Output => _output;

    protected override void OnEnable()
    {
        _camera = GetComponent<Camera>();
        CameraSystem.RegisterBrain(this);
    }

    protected override void OnDisable()
    {
        CameraSystem.UnregisterBrain(this);
        _blending = false;
    }

    internal void UpdateView(VirtualCameraBase? best, float deltaTime)
    {
        if (!ReferenceEquals(best, _active))
        {
            // From wherever the view is now, so a camera switched off by the change still blends away. A brain that
            // had a camera has written its pose (the output) from it.
            var hadCamera = _active is not null;
            _active = best;
            _blending = best is not null && hadCamera && BlendTime > 0f;
            if (_blending)
            {
                _blendFrom = _output;
                _blendElapsed = 0f;
            }
        }
        if (best is null)
        {
            _blending = false;
            return;
        }

        var target = best.State;
        if (_blending)
        {
            _blendElapsed += deltaTime;
            var t = _blendElapsed / BlendTime;
            if (t >= 1f)
            {
                _blending = false;
                _output = target;
            }
            else
                _output = CameraState.Blend(_blendFrom, target, Easing.Evaluate(BlendEase, t));
        }
        else
            _output = target;

        Transform.SetPositionAndRotation(_output.FinalPosition, _output.FinalOrientation);
        if (EngineObject.Exists(_camera))
            _camera!.FieldOfView = _output.FieldOfView;
    }
}
