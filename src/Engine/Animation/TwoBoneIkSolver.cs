using System.Numerics;

namespace Brelt.Engine.Animation;

/// <summary>
/// The analytic solution of a two-bone chain (root, mid and tip joints) reaching for a target: the law of cosines
/// gives the bend at the mid joint that puts the tip at the target's distance, then the root turns the chain onto
/// the target, and a hint turns the bend's plane toward itself. A target out of reach straightens the chain toward
/// it; one too close folds it as far as the bone lengths allow. Bones keep their lengths: only rotations change.
/// </summary>
public static class TwoBoneIkSolver
{
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// World-space rotations that solve the chain at positions <paramref name="root"/>, <paramref name="mid"/> and
    /// <paramref name="tip"/>: turn the mid joint by <paramref name="midTurn"/> first, then the root joint by
    /// <paramref name="rootTurn"/> (which carries the mid joint along). Identity for a chain with a bone of length 0.
    /// </summary>
    public static void Solve(Vector3 root, Vector3 mid, Vector3 tip, Vector3 target, Vector3? hint, out Quaternion rootTurn, out Quaternion midTurn)
    {
        rootTurn = Quaternion.Identity;
        midTurn = Quaternion.Identity;
        var upper = mid - root;
        var lower = tip - mid;
        var lu = (double)upper.Length();
        var ll = (double)lower.Length();
        if (lu < Epsilon || ll < Epsilon)
            return;
        var toTarget = target - root;
        var reach = Math.Clamp((double)toTarget.Length(), Math.Abs(lu - ll), lu + ll);

        // The bend: the inner angle at the mid joint that puts the tip at the target's distance from the root.
        var back = root - mid;
        var current = Angle(back, lower);
        var wanted = Math.Acos(Math.Clamp((lu * lu + ll * ll - reach * reach) / (2 * lu * ll), -1.0, 1.0));
        var axis = Vector3.Cross(back, lower);
        if (axis.LengthSquared() < 1e-8f * (float)(lu * lu * ll * ll))
            axis = StraightBendAxis(back, hint is { } h ? h - mid : toTarget);
        axis = Vector3.Normalize(axis);
        midTurn = Quaternion.CreateFromAxisAngle(axis, (float)(wanted - current));
        var bentTip = mid + Vector3.Transform(lower, midTurn);

        if (toTarget.LengthSquared() < Epsilon * Epsilon)
            return;
        // The swing: the root turns the bent chain's tip onto the line to the target.
        rootTurn = FromTo(bentTip - root, toTarget);
        if (hint is not { } pole)
            return;
        // The twist about that line: the mid joint toward the hint.
        var line = Vector3.Normalize(toTarget);
        var midDir = Flatten(Vector3.Transform(upper, rootTurn), line);
        var poleDir = Flatten(pole - root, line);
        if (midDir.LengthSquared() < Epsilon || poleDir.LengthSquared() < Epsilon)
            return;
        var twist = Math.Atan2(Vector3.Dot(line, Vector3.Cross(midDir, poleDir)), Vector3.Dot(midDir, poleDir));
        rootTurn = Quaternion.CreateFromAxisAngle(line, (float)twist) * rootTurn;
    }

    /// <summary>Solves the chain of three transforms and writes the root's and mid's world rotations.</summary>
    public static void Apply(Transform root, Transform mid, Transform tip, Vector3 target, Vector3? hint)
    {
        var rootRotation = root.Rotation;
        var midRotation = mid.Rotation;
        Solve(root.Position, mid.Position, tip.Position, target, hint, out var rootTurn, out var midTurn);
        root.Rotation = rootTurn * rootRotation;
        mid.Rotation = rootTurn * midTurn * midRotation;
    }

    /// <summary>The angle between two vectors in radians, precise near 0 and half a turn as well.</summary>
    private static double Angle(Vector3 a, Vector3 b) => Math.Atan2(Vector3.Cross(a, b).Length(), Vector3.Dot(a, b));

    private static Vector3 Flatten(Vector3 v, Vector3 normal) => v - normal * Vector3.Dot(v, normal);

    /// <summary>A chain held straight has no bend plane: take the one toward <paramref name="toward"/>, else any.</summary>
    private static Vector3 StraightBendAxis(Vector3 bone, Vector3 toward)
    {
        var axis = Vector3.Cross(bone, toward);
        if (axis.LengthSquared() > Epsilon)
            return axis;
        axis = Vector3.Cross(bone, Vector3.UnitZ);
        return axis.LengthSquared() > Epsilon ? axis : Vector3.Cross(bone, Vector3.UnitX);
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        var dot = Vector3.Dot(a, b);
        if (dot < -1f + 1e-6f)
        {
            var axis = Vector3.Cross(a, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(a, Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }
}
