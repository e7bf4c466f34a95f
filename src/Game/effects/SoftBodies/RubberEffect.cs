using System.Numerics;
using Brelt.Engine;

namespace Quillmoor.Misc.SoftBodies;

/// <summary>
/// Makes a bone or object trail behind where its animation puts it, like rubber: after animation has run each
/// frame, the shown position and rotation ease towards the animated ones, but never lag more than
/// <c>maxTranslation</c> units and <c>maxRotationDegrees</c> behind.
/// </summary>
public sealed class RubberEffect : Behaviour
{
    public float bounceFactor = 20f;
    public float wobbleFactor = 10f;
    public float maxTranslation = 0.05f;
    public float maxRotationDegrees = 5f;

    [NonSerialized] public Vector3 oldBoneWorldPosition;
    [NonSerialized] public Quaternion oldBoneWorldRotation = Quaternion.Identity;
    [NonSerialized] public Vector3 animatedBoneWorldPosition;
    [NonSerialized] public Quaternion animatedBoneWorldRotation = Quaternion.Identity;
    [NonSerialized] public Vector3 goalPosition;
    [NonSerialized] public Quaternion goalRotation = Quaternion.Identity;

    protected override void OnCreate()
    {
        oldBoneWorldPosition = Transform.Position;
        oldBoneWorldRotation = Transform.Rotation;
    }

    protected override void OnLateFrame()
    {
        var dt = Clock.DeltaTime;
        animatedBoneWorldPosition = Transform.Position;
        animatedBoneWorldRotation = Transform.Rotation;
        // At rest where it was shown: the lag is none and nothing is written, so followers of the transform see no change.
        if (animatedBoneWorldPosition == oldBoneWorldPosition && animatedBoneWorldRotation == oldBoneWorldRotation)
        {
            goalPosition = animatedBoneWorldPosition;
            goalRotation = animatedBoneWorldRotation;
            return;
        }
        goalPosition = MathX.Slerp(oldBoneWorldPosition, animatedBoneWorldPosition, dt * bounceFactor);
        goalRotation = MathX.Slerp(oldBoneWorldRotation, animatedBoneWorldRotation, dt * wobbleFactor);

        var rotation = RotateTowards(animatedBoneWorldRotation, goalRotation, maxRotationDegrees);
        var position = MathX.MoveTowards(animatedBoneWorldPosition, goalPosition, maxTranslation);
        Transform.SetPositionAndRotation(position, rotation);
        oldBoneWorldPosition = position;
        oldBoneWorldRotation = rotation;
    }

    /// <summary>From <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = MathX.Angle(from, to);
        return angle == 0f ? to : MathX.SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }
}
