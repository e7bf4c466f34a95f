using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Brelt.Engine;
using Brelt.Engine.Animation;
using Brelt.Engine.Cameras;
using Brelt.Engine.Routines;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;

namespace Quillmoor.Misc.VirtualCameras;

/// <summary>
/// Shakes the virtual camera it sits on when a shake is asked for through the event manager: along its curve of
/// amplitude over real seconds, or at a constant amplitude until told to stop. The end of a game stops it.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "Its subscriptions end in OnDestroy, the release the scene drives.")]
public sealed class CameraShaker : Behaviour
{
    private bool _shakingUntilStoped;
    private float _amplitude = 1f;
    private Curve _amplitudeByRealTime = Curve.Constant(1f);

    [NonSerialized] private VirtualCamera? _camera;
    [NonSerialized] private CameraNoise? _noise;
    [NonSerialized] private RoutineHandle _shakeRoutine;
    [NonSerialized] private bool _isHeld;
    [NonSerialized] private readonly EventDisposal _eventDisposal = new();

    /// <summary>True from a start until the curve has run out or the shake was stopped.</summary>
    public bool IsShaking => _isHeld;

    protected override void OnCreate()
    {
        _camera = GetComponent<VirtualCamera>();
        _noise = _camera?.Noise;
        EventManager.Add(GameStatesEM.EndGame, StopShake).AddTo(_eventDisposal);
        EventManager.Add(CameraEM.StopShake, StopShake).AddTo(_eventDisposal);
        EventManager.Add(CameraEM.StartShake, StartShake).AddTo(_eventDisposal);
    }

    protected override void OnDisable() => StopAllRoutines();

    protected override void OnDestroy() => _eventDisposal.Dispose();

    /// <summary>Starts a shake; a running one ends first (its gain back to 0), so the curve starts again from its start.</summary>
    public void StartShake()
    {
        if (_isHeld)
        {
            SetGain(0f);
            StopRoutine(_shakeRoutine);
        }
        _isHeld = true;
        _shakeRoutine = default;
        var handle = StartRoutine(Shake());
        if (_isHeld)
            _shakeRoutine = handle;
    }

    /// <summary>Ends a held shake with the gain at 0; does nothing when none is held.</summary>
    public void StopShake()
    {
        if (!_isHeld)
            return;
        SetGain(0f);
        StopRoutine(_shakeRoutine);
        _shakeRoutine = default;
        _isHeld = false;
    }

    private IEnumerator Shake()
    {
        if (_shakingUntilStoped)
        {
            SetGain(_amplitude);
            yield break;
        }
        var length = _amplitudeByRealTime.LastKeyTime;
        var t = 0f;
        while (t < length)
        {
            yield return null;
            SetGain(_amplitudeByRealTime.Evaluate(t));
            t += Clock.UnscaledDeltaTime;
        }
        SetGain(0f);
        _shakeRoutine = default;
        _isHeld = false;
    }

    // Without a virtual camera, or a camera without a noise stage, this is where the shaker fails.
    private void SetGain(float gain) => _noise!.AmplitudeGain = gain;
}
