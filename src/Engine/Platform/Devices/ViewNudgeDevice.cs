using System.Numerics;
using Brelt.Engine.Rendering;

namespace Brelt.Engine.Platform;

/// <summary>
/// The vibrator of a machine that has none: each vibration or haptic nudges the main camera's view by a small
/// sideways wiggle (<see cref="Camera.ViewOffset"/>) that dies away over <see cref="Duration"/> seconds of real time.
/// Longer vibrations and heavier haptics nudge harder, up to <see cref="MaxOffset"/>; a new nudge never weakens a
/// stronger one still running. The camera transform itself never moves, so nothing that follows or drives the camera
/// is disturbed. Runs after the late per-frame calls, so it sits on top of whatever placed the camera this frame.
/// </summary>
public sealed class ViewNudgeDevice : EngineSystem, IVibrationDevice, IHapticsDevice
{
    /// <summary>Seconds a nudge takes to die away.</summary>
    public const float Duration = 0.15f;

    /// <summary>The largest offset in world units, reached by vibrations of <see cref="FullStrengthMilliseconds"/> or longer.</summary>
    public const float MaxOffset = 0.15f;

    public const long FullStrengthMilliseconds = 100;

    /// <summary>Wiggles per second.</summary>
    private const float Frequency = 18f;

    private float _amplitude;
    private double _start;
    private Camera? _camera;

    /// <summary>The offset strength of the running nudge at its start, in world units; 0 when none runs.</summary>
    public float Amplitude => _amplitude;

    /// <summary>The strength of a vibration of <paramref name="milliseconds"/>, in world units.</summary>
    public static float StrengthOf(long milliseconds) => milliseconds <= 0 ? 0f : MaxOffset * MathF.Min(1f, milliseconds / (float)FullStrengthMilliseconds);

    /// <summary>The strength of a haptic, as the vibration length it feels like.</summary>
    public static float StrengthOf(HapticKind kind) => kind switch
    {
        HapticKind.Selection => StrengthOf(10),
        HapticKind.LightImpact => StrengthOf(20),
        HapticKind.MediumImpact or HapticKind.Success => StrengthOf(40),
        HapticKind.Warning => StrengthOf(60),
        HapticKind.HeavyImpact or HapticKind.Failure => StrengthOf(80),
        _ => 0f,
    };

    public void Initialize()
    {
    }

    public void Vibrate(long milliseconds) => Nudge(StrengthOf(milliseconds));

    public void VibratePeek() => Nudge(StrengthOf(FullStrengthMilliseconds));

    public void Cancel()
    {
        _amplitude = 0f;
        Apply(Vector3.Zero);
    }

    public void PlayHaptic(HapticKind kind, bool fallBackToVibration) => Nudge(StrengthOf(kind));

    public void CancelAndroidVibrations()
    {
    }

    private void Nudge(float strength)
    {
        if (strength <= 0f || strength < Remaining(Host.Time.RealTimeSinceStart))
            return;
        _amplitude = strength;
        _start = Host.Time.RealTimeSinceStart;
    }

    /// <summary>What is left of the running nudge's strength at <paramref name="now"/>.</summary>
    private float Remaining(double now)
    {
        if (_amplitude <= 0f)
            return 0f;
        var t = (float)(now - _start);
        if (t >= Duration)
            return 0f;
        var fade = 1f - t / Duration;
        return _amplitude * fade * fade;
    }

    protected internal override void OnAfterLateFrame()
    {
        if (_amplitude <= 0f && _camera is null)
            return;
        var now = Host.Time.RealTimeSinceStart;
        var strength = Remaining(now);
        if (strength <= 0f)
        {
            _amplitude = 0f;
            Apply(Vector3.Zero);
            return;
        }
        var camera = Camera.Main;
        if (!ReferenceEquals(camera, _camera))
            Apply(Vector3.Zero);
        _camera = camera;
        if (camera is null)
            return;
        var wiggle = MathF.Cos(2f * MathF.PI * Frequency * (float)(now - _start));
        camera.ViewOffset = camera.Transform.Right * (strength * wiggle);
    }

    /// <summary>Sets the offset of the camera being nudged, and lets it go once the offset is zero.</summary>
    private void Apply(Vector3 offset)
    {
        if (_camera is not null && _camera.IsAlive)
            _camera.ViewOffset = offset;
        if (offset == Vector3.Zero)
            _camera = null;
    }
}
