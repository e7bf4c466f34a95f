using System.Numerics;

namespace Brelt.Engine.Tweening;

/// <summary>
/// Starts tweens on the running host. Every tween has a duration in seconds (0 or less completes at the next
/// update) and eases with <see cref="Easing.Default"/> unless told otherwise; it runs on scaled game time unless
/// <see cref="TweenHandle.SetClock"/> says real time. The start value is read when the tween starts (at its first
/// update after any delay); the end value is fixed now. Time counts from creation: the next frame's time is the
/// tween's first step, so a tween of one second created in frame n ends in frame n + 1 second.
/// A tween whose target (an engine object) is destroyed stops quietly, without its completion callback.
/// Tweens of one target are grouped by the target object for <see cref="KillTweens(object, bool)"/>.
/// </summary>
public static class Tweens
{
    private static TweenSystem System => TweenSystem.For(EngineHost.Current);

    /// <summary>Tweens the world position.</summary>
    public static TweenHandle TweenPosition(this Transform transform, Vector3 to, float duration)
    {
        var c = Start(TweenKind.Position, transform, duration);
        c.To = new Vector4(to, 0f);
        return new TweenHandle(c);
    }

    /// <summary>Tweens the position relative to the parent.</summary>
    public static TweenHandle TweenLocalPosition(this Transform transform, Vector3 to, float duration)
    {
        var c = Start(TweenKind.LocalPosition, transform, duration);
        c.To = new Vector4(to, 0f);
        return new TweenHandle(c);
    }

    /// <summary>Tweens the world y coordinate alone; x and z stay free for others to move.</summary>
    public static TweenHandle TweenPositionY(this Transform transform, float to, float duration)
    {
        var c = Start(TweenKind.PositionY, transform, duration);
        c.To.X = to;
        return new TweenHandle(c);
    }

    /// <summary>Tweens the world rotation along the shortest path.</summary>
    public static TweenHandle TweenRotation(this Transform transform, Quaternion to, float duration)
    {
        var c = Start(TweenKind.Rotation, transform, duration);
        c.ToRotation = Quaternion.Normalize(to);
        return new TweenHandle(c);
    }

    /// <summary>Tweens the world rotation to Euler degrees, by the shortest rotation or angle by angle (full turns count).</summary>
    public static TweenHandle TweenRotation(this Transform transform, Vector3 toEuler, float duration, RotationPath path = RotationPath.Shortest)
    {
        if (path == RotationPath.Shortest)
            return TweenRotation(transform, MathX.FromEuler(toEuler), duration);
        var c = Start(TweenKind.RotationEuler, transform, duration);
        c.To = new Vector4(toEuler, 0f);
        return new TweenHandle(c);
    }

    /// <summary>Tweens the rotation relative to the parent along the shortest path.</summary>
    public static TweenHandle TweenLocalRotation(this Transform transform, Quaternion to, float duration)
    {
        var c = Start(TweenKind.LocalRotation, transform, duration);
        c.ToRotation = Quaternion.Normalize(to);
        return new TweenHandle(c);
    }

    /// <summary>
    /// Tweens the rotation relative to the parent to Euler degrees. <see cref="RotationPath.FullTurns"/> starts from
    /// the current local Euler angles (each in [0, 360)) and moves every angle on its own, so (0, 360, 0) is a turn.
    /// </summary>
    public static TweenHandle TweenLocalRotation(this Transform transform, Vector3 toEuler, float duration, RotationPath path = RotationPath.Shortest)
    {
        if (path == RotationPath.Shortest)
            return TweenLocalRotation(transform, MathX.FromEuler(toEuler), duration);
        var c = Start(TweenKind.LocalRotationEuler, transform, duration);
        c.To = new Vector4(toEuler, 0f);
        return new TweenHandle(c);
    }

    /// <summary>Tweens the local scale.</summary>
    public static TweenHandle TweenLocalScale(this Transform transform, Vector3 to, float duration)
    {
        var c = Start(TweenKind.LocalScale, transform, duration);
        c.To = new Vector4(to, 0f);
        return new TweenHandle(c);
    }

    /// <summary>Tweens the local scale to (s, s, s).</summary>
    public static TweenHandle TweenLocalScale(this Transform transform, float to, float duration) =>
        TweenLocalScale(transform, new Vector3(to), duration);

    /// <summary>
    /// Punches the local scale by <paramref name="punch"/> and lets it spring back to where it started:
    /// <paramref name="vibrato"/> + 1 swings that fade to rest, the swings past the start scaled by
    /// <paramref name="elasticity"/> (0 to 1). Vibrato 0 with elasticity 1 overshoots once and settles.
    /// Ends exactly on the start scale. Eases linearly in time unless told otherwise.
    /// </summary>
    public static TweenHandle PunchLocalScale(this Transform transform, Vector3 punch, float duration, int vibrato = 4, float elasticity = 1f)
    {
        if (vibrato < 0)
            throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "The vibrato is 0 or more.");
        var c = Start(TweenKind.PunchLocalScale, transform, duration);
        c.Punch = punch;
        c.Vibrato = vibrato;
        c.Elasticity = float.IsNaN(elasticity) ? 0f : Math.Clamp(elasticity, 0f, 1f);
        return new TweenHandle(c);
    }

    /// <summary>Tweens an opacity (a canvas group); kept within 0 to 1.</summary>
    public static TweenHandle TweenAlpha(this IAlphaTarget target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = System.Rent(TweenKind.Alpha, target, target as EngineObject, duration);
        c.AlphaTarget = target;
        c.To.X = to;
        return new TweenHandle(c);
    }

    /// <summary>Tweens a colour (an image), channel by channel; channels are kept within 0 to 1.</summary>
    public static TweenHandle TweenColor(this IColorTarget target, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = System.Rent(TweenKind.Color, target, target as EngineObject, duration);
        c.ColorTarget = target;
        c.To = new Vector4(to.R, to.G, to.B, to.A);
        return new TweenHandle(c);
    }

    /// <summary>
    /// Tweens any float through a getter (read once, when the tween starts) and a setter (every update).
    /// <paramref name="target"/> groups the tween for <see cref="KillTweens(object, bool)"/>; when it is an engine
    /// object, its destruction stops the tween quietly. Without one the setter itself is the group.
    /// </summary>
    public static TweenHandle TweenValue(Func<float> getter, Action<float> setter, float to, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = System.Rent(TweenKind.Value, target ?? setter, target as EngineObject, duration);
        c.Getter = getter;
        c.Setter = setter;
        c.To.X = to;
        return new TweenHandle(c);
    }

    /// <summary>Ends every tween of the transform (all kinds); see <see cref="KillTweens(object, bool)"/>.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => KillTweens((object)transform, complete);

    /// <summary>
    /// Ends every running tween of <paramref name="target"/>, without completing them unless told (then each jumps
    /// to its end and calls back). Returns how many there were. Without a running host there is nothing to kill.
    /// </summary>
    public static int KillTweens(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return EngineHost.CurrentOrNull is { } host ? TweenSystem.For(host).KillAll(target, complete) : 0;
    }

    private static TweenCore Start(TweenKind kind, Transform transform, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var c = System.Rent(kind, transform, transform, duration);
        c.Transform = transform;
        return c;
    }
}
