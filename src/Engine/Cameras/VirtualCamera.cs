using System.Numerics;

namespace Brelt.Engine.Cameras;

/// <summary>
/// The plain virtual camera. Body: without a <see cref="Follow"/> target it stays where its transform is; with one it
/// moves to the target's position plus <see cref="FollowOffset"/>, each world axis damped by <see cref="FollowDamping"/>.
/// Aim: without a <see cref="LookAt"/> target it keeps its transform's rotation; with one it turns (up stays world up)
/// to face the target's position plus <see cref="LookAtOffset"/>, damped by <see cref="LookAtDamping"/>. Noise: the
/// enabled <see cref="CameraNoise"/> on the same object, if any, adds its shake. The damped pose is written back to
/// the camera's own transform, so it can be seen and moved like any object; the shake is not.
/// </summary>
public sealed class VirtualCamera : VirtualCameraBase
{
    private CameraNoise? _noiseStage;

    public Transform? Follow;

    public Transform? LookAt;

    /// <summary>World offset from the follow target.</summary>
    public Vector3 FollowOffset = new(0f, 0f, -10f);

    /// <summary>Seconds per world axis for the body to close 99 % of a gap; 0 follows rigidly.</summary>
    public Vector3 FollowDamping = Vector3.One;

    /// <summary>World offset from the look-at target's position to the point looked at.</summary>
    public Vector3 LookAtOffset;

    /// <summary>Seconds for the aim to turn 99 % of the way; 0 turns at once.</summary>
    public float LookAtDamping = 0.5f;

    /// <summary>Vertical field of view in degrees given to the real camera.</summary>
    public float FieldOfView = 60f;

    /// <summary>The noise stage on this camera's object, enabled or not; null when it has none.</summary>
    public CameraNoise? Noise => GetComponent<CameraNoise>();

    internal void SetNoiseStage(CameraNoise? noise) => _noiseStage = noise;

    protected override void OnEnable()
    {
        base.OnEnable();
        // A noise stage enabled before this camera was on the object found no camera then.
        if (Noise is { IsActiveAndEnabled: true } noise)
            noise.AttachTo(this);
    }

    protected internal override void UpdateState(float deltaTime)
    {
        var transform = Transform;
        var snap = !HasPreviousState;
        var state = CameraState.At(transform.Position, transform.Rotation, FieldOfView);

        if (EngineObject.Exists(Follow))
        {
            var desired = Follow!.Position + FollowOffset;
            state.RawPosition = snap ? desired : CameraDamping.Damp(State.RawPosition, desired, FollowDamping, deltaTime);
        }
        RunExtensions(CameraStage.Body, ref state, deltaTime);

        if (EngineObject.Exists(LookAt))
        {
            var direction = LookAt!.Position + LookAtOffset - state.RawPosition;
            if (!MathX.IsZero(direction))
            {
                var desired = MathX.LookRotation(direction, Vector3.UnitY);
                state.RawOrientation = snap
                    ? desired
                    : Quaternion.Normalize(Quaternion.Slerp(State.RawOrientation, desired, CameraDamping.Amount(LookAtDamping, deltaTime)));
            }
        }
        RunExtensions(CameraStage.Aim, ref state, deltaTime);

        if (_noiseStage is { IsActiveAndEnabled: true } noise)
            noise.Apply(ref state, deltaTime);
        RunExtensions(CameraStage.Noise, ref state, deltaTime);

        RunExtensions(CameraStage.Finalize, ref state, deltaTime);

        State = state;
        HasPreviousState = true;
        transform.SetPositionAndRotation(state.RawPosition, state.RawOrientation);
    }
}
