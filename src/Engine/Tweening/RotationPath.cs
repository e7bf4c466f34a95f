namespace Brelt.Engine.Tweening;

/// <summary>How a rotation tween to Euler angles travels.</summary>
public enum RotationPath
{
    /// <summary>Along the shortest rotation between the start and the end orientation (a quaternion path).</summary>
    Shortest,

    /// <summary>
    /// Angle by angle from the start's Euler angles to the given ones, so values beyond 360 degrees count:
    /// (0, 0, 0) to (0, 360, 0) is one full turn about y rather than no motion.
    /// </summary>
    FullTurns,
}
