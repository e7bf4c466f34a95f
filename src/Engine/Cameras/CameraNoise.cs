using System.Numerics;

namespace Brelt.Engine.Cameras;

/// <summary>
/// The noise stage of the <see cref="VirtualCamera"/> on the same object: a smooth, bounded wobble of the camera's
/// position (in the camera's own axes) and rotation, scaled by <see cref="AmplitudeGain"/>. At gain 0 the camera is
/// exactly at rest. The wobble runs on real time, so a shake reads as a shake in slow motion too.
/// </summary>
public sealed class CameraNoise : Behaviour
{
    private VirtualCamera? _camera;
    private double _phase;

    /// <summary>Multiplies both amplitudes; 0 is no shake. This is what a shake drives.</summary>
    public float AmplitudeGain = 1f;

    /// <summary>Multiplies <see cref="Frequency"/>.</summary>
    public float FrequencyGain = 1f;

    /// <summary>Largest offset along the camera's right, up and forward axes, in world units, at gain 1.</summary>
    public Vector3 PositionAmplitude = new(0.08f, 0.08f, 0f);

    /// <summary>Largest turn about the camera's x, y and z axes, in degrees, at gain 1.</summary>
    public Vector3 RotationAmplitude = new(0.8f, 0.8f, 1.2f);

    /// <summary>Main oscillations per second.</summary>
    public float Frequency = 14f;

    protected override void OnEnable() => AttachTo(GetComponent<VirtualCamera>());

    /// <summary>Becomes <paramref name="camera"/>'s noise stage; the camera calls it too when it is enabled after this stage.</summary>
    internal void AttachTo(VirtualCamera? camera)
    {
        _camera = camera;
        camera?.SetNoiseStage(this);
    }

    protected override void OnDisable()
    {
        _camera?.SetNoiseStage(null);
        _camera = null;
    }

    /// <summary>Advances the wobble by <paramref name="deltaTime"/> real seconds and adds it to the state's corrections.</summary>
    public void Apply(ref CameraState state, float deltaTime)
    {
        _phase += (double)deltaTime * Frequency * FrequencyGain * 2.0 * Math.PI;
        var gain = AmplitudeGain;
        if (gain == 0f)
            return;
        var offset = new Vector3(Wave(0), Wave(1), Wave(2)) * PositionAmplitude * gain;
        var turn = new Vector3(Wave(3), Wave(4), Wave(5)) * RotationAmplitude * gain;
        state.PositionCorrection += Vector3.Transform(offset, state.RawOrientation);
        state.OrientationCorrection = Quaternion.Normalize(state.OrientationCorrection * MathX.FromEuler(turn));
    }

    // Two sines at an irrational ratio and a phase of their own per channel: never repeats visibly, stays in [-1, 1].
    private float Wave(int channel) =>
        (float)(0.65 * Math.Sin(_phase + channel * 1.7) + 0.35 * Math.Sin(_phase * 2.618 + channel * 2.9));
}
