namespace Brelt.Engine.Animation;

/// <summary>
/// A group of IK constraints (on this object and below it) blended over the animated pose by one weight: 0 leaves
/// the pose as animated, 1 applies each constraint with its own weight. A disabled rig counts as weight 0.
/// </summary>
public sealed class Rig : Behaviour
{
    private float _weight = 1f;

    /// <summary>0 to 1 (clamped); default 1.</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = MathX.Clamp01(float.IsNaN(value) ? 0f : value);
    }
}
