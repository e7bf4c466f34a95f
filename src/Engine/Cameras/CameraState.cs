using System.Numerics;

namespace Brelt.Engine.Cameras;

/// <summary>
/// What a virtual camera computes each frame. The raw pose is the damped result of the body and aim stages and is
/// what the next frame damps from; the corrections (noise) sit on top of it and are not carried over.
/// </summary>
public struct CameraState
{
    public Vector3 RawPosition;
    public Quaternion RawOrientation;
    public Vector3 PositionCorrection;
    public Quaternion OrientationCorrection;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;

    public static CameraState At(Vector3 position, Quaternion orientation, float fieldOfView) => new()
    {
        RawPosition = position,
        RawOrientation = orientation,
        PositionCorrection = Vector3.Zero,
        OrientationCorrection = Quaternion.Identity,
        FieldOfView = fieldOfView,
    };

    public readonly Vector3 FinalPosition => RawPosition + PositionCorrection;

    public readonly Quaternion FinalOrientation => Quaternion.Normalize(RawOrientation * OrientationCorrection);

    /// <summary>The final poses of <paramref name="from"/> and <paramref name="to"/> mixed at <paramref name="t"/> (0 to 1), without corrections.</summary>
    public static CameraState Blend(in CameraState from, in CameraState to, float t) => At(
        Vector3.Lerp(from.FinalPosition, to.FinalPosition, t),
        Quaternion.Slerp(from.FinalOrientation, to.FinalOrientation, t),
        from.FieldOfView + (to.FieldOfView - from.FieldOfView) * t);
}
