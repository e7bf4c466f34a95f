using System.Numerics;

namespace Brelt.Engine.Cameras;

/// <summary>
/// Frame-rate independent damping: a damping of d seconds leaves 1 % of a gap after d seconds, whatever the
/// frame length. A damping of 0 or less closes the gap at once.
/// </summary>
public static class CameraDamping
{
    private const float Left = 0.01f;

    /// <summary>The part of the gap (0 to 1) to close in a frame of <paramref name="deltaTime"/> seconds.</summary>
    public static float Amount(float damping, float deltaTime)
    {
        if (!(damping > 0f))
            return 1f;
        if (!(deltaTime > 0f))
            return 0f;
        return 1f - MathF.Pow(Left, deltaTime / damping);
    }

    /// <summary>Moves each axis of <paramref name="from"/> towards <paramref name="to"/> with that axis's damping.</summary>
    public static Vector3 Damp(Vector3 from, Vector3 to, Vector3 damping, float deltaTime) => new(
        from.X + (to.X - from.X) * Amount(damping.X, deltaTime),
        from.Y + (to.Y - from.Y) * Amount(damping.Y, deltaTime),
        from.Z + (to.Z - from.Z) * Amount(damping.Z, deltaTime));
}
